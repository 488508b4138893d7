using System.Numerics;
using System.Diagnostics;
using Quorvel.Desktop.Audio;
using Quorvel.Desktop.Drawing;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Scripting;
using Quorvel.Desktop.Services;
using Quorvel.Game;
using Quorvel.Game.lang;
using Quorvel.Runtime;
using Raylib_cs;
using Image = Quorvel.Runtime.Image;
using System.Runtime.CompilerServices;

namespace Quorvel.Desktop.Windowing;

/// <summary>The windowed game: input, one engine frame, sound, then the canvas drawn, passed through the effect and shown.</summary>
internal sealed class WindowRun : IDisposable
{
    public const string NoDisplayMessage = DisplayProbe.NoDisplayMessage;

    /// <summary>Why the last <see cref="OpenWindow(FileLog, bool)"/> gave no window, in one sentence for the player.</summary>
    public static string OpenFailure { get; private set; } = NoDisplayMessage;

    private readonly Engine engine;
    private readonly StudioSplash splash;
    private readonly FileLog log;
    private readonly TextureCache textures;
    private readonly FontSet fonts;
    private readonly SceneRenderer renderer;
    private readonly EffectPass effects;
    private readonly BlurredGround ground = new();
    private readonly SceneLayers layers;
    private readonly AudioPlayer audio;
    private readonly InputReader input = new();
    private readonly WindowKeeper window;
    private readonly ProgramKeys programKeys;
    private readonly Screenshots screenshots;
    private readonly ScreenshotNote note = new();
    private bool screenshotAsked;
    private Func<bool> saveHasFailed = () => false;
    private bool toldSaveFailed;
    private bool toldNoVoice;
    private RenderTexture2D canvas;
    private RenderTexture2D overlay;
    private bool hasCanvas;
    private Viewport viewport;
    private long lastResizeFrame = -1000;
    private long frame;
    private string? pendingShot;
    private bool unloadRequested;
    private bool sceneReplaced;
    private readonly List<string> pendingPictures = new();
    private readonly TextWriter output;
    private readonly IFrameProbe? probe;
    /// <summary>The language being played, for the program's own notes.</summary>
    private readonly Func<Language> language;
    private readonly bool drawEveryFrame;
    // Made once: a frame at rest must not feed the collector.
    private readonly Action<int> takeScreenshot;
    private readonly Action hiddenWake;
    private readonly Action feedSound;
    private DrawList shownList = new();
    private bool hasShown;
    private long shownEpoch;
    private long framesDrawn;
    private long framesWalked;
    private readonly SceneWatch watch;
    private readonly PartialPresent? partial;
    // Made once: a frame at rest must not feed the collector.
    private readonly Func<int, Vector2?> layerPlace;
    // What the last walked frame was drawn from; the same again draws the same list.
    private SceneState walked;
    // The frame just shown left the window as it was, without walking the scene.
    private bool frameStill;

    private WindowRun(Engine engine, StudioSplash splash, FileLog log, TextWriter output, WindowKeeper window, FontSet fonts,
        IFrameProbe? probe, bool drawEveryFrame, Func<Language> language)
    {
        this.drawEveryFrame = drawEveryFrame;
        watch = new SceneWatch(engine);
        layerPlace = LayerPlace;
        partial = drawEveryFrame ? null : PartialPresent.Open();
        takeScreenshot = TakeScreenshot;
        this.probe = probe;
        this.language = language;
        this.engine = engine;
        this.window = window;
        programKeys = new ProgramKeys(window.ToggleFullscreen, () => screenshotAsked = true);
        input.ProgramKeys = programKeys.Handle;
        screenshots = new Screenshots(PicturesFolder.Resolve, log);
        this.output = output;
        this.splash = splash;
        this.log = log;
        var assets = engine.Platform.AssetRoot;
        textures = new TextureCache(log, engine.Components);
        this.fonts = fonts;
        renderer = new SceneRenderer(new DeviceSources(textures, fonts), probe?.Tally);
        effects = new EffectPass(Path.Combine(assets, "Shaders"), log, probe?.Tally);
        layers = new SceneLayers(renderer, ground, effects, probe?.Tally);
        audio = new AudioPlayer(log);
        feedSound = audio.Feed;
        hiddenWake = () =>
        {
            Raylib.PollInputEvents();
            audio.Feed();
        };
        engine.Resources.UnloadUnusedRequested += () => unloadRequested = true;
        // A scene replaced takes its pictures, sounds and text sizes with it before the new scene's are made.
        engine.Scenes.SceneActivated += _ => unloadRequested = sceneReplaced = true;
        engine.Resources.Prefetcher = sprite => textures.Prefetch(sprite.Path);
        engine.Resources.Preloader = asset =>
        {
            switch (asset)
            {
                case Sprite s:
                    // Read once the scene being left has let go of its own: never both scenes' pictures at once.
                    pendingPictures.Add(s.Path);
                    break;
                case AudioClip c:
                    audio.Preload(c, engine.Components);
                    break;
            }
        };
    }

    /// <summary>Opens the window (hidden when asked) at the default place; false when the system gives none.</summary>
    public static bool OpenWindow(FileLog log, bool hidden) => OpenWindow(log, hidden, null, out _);

    /// <summary>Opens the window where it was left, or at the default place on the monitor the system chose.</summary>
    private static bool OpenWindow(FileLog log, bool hidden, WindowGeometry? remembered, out WindowGeometry placed)
    {
        placed = new WindowGeometry(0, 0, 0, 0, false);
        if (DisplayProbe.Problem() is { } problem)
        {
            OpenFailure = problem;
            return false;
        }
        OpenFailure = NoDisplayMessage;
        NativeLog.Install(log);
        // Always-run: a minimised window otherwise blocks in the library's event wait, where a close from the task
        // bar goes unanswered until the window is restored.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.HighDpiWindow
            | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(450, 800, AppIdentity.WindowTitle);
        if (!Raylib.IsWindowReady())
            return false;
        // The pointer is read in the window's own units and scaled by the viewport, whatever the library assumed.
        Raylib.SetMouseScale(1, 1);
        placed = WindowGeometry.Place(remembered, WindowKeeper.Monitors(), Raylib.GetCurrentMonitor());
        if (!hidden)
        {
            if (placed.Width > 0 && placed.Height > 0)
                WindowKeeper.Apply(placed);
            Raylib.SetWindowMinSize(WindowGeometry.MinWidth, WindowGeometry.MinHeight);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <param name="building">The game, being made on a worker meanwhile.</param>
    /// <param name="probe">A measuring tool's hook, which then drives and watches every frame.</param>
    /// <param name="stop">Ends the run as the window's close button does (a signal to stop).</param>
    /// <param name="drawEveryFrame">Draws and presents every frame, changed or not (for comparisons).</param>
    public static int Run(Task<GameSession> building, string assetRoot, StudioSplash splash, FileLog log, string? dataDir, bool fixedStep,
        IEnumerable<ScriptLine>? script, TextWriter output, IFrameProbe? probe = null, CancellationToken stop = default,
        bool drawEveryFrame = false, SaveFailures? saveFailures = null)
    {
        saveFailures ??= new SaveFailures();
        NativeHeap.ReturnLargeBlocks();
        // Reading the font's tables and the game's characters needs no window either.
        var fontsMaking = Task.Run(() => new FontSet(Path.Combine(assetRoot, "Fonts"),
            GlyphSeed.Game(), probe?.Tally));
        var geometryFile = new WindowGeometryFile(dataDir, log, failures: saveFailures);
        if (!OpenWindow(log, hidden: false, geometryFile.Load(), out var placed))
        {
            Console.Error.WriteLine(OpenFailure);
            Settle(building);
            Settle(fontsMaking)?.Dispose();
            return 2;
        }
        // A scripted fixed-step run counts frames, not seconds, so it need not wait for the display between them.
        var targetFps = probe?.TargetFps ?? (fixedStep && script != null ? 0 : 60);
        // The loop keeps its own time: a frame it does not draw never reaches the library's end of frame.
        Raylib.SetTargetFPS(0);
        var keeper = new WindowKeeper(geometryFile, placed);
        keeper.EnterRemembered();
        log.Detail(FormattableString.Invariant(
            $"Window {placed.Width}x{placed.Height} at {placed.X},{placed.Y}{(placed.Fullscreen ? ", fullscreen" : "")}; display scale {Raylib.GetWindowScaleDPI().X}"));
        FontSet fonts;
        GameSession session;
        try
        {
            fonts = fontsMaking.GetAwaiter().GetResult();
            ShowCard(splash, fonts, probe);
            // The moment the player first sees something, in the log's own time.
            log.Detail("Studio card shown.");
            WindowIcon.Set(assetRoot, log);
            session = building.GetAwaiter().GetResult();
        }
        catch
        {
            Settle(building);
            Settle(fontsMaking)?.Dispose();
            Raylib.CloseWindow();
            throw;
        }
        var engine = session.Engine;
        (engine.Platform.Window as DesktopWindow)?.Attach(keeper);
        using var run = new WindowRun(engine, splash, log, output, keeper, fonts, probe, drawEveryFrame, () => session.Language);
        run.saveHasFailed = () => saveFailures.Any;
        ScriptRunner? runner = script == null
            ? null
            : new ScriptRunner(engine, new ScriptHost(session, output, file => run.pendingShot = file, run.programKeys.Handle,
                () => WindowKeeper.Fullscreen, () => run.note.Shown(engine.Time.RealNow)), script, output);
        run.Loop(runner, fixedStep, targetFps, stop);
        return 0;
    }

    /// <summary>Waits for work that is no longer wanted, so that it never outlives the log it writes to.</summary>
    private static T? Settle<T>(Task<T> work) where T : class
    {
        try
        {
            return work.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The first picture, shown as soon as the window is there: the studio's card, as the game's own first frame draws it.</summary>
    private static void ShowCard(StudioSplash splash, FontSet fonts, IFrameProbe? probe)
    {
        probe?.FrameStarting();
        var (width, height, perPoint) = Framebuffer();
        var viewport = Viewport.Fit(width, height, perPoint);
        Paint.Into.Clear();
        BeginWindowFrame(viewport);
        SplashCard.Draw(splash, viewport, fonts.Gothic, probe?.Tally);
        Paint.Witness?.Drawn(Paint.Into);
        Paint.Into.Replay();
        Present();
        Raylib.PollInputEvents();
        probe?.FirstShown();
    }

    /// <summary>
    /// Drawing in framebuffer pixels: the library's own high-density scale is replaced by ours, which follows resizes
    /// and moves between monitors.
    /// </summary>
    private static void BeginWindowFrame(Viewport viewport, bool clear = true)
    {
        Paint.BeginWindow(viewport.PointScale);
        if (clear)
            Paint.Clear(Raylib_cs.Color.Black);
    }

    /// <summary>The longest sleep of a still screen: within the clock's longest frame and the sound's half stream.</summary>
    public const double MaxRestSeconds = 0.2;

    // Frames at the window's pace after the player was last heard, before a still screen may sleep longer.
    private const int HeardFramesBeforeRest = 30;

    private void Loop(ScriptRunner? runner, bool fixedStep, int targetFps, CancellationToken stop)
    {
        var pacer = new FramePacer();
        // Only a window that keeps real time sleeps on a still screen: a fixed step's frames are counted.
        using var waiter = !fixedStep && targetFps > 0 ? EventWait.Open() : null;
        if (waiter != null)
            engine.Posted = waiter.WakeNow;
        Func<double, bool>? waitForEvents = waiter == null ? null : waiter.Until;
        var quiet = 0;
        var woken = false;
        var last = Stopwatch.GetTimestamp() - Stopwatch.Frequency / 60;
        var wasShown = false;
        var framesShown = 0;
        var wasFocused = true;
        var placedAt = window.Windowed;
        Func<bool> stillHidden = () => !Raylib.WindowShouldClose() && !stop.IsCancellationRequested
            && (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden());
        // The game's own quit ends the loop as the window's close button does.
        while (!Raylib.WindowShouldClose() && !engine.Platform.Window.CloseRequested && !stop.IsCancellationRequested)
        {
            var now = Stopwatch.GetTimestamp();
            var delta = fixedStep ? HeadlessHost.FrameSeconds : (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            // Nothing to see: the game goes on, the music too, and a close is still heard.
            var shown = !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();
            if (runner != null)
            {
                runner.BeforeFrame(delta);
                if (runner.Finished)
                    break;
            }
            if (probe != null)
            {
                if (!probe.BeforeFrame(engine))
                    break;
                probe.FrameStarting();
            }
            // What the window showed may be gone: back from the task bar, in front again, moved or resized.
            var focused = Raylib.IsWindowFocused();
            var at = window.Windowed;
            var exposed = (shown && !wasShown) || (focused && !wasFocused) || at != placedAt;
            // A window manager may say the window is back before it can show a picture (the first one is then lost):
            // it is drawn whole again a few times while it settles.
            framesShown = !shown ? 0 : Math.Min(framesShown + 1, 100);
            exposed |= framesShown is 3 or 6 or 12 or 24;
            (wasShown, wasFocused, placedAt) = (shown, focused, at);
            if (shown)
                exposed |= UpdateViewport();
            while (screenshots.TakeFinished(out var folder))
                note.ShowSaved(folder, engine.Time.RealNow, language());
            if (!toldSaveFailed && saveHasFailed())
            {
                // Once a run: every later save would fail alike.
                toldSaveFailed = true;
                note.Show(language().Texts().SaveFailed, engine.Time.RealNow, language());
            }
            if (!toldNoVoice && engine.Platform.Speech.Missing)
            {
                // Once a run: the system will not grow a voice while the game plays.
                toldNoVoice = true;
                note.Show(language().Texts().Settings.NoVoice, engine.Time.RealNow, language());
            }
            input.Read(engine, viewport);
            engine.Step(delta);
            input.ShowCursor(engine);
            audio.Update(engine.Components);
            if (unloadRequested)
            {
                unloadRequested = false;
                UnloadUnused();
            }
            frameStill = false;
            if (shown)
            {
                if (sceneReplaced)
                {
                    // Nothing drawn yet this frame: every text size goes, and the new scene makes only those it shows.
                    fonts.DropUnusedThisFrame();
                    LoadPendingPictures();
                }
                ShowFrame(exposed);
            }
            window.Update();
            frame++;
            probe?.FrameEnded(engine);
            quiet = input.Heard || woken ? 0 : quiet + 1;
            var rest = waiter != null && shown && frameStill && quiet >= HeardFramesBeforeRest ? RestSeconds(now, runner) : 0;
            woken = false;
            if (rest > 1.5 / 60)
                woken = waiter!.Until(rest);
            else if (shown)
            {
                pacer.Wait(targetFps);
                Raylib.PollInputEvents();
            }
            else if (waitForEvents != null)
                HiddenPace.Wait(pacer, waitForEvents, feedSound, stillHidden);
            else
                HiddenPace.Wait(pacer, hiddenWake, stillHidden);
        }
        engine.Posted = null;
    }

    /// <summary>
    /// How long a still screen may sleep after the frame begun at <paramref name="frameStart"/>: until the game's next
    /// change that it makes by itself or a script's next command, at most <see cref="MaxRestSeconds"/>; 0 while the card
    /// fades or the window is being resized.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private double RestSeconds(long frameStart, ScriptRunner? runner)
    {
        if (!splash.IsFinished || Resizing || runner is { WaitLeft: <= 0 })
            return 0;
        var spent = (Stopwatch.GetTimestamp() - frameStart) / (double)Stopwatch.Frequency;
        var rest = Math.Min(MaxRestSeconds, engine.RestsUntil - engine.Time.RealNow - spent);
        return runner == null ? rest : Math.Min(rest, runner.WaitLeft - spent);
    }

    /// <summary>
    /// Writes the frame's drawing, and draws and presents it only when it differs from the frame on screen (or the
    /// screen's picture may be lost): a still screen costs its scene walk, not its pixels.
    /// </summary>
    private void ShowFrame(bool exposed)
    {
        var grab = screenshotAsked;
        var state = watch.Now(Resizing, splash.BackdropOpacity, splash.ContentOpacity, note.Opacity(engine.Time.RealNow) > 0);
        // The first two frames are walked whatever they show: the card alone, then the scene's first drawing behind it.
        if (frame > 1 && hasShown && !DrawsEveryFrame && !grab && !exposed && !sceneReplaced && state.Same(walked) && Paint.ResourceEpoch == shownEpoch)
        {
            // Nothing the frame is drawn from has changed: it would write the list on screen again.
            frameStill = true;
            if (pendingShot != null)
            {
                shownList.ReplayWindowPart();
                SavePendingShot();
            }
            textures.EndFrame();
            return;
        }
        // A screenshot's frame is drawn without the hover and the ring: the next one puts them back.
        walked = grab ? default : state;
        framesWalked++;
        var list = Paint.Into;
        list.Clear();
        RecordFrame();
        var epoch = Paint.ResourceEpoch;
        var changed = !list.SameAs(shownList);
        var draw = DrawsEveryFrame || grab || exposed || !hasShown || epoch != shownEpoch || changed;
        if (draw)
        {
            // The layers hold the frame on screen unless it may be lost; the window's buffer never does. A new
            // ground beside the canvas names new contents, so the layer under it is drawn whole then.
            var layersKept = hasShown && !exposed && !DrawsEveryFrame && epoch == shownEpoch;
            // A change in a few places (a blinking cursor) is shown only there, where the window's buffer still holds
            // the picture around them.
            var part = layersKept && partial != null && !grab && pendingShot == null ? list.Touched(shownList, layerPlace) : null;
            if (part is { Width: > 0 } cut && partial!.Holds)
            {
                var inside = Inside(cut);
                list.ReplayOver(shownList, takeScreenshot, inside);
                partial.Show(inside);
            }
            else
            {
                if (layersKept)
                    list.ReplayOver(shownList, takeScreenshot);
                else
                {
                    Paint.Witness?.Drawn(list);
                    list.Replay(takeScreenshot);
                }
                SavePendingShot();
                // Shown whole without a swap, the buffer keeps the picture for the next change in a few places.
                if (part != null)
                    partial!.ShowWhole();
                else
                {
                    Present();
                    partial?.Swapped();
                }
            }
            (shownList, Paint.Into) = (list, shownList);
            shownEpoch = epoch;
            hasShown = true;
            framesDrawn++;
            probe?.Presented();
        }
        else if (pendingShot != null)
        {
            // What the window shows is the list drawn frames ago, over the layers as they stand: drawn once more, for
            // the picture only.
            shownList.ReplayWindowPart();
            SavePendingShot();
        }
        sceneReplaced = false;
        fonts.EndFrame();
        textures.EndFrame();
    }

    /// <summary>The drawn frame to the window; input is read apart, after the wait for the next frame.</summary>
    private static void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    private void SavePendingShot()
    {
        if (pendingShot == null)
            return;
        SaveScreenshot(pendingShot);
        pendingShot = null;
    }

    /// <returns>Whether the window's size changed.</returns>
    private bool UpdateViewport()
    {
        var (width, height, perPoint) = Framebuffer();
        var next = Viewport.Fit(width, height, perPoint);
        if (next == viewport)
            return false;
        if (frame > 0)
            lastResizeFrame = frame;
        viewport = next;
        engine.WindowSize = viewport.WindowUnits;
        UnloadCanvas();
        if (viewport.IsEmpty)
            return true;
        // The scene's layer is the whole window, so that its room, its grounds and fades reach the window's edges;
        // the banner's stays the canvas's.
        canvas = LoadLayer(viewport.WindowWidth, viewport.WindowHeight);
        overlay = LoadLayer(viewport.Width, viewport.Height);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        ground.Resize(viewport);
        hasCanvas = true;
        // New layers may carry the old ones' names.
        Paint.ResourcesChanged();
        return true;
    }

    /// <summary>
    /// The window's real size in pixels. The library draws in framebuffer pixels everywhere but on macOS, where it
    /// counts in points, as the pointer does there.
    /// </summary>
    private static (int width, int height, float perPoint) Framebuffer()
    {
        var perPoint = OperatingSystem.IsMacOS() ? Math.Max(1f, Raylib.GetWindowScaleDPI().X) : 1f;
        return ((int)MathF.Round(Raylib.GetRenderWidth() * perPoint), (int)MathF.Round(Raylib.GetRenderHeight() * perPoint), perPoint);
    }

    /// <summary>A window-sized picture to draw a layer into. Flat drawing tests no depth, so it has no depth buffer.</summary>
    private unsafe RenderTexture2D LoadLayer(int width, int height)
    {
        var id = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(id);
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(id, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(id))
            log.Log("The drawing layer could not be made complete.");
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D { Id = id, Texture = texture };
    }

    private void UnloadCanvas()
    {
        if (!hasCanvas)
            return;
        Raylib.UnloadRenderTexture(canvas);
        Raylib.UnloadRenderTexture(overlay);
        hasCanvas = false;
    }

    /// <summary>Where a layer's pictures sit in the window: the scene's at its corner, the banner's at the canvas's.</summary>
    private Vector2? LayerPlace(int layer) =>
        hasCanvas && layer == (int)canvas.Id ? Vector2.Zero
        : hasCanvas && layer == (int)overlay.Id ? new Vector2(viewport.X, viewport.Y)
        : null;

    /// <summary>A part of the window, in whole pixels within the window.</summary>
    private static Rectangle Inside(Rectangle r)
    {
        var (width, height, _) = Framebuffer();
        var x0 = Math.Clamp(MathF.Floor(r.X), 0, width);
        var y0 = Math.Clamp(MathF.Floor(r.Y), 0, height);
        var x1 = Math.Clamp(MathF.Ceiling(r.X + r.Width), 0, width);
        var y1 = Math.Clamp(MathF.Ceiling(r.Y + r.Height), 0, height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private bool DrawsEveryFrame => drawEveryFrame || probe?.DrawsEveryFrame == true;

    // Exact font sizes only once the window has stopped changing size.
    private bool Resizing => frame - lastResizeFrame < 20;

    /// <summary>The frame's drawing, into the draw list.</summary>
    private void RecordFrame()
    {
        renderer.Resizing = Resizing;
        var overlayShown = false;
        // The first frame is the studio's card alone, which hides everything: the scene's first drawing (and its
        // text atlases) waits for the next frame, behind the card, so that the window shows something at once.
        var sceneShown = hasCanvas && !(frame == 0 && splash.BackdropOpacity >= 1);
        if (sceneShown)
        {
            renderer.ShowMarks = !screenshotAsked;
            layers.Draw(engine, canvas, engine.Scenes.Current, viewport, Raylib_cs.Color.Black, window: true);
            // What outlives scenes (the banner) sits over the screen effect, as a native view would on a phone.
            overlayShown = layers.Draw(engine, overlay, engine.Scenes.Persistent, viewport, Raylib_cs.Color.Blank, window: false);
        }

        // The scene's picture covers the whole window, and the effect pass clears where it needs a ground; while the
        // window is being resized, the system may grow it past the picture before it is shown.
        BeginWindowFrame(viewport, clear: !sceneShown || renderer.Resizing);
        if (sceneShown)
            layers.ToWindow(engine, canvas, overlayShown ? overlay : null, viewport);
        SplashCard.Draw(splash, viewport, fonts.Gothic, probe?.Tally);
        if (screenshotAsked)
        {
            // Taken before the note is drawn: the picture is the game's alone.
            screenshotAsked = false;
            Paint.Mark(0);
        }
        note.Draw(viewport, fonts, engine.Time.RealNow);
    }

    private void TakeScreenshot(int mark)
    {
        var (width, height, _) = Framebuffer();
        screenshots.TakeFromScreen(width, height, viewport);
    }

    private void SaveScreenshot(string file)
    {
        var (width, height, _) = Framebuffer();
        var image = Screenshots.Read(width, height);
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, file))
                output.WriteLine($"shot: could not write {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"shot: could not write {file} ({e.Message})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void LoadPendingPictures()
    {
        foreach (var path in pendingPictures)
            textures.Get(path);
        pendingPictures.Clear();
    }

    private void UnloadUnused()
    {
        var used = new HashSet<string>();
        foreach (var c in engine.Components)
            if (c is Image { IsDestroyed: false, Sprite: { } s })
                used.Add(s.Path);
        textures.UnloadExcept(used);
        audio.ReleaseUnused();
    }

    public void Dispose()
    {
        window.Write();
        screenshots.WaitForAll(TimeSpan.FromSeconds(10));
        audio.Dispose();
        effects.Dispose();
        ground.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        textures.Dispose();
        UnloadCanvas();
        Raylib.CloseWindow();
        log.Detail(FormattableString.Invariant($"Window closed; {framesDrawn} of {frame} frames drawn, {framesWalked} walked."));
    }

    /// <summary>Compiles every effect shader in a hidden window and reports each; 0 when all compile and use all their parameters.</summary>
    public static int CheckEffects(string assetRoot, FileLog log, TextWriter output)
    {
        if (!OpenWindow(log, hidden: true))
        {
            Console.Error.WriteLine(OpenFailure);
            return 2;
        }
        var ok = true;
        var files = Directory.Exists(Path.Combine(assetRoot, "Shaders"))
            ? Directory.GetFiles(Path.Combine(assetRoot, "Shaders"), "*.fs").OrderBy(f => f, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
        if (files.Length == 0)
        {
            output.WriteLine("effect-check: no shaders found");
            ok = false;
        }
        foreach (var file in files)
        {
            NativeLog.TakeRecent();
            using var program = ShaderProgram.FromFile(file);
            var name = Path.GetFileName(file);
            if (!program.IsValid)
            {
                ok = false;
                output.WriteLine($"shader {name}: does not compile");
                foreach (var line in NativeLog.TakeRecent())
                    output.WriteLine("  " + line);
                continue;
            }
            // A parameter the compiler dropped is one the picture ignores.
            var unused = program.Uniforms.Where(u => u.Key.StartsWith('_') && u.Value.location < 0).Select(u => u.Key).ToList();
            var used = program.Uniforms.Where(u => u.Key.StartsWith('_') && u.Value.location >= 0).Select(u => u.Key);
            if (unused.Count > 0)
            {
                ok = false;
                output.WriteLine($"shader {name}: unused parameters {string.Join(' ', unused)}");
            }
            else
                output.WriteLine($"shader {name}: ok; parameters {string.Join(' ', used)}");
        }
        Raylib.CloseWindow();
        return ok ? 0 : 1;
    }
}
