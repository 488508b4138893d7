using Quorvel.Desktop.Audio;
using Quorvel.Desktop.Benchmark;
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

    /// <summary>Why the last <see cref="OpenWindow"/> gave no window, in one sentence for the player.</summary>
    public static string OpenFailure { get; private set; } = NoDisplayMessage;

    private readonly Engine engine;
    private readonly StudioSplash splash;
    private readonly FileLog log;
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly SceneRenderer renderer;
    private readonly EffectPass effects;
    private readonly AudioPlayer audio;
    private readonly InputReader input = new();
    private RenderTexture2D canvas;
    private RenderTexture2D overlay;
    private bool hasCanvas;
    private Viewport viewport;
    private long lastResizeFrame = -1000;
    private long frame;
    private string? pendingShot;
    private bool unloadRequested;
    private bool sceneReplaced;
    private readonly TextWriter output;

    private WindowRun(Engine engine, StudioSplash splash, FileLog log, TextWriter output)
    {
        this.engine = engine;
        this.output = output;
        this.splash = splash;
        this.log = log;
        var assets = engine.Platform.AssetRoot;
        textures = new TextureCache(log, engine.Components);
        var seed = GlyphSeed.FromAssembly(typeof(GameSetup).Assembly);
        fonts = new FontCache(Path.Combine(assets, "Fonts", "ipaexg.ttf"), seed);
        renderer = new SceneRenderer(textures, fonts);
        effects = new EffectPass(Path.Combine(assets, "Shaders"), log);
        audio = new AudioPlayer(log);
        engine.Resources.UnloadUnusedRequested += () => unloadRequested = true;
        // A scene replaced takes its pictures and sounds with it, and its text sizes once the new scene has drawn a
        // frame.
        engine.Scenes.SceneActivated += _ => unloadRequested = sceneReplaced = true;
        engine.Resources.Preloader = asset =>
        {
            switch (asset)
            {
                case Sprite s:
                    textures.Get(s.Path);
                    break;
                case AudioClip c:
                    audio.Preload(c, engine.Components);
                    break;
            }
        };
    }

    /// <summary>Opens the window (hidden when asked); false when the system gives none.</summary>
    public static bool OpenWindow(FileLog log, bool hidden)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            OpenFailure = problem;
            return false;
        }
        OpenFailure = NoDisplayMessage;
        NativeLog.Install(log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(450, 800, AppIdentity.WindowTitle);
        if (!Raylib.IsWindowReady())
            return false;
        if (!hidden)
        {
            // The canvas is a tall phone screen: as tall as the monitor allows, with a margin.
            var monitor = Raylib.GetCurrentMonitor();
            var mh = Raylib.GetMonitorHeight(monitor);
            var mw = Raylib.GetMonitorWidth(monitor);
            if (mh > 0 && mw > 0)
            {
                var h = (int)(mh * 0.85f);
                var w = Math.Min(mw, (int)(h * Layout.CanvasWidth / Layout.CanvasHeight));
                var pos = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowSize(w, h);
                Raylib.SetWindowPosition((int)pos.X + (mw - w) / 2, (int)pos.Y + (mh - h) / 2);
            }
            Raylib.SetWindowMinSize(180, 320);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <summary>Set by the benchmark before the normal start: it then drives and watches every frame.</summary>
    internal static IFrameProbe? Probe { get; set; }

    public static int Run(Engine engine, StudioSplash splash, FileLog log, bool fixedStep, IEnumerable<string>? script, TextWriter output)
    {
        NativeHeap.ReturnLargeBlocks();
        if (!OpenWindow(log, hidden: false))
        {
            Console.Error.WriteLine(OpenFailure);
            return 2;
        }
        WindowIcon.Set(engine.Platform.AssetRoot, log);
        // A scripted fixed-step run counts frames, not seconds, so it need not wait for the display between them.
        Raylib.SetTargetFPS(Probe?.TargetFps ?? (fixedStep && script != null ? 0 : 60));
        using var run = new WindowRun(engine, splash, log, output);
        ScriptRunner? runner = script == null
            ? null
            : new ScriptRunner(engine, new ScriptHost(engine, output, file => run.pendingShot = file), script, output);
        run.Loop(runner, fixedStep);
        return 0;
    }

    private void Loop(ScriptRunner? runner, bool fixedStep)
    {
        var probe = Probe;
        while (!Raylib.WindowShouldClose())
        {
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
            input.Read(engine, viewport);
            engine.Step(delta);
            input.ShowCursor(engine);
            audio.Update(engine.Components);
            if (unloadRequested)
            {
                unloadRequested = false;
                UnloadUnused();
            }
            DrawFrame();
            frame++;
            probe?.FrameEnded(engine);
        }
    }

    private void UpdateViewport()
    {
        var next = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (next == viewport)
            return;
        if (frame > 0)
            lastResizeFrame = frame;
        viewport = next;
        UnloadCanvas();
        if (viewport.IsEmpty)
            return;
        canvas = LoadLayer(viewport.Width, viewport.Height);
        overlay = LoadLayer(viewport.Width, viewport.Height);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        hasCanvas = true;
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
        if (hasCanvas)
        {
            DrawLayer(canvas, engine.Scenes.Current, Raylib_cs.Color.Black);
            // What outlives scenes (the banner) sits over the screen effect, as a native view would on a phone.
            overlayShown = DrawLayer(overlay, engine.Scenes.Persistent, Raylib_cs.Color.Blank);
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (hasCanvas)
        {
            effects.Draw(engine, canvas, viewport);
            if (overlayShown)
            {
                // The overlay holds premultiplied colour (see the blending in DrawLayer).
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                var whole = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
                DrawCount.Pass(whole);
                Raylib.DrawTexturePro(overlay.Texture, new Rectangle(0, 0, overlay.Texture.Width, -overlay.Texture.Height),
                    whole, System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
                Raylib.EndBlendMode();
            }
        }
        SplashCard.Draw(splash, viewport, fonts);
        if (pendingShot != null)
        {
            SaveScreenshot(pendingShot);
            pendingShot = null;
        }
        Raylib.EndDrawing();
        if (sceneReplaced && hasCanvas)
            fonts.DropUnusedThisFrame();
        sceneReplaced = false;
        fonts.EndFrame();
        textures.EndFrame();
    }

    private bool DrawLayer(RenderTexture2D target, Scene? scene, Raylib_cs.Color clear)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);
        // Colour blends as usual while coverage adds up in alpha: an opaque picture stays opaque, and on a clear one
        // the colour ends up premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var any = scene != null && renderer.Draw(engine, scene, viewport);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return any;
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private void SaveScreenshot(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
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
        audio.Dispose();
        effects.Dispose();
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
