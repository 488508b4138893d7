using Quorvel.Desktop.Audio;
using Quorvel.Desktop.Drawing;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Scripting;
using Quorvel.Desktop.Services;
using Quorvel.Game;
using Quorvel.Runtime;
using Raylib_cs;
using Image = Quorvel.Runtime.Image;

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
    private readonly FontCache fonts;
    private readonly SceneRenderer renderer;
    private readonly EffectPass effects;
    private readonly BlurredGround ground = new();
    private readonly AudioPlayer audio;
    private readonly InputReader input = new();
    private readonly WindowKeeper window;
    private readonly ProgramKeys programKeys;
    private readonly Screenshots screenshots;
    private readonly ScreenshotNote note = new();
    private bool screenshotAsked;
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

    private WindowRun(Engine engine, StudioSplash splash, FileLog log, TextWriter output, WindowKeeper window, FontCache fonts,
        IFrameProbe? probe)
    {
        this.probe = probe;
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
        renderer = new SceneRenderer(textures, fonts, probe?.Tally);
        effects = new EffectPass(Path.Combine(assets, "Shaders"), log, probe?.Tally);
        audio = new AudioPlayer(log);
        engine.Resources.UnloadUnusedRequested += () => unloadRequested = true;
        // A scene replaced takes its pictures, sounds and text sizes with it before the new scene's are made.
        engine.Scenes.SceneActivated += _ => unloadRequested = sceneReplaced = true;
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
    public static int Run(Task<GameSession> building, string assetRoot, StudioSplash splash, FileLog log, string? dataDir, bool fixedStep,
        IEnumerable<string>? script, TextWriter output, IFrameProbe? probe = null)
    {
        NativeHeap.ReturnLargeBlocks();
        // Reading the font's tables and the game's characters needs no window either.
        var fontsMaking = Task.Run(() => new FontCache(Path.Combine(assetRoot, "Fonts", "ipaexg.ttf"),
            GlyphSeed.FromAssembly(typeof(GameSetup).Assembly), probe?.Tally));
        var geometryFile = new WindowGeometryFile(dataDir, log);
        if (!OpenWindow(log, hidden: false, geometryFile.Load(), out var placed))
        {
            Console.Error.WriteLine(OpenFailure);
            Settle(building);
            Settle(fontsMaking)?.Dispose();
            return 2;
        }
        // A scripted fixed-step run counts frames, not seconds, so it need not wait for the display between them.
        Raylib.SetTargetFPS(probe?.TargetFps ?? (fixedStep && script != null ? 0 : 60));
        var keeper = new WindowKeeper(geometryFile, placed);
        keeper.EnterRemembered();
        log.Detail(FormattableString.Invariant(
            $"Window {placed.Width}x{placed.Height} at {placed.X},{placed.Y}{(placed.Fullscreen ? ", fullscreen" : "")}; display scale {Raylib.GetWindowScaleDPI().X}"));
        FontCache fonts;
        GameSession session;
        try
        {
            fonts = fontsMaking.GetAwaiter().GetResult();
            ShowCard(splash, fonts, probe);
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
        using var run = new WindowRun(engine, splash, log, output, keeper, fonts, probe);
        ScriptRunner? runner = script == null
            ? null
            : new ScriptRunner(engine, new ScriptHost(session, output, file => run.pendingShot = file, run.programKeys.Handle,
                () => WindowKeeper.Fullscreen), script, output);
        run.Loop(runner, fixedStep);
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
    private static void ShowCard(StudioSplash splash, FontCache fonts, IFrameProbe? probe)
    {
        probe?.FrameStarting();
        var (width, height, perPoint) = Framebuffer();
        var viewport = Viewport.Fit(width, height, perPoint);
        BeginWindowFrame(viewport);
        SplashCard.Draw(splash, viewport, fonts, probe?.Tally);
        Raylib.EndDrawing();
        probe?.FirstShown();
    }

    /// <summary>
    /// Drawing in framebuffer pixels: the library's own high-density scale is replaced by ours, which follows resizes
    /// and moves between monitors.
    /// </summary>
    private static void BeginWindowFrame(Viewport viewport)
    {
        Raylib.BeginDrawing();
        Rlgl.LoadIdentity();
        if (viewport.PointScale != 1)
            Rlgl.Scalef(1 / viewport.PointScale, 1 / viewport.PointScale, 1);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    private void Loop(ScriptRunner? runner, bool fixedStep)
    {
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsWindowMinimized())
            {
                // Nothing to see: the game waits, the music goes on, and a close is still heard.
                audio.Update(engine.Components);
                Raylib.PollInputEvents();
                Thread.Sleep(20);
                continue;
            }
            var delta = fixedStep ? HeadlessHost.FrameSeconds : Raylib.GetFrameTime();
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
            UpdateViewport();
            while (screenshots.TakeFinished(out var folder))
                note.Show(folder, engine.Time.RealNow);
            input.Read(engine, viewport);
            engine.Step(delta);
            input.ShowCursor(engine);
            audio.Update(engine.Components);
            if (unloadRequested)
            {
                unloadRequested = false;
                UnloadUnused();
            }
            if (sceneReplaced)
            {
                // Nothing drawn yet this frame: every text size goes, and the new scene makes only those it shows.
                fonts.DropUnusedThisFrame();
                LoadPendingPictures();
            }
            DrawFrame();
            window.Update();
            frame++;
            probe?.FrameEnded(engine);
        }
    }

    private void UpdateViewport()
    {
        var (width, height, perPoint) = Framebuffer();
        var next = Viewport.Fit(width, height, perPoint);
        if (next == viewport)
            return;
        if (frame > 0)
            lastResizeFrame = frame;
        viewport = next;
        engine.WindowSize = viewport.WindowUnits;
        UnloadCanvas();
        if (viewport.IsEmpty)
            return;
        // The scene's layer is the whole window, so that its room, its grounds and fades reach the window's edges;
        // the banner's stays the canvas's.
        canvas = LoadLayer(viewport.WindowWidth, viewport.WindowHeight);
        overlay = LoadLayer(viewport.Width, viewport.Height);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        ground.Resize(viewport);
        hasCanvas = true;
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

    private void DrawFrame()
    {
        // Exact font sizes only once the window has stopped changing size.
        renderer.Resizing = frame - lastResizeFrame < 20;
        var overlayShown = false;
        // The first frame is the studio's card alone, which hides everything: the scene's first drawing (and its
        // text atlases) waits for the next frame, behind the card, so that the window shows something at once.
        var sceneShown = hasCanvas && !(frame == 0 && splash.BackdropOpacity >= 1);
        if (sceneShown)
        {
            renderer.ShowMarks = !screenshotAsked;
            DrawLayer(canvas, engine.Scenes.Current, Raylib_cs.Color.Black, window: true);
            ground.Capture(canvas, viewport);
            // What outlives scenes (the banner) sits over the screen effect, as a native view would on a phone.
            overlayShown = DrawLayer(overlay, engine.Scenes.Persistent, Raylib_cs.Color.Blank, window: false);
        }

        BeginWindowFrame(viewport);
        if (sceneShown)
        {
            effects.Draw(engine, canvas, viewport);
            if (overlayShown)
            {
                // The overlay holds premultiplied colour (see the blending in DrawLayer).
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                var whole = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
                probe?.Tally.Pass(whole, effect: false);
                Raylib.DrawTexturePro(overlay.Texture, new Rectangle(0, 0, overlay.Texture.Width, -overlay.Texture.Height),
                    whole, System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
                Raylib.EndBlendMode();
            }
        }
        SplashCard.Draw(splash, viewport, fonts, probe?.Tally);
        if (screenshotAsked)
        {
            // Taken before the note is drawn: the picture is the game's alone.
            screenshotAsked = false;
            TakeScreenshot();
        }
        note.Draw(viewport, fonts, engine.Time.RealNow);
        if (pendingShot != null)
        {
            SaveScreenshot(pendingShot);
            pendingShot = null;
        }
        Raylib.EndDrawing();
        sceneReplaced = false;
        fonts.EndFrame();
        textures.EndFrame();
    }

    private bool DrawLayer(RenderTexture2D target, Scene? scene, Raylib_cs.Color clear, bool window)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);
        // Colour blends as usual while coverage adds up in alpha: an opaque picture stays opaque, and on a clear one
        // the colour ends up premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (window)
            ground.Draw(viewport, probe?.Tally);
        var any = scene != null && renderer.Draw(engine, scene, viewport, window);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return any;
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private void TakeScreenshot()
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
        log.Detail("Window closed.");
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
