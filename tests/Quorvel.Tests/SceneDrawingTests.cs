using System.Buffers.Binary;
using System.Numerics;
using Quorvel.Desktop.Drawing;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.lang;
using Quorvel.Runtime;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Quorvel.Runtime.Image;

namespace Quorvel.Tests;

/// <summary>
/// What the window would draw for real scenes of the game, read from the draw list with stand-in pictures and glyph
/// atlases: every visible picture and label at its place, and the blurred ground beside the canvas where the window is
/// wider than the canvas, taken again once the canvas has changed.
/// </summary>
public class SceneDrawingTests
{
    private static readonly Dictionary<string, Func<Language, (int w, int h), (TestGame g, HeadlessFrames f)>> Screens = new()
    {
        ["title"] = (lang, size) => Open(lang, size, "Title", g => g.Run(1)),
        ["room"] = (lang, size) => Open(lang, size, "Main", g => g.Run(2)),
        ["tray"] = (lang, size) => Open(lang, size, "Main", g =>
        {
            g.Run(2);
            g.Tap("TapItem");
            g.Run(1);
        }),
        ["menu over the room"] = (lang, size) => Open(lang, size, "Main", g =>
        {
            g.Run(2);
            g.Tap("TapMenu");
            g.Run(1);
        }),
    };

    private static (TestGame g, HeadlessFrames f) Open(Language language, (int w, int h) size, string scene, Action<TestGame> into)
    {
        var g = new TestGame(language: language);
        var f = new HeadlessFrames(g, size.w, size.h);
        g.Load(scene);
        into(g);
        return (g, f);
    }

    public static TheoryData<string, Language, int, int> Cases()
    {
        var data = new TheoryData<string, Language, int, int>();
        foreach (var screen in Screens.Keys)
            foreach (var language in new[] { Language.Japanese, Language.English })
                // The canvas's own shape, 16:9 and 21:9.
                foreach (var (w, h) in new[] { (540, 960), (1920, 1080), (2520, 1080) })
                    data.Add(screen, language, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_visible_picture_and_label_is_drawn_at_its_place(string screen, Language language, int width, int height)
    {
        var (g, f) = Screens[screen](language, (width, height));
        var frame = f.Frame();
        var missing = new List<string>();
        var pictures = 0;
        var labels = 0;
        foreach (var (scene, layer, origin) in new[] { (g.Scene, HeadlessFrames.CanvasLayer, f.Viewport.Origin()), (g.Engine.Scenes.Persistent, HeadlessFrames.OverlayLayer, Vector2.Zero) })
        {
            var calls = HeadlessFrames.Layer(frame, layer);
            var size = layer == HeadlessFrames.CanvasLayer ? new Vector2(width, height) : new Vector2(f.Viewport.Width, f.Viewport.Height);
            foreach (var (o, alpha) in Shown(scene))
            {
                var box = f.Viewport.Place(Layout.Of(o), origin);
                if (box.Z * box.W < 1 || box.X >= size.X || box.Y >= size.Y || box.X + box.Z <= 0 || box.Y + box.W <= 0)
                    continue;
                if (o.GetComponent<Image>() is { Enabled: true, Sprite: { } sprite } image && image.Color.A * alpha > 0.01f && image.FillAmount > 0)
                {
                    pictures++;
                    var id = f.Sources.IdOf(sprite.Path, image.HighContrast);
                    if (id == null || !calls.Any(c => c.Kind == DrawKind.Texture && c.Texture.Id == id && At(c.Dst, box, image.FillAmount >= 1)))
                        missing.Add($"picture {sprite.Name} of {o.Path} at {box}");
                }
                if (o.GetComponent<Text>() is { Enabled: true } text && text.Color.A * alpha > 0.01f
                    && text.FontSize * MathF.Abs(Layout.Of(o).Scale.Y) * f.Viewport.Scale >= 2)
                {
                    var shows = RichText.Visible(text.Content, text.DrawnCharacters).Where(c => !char.IsWhiteSpace(c) && !char.IsSurrogate(c)).ToList();
                    if (shows.Count == 0)
                        continue;
                    labels++;
                    // Glyphs may reach a little past the box: hanging marks, a line's descent.
                    var reach = text.FontSize * f.Viewport.Scale;
                    var drawn = calls.Where(c => c.Kind == DrawKind.Texture && c.Texture.Id == StandInSources.AtlasId(text.Typeface)
                            && c.Dst.X >= box.X - reach && c.Dst.X <= box.X + box.Z + reach && c.Dst.Y >= box.Y - reach && c.Dst.Y <= box.Y + box.W + reach)
                        .Select(c => (char)(int)c.Src.X).ToList();
                    var lacking = shows.Where(c => !drawn.Remove(c)).ToList();
                    if (lacking.Count > 0)
                        missing.Add($"label {o.Path} '{new string(shows.ToArray())}' lacks '{new string(lacking.ToArray())}'");
                }
            }
        }
        // The window shows the scene's layer whole, and the banner's over the canvas when something of it shows.
        var window = HeadlessFrames.WindowPart(frame);
        if (!window.Any(c => c.Kind == DrawKind.Copy && c.C == HeadlessFrames.CanvasLayer
                || c.Kind == DrawKind.Texture && c.Texture.Id == HeadlessFrames.CanvasLayer && c.Dst.Equals(new Rectangle(0, 0, width, height))))
            missing.Add("the scene's layer never reaches the window");
        var canvasPlace = new Rectangle(f.Viewport.X, f.Viewport.Y, f.Viewport.Width, f.Viewport.Height);
        if (Shown(g.Engine.Scenes.Persistent).Any()
            && !window.Any(c => c.Kind == DrawKind.Texture && c.Texture.Id == HeadlessFrames.OverlayLayer && c.Dst.Equals(canvasPlace)))
            missing.Add("the banner's layer never reaches the window at the canvas's place");
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // The scene really shows something of each kind.
        Assert.True(pictures >= 1 && labels >= 1, $"{pictures} pictures and {labels} labels");
    }

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Japanese)]
    public void At_the_largest_text_size_each_column_of_the_controls_page_is_drawn_at_one_size(Language language)
    {
        var g = new TestGame(language: language);
        g.Session.Preferences.SetForRun(Quorvel.Game.foundation.Preferences.TextSizeKey, "150");
        var f = new HeadlessFrames(g, 1280, 720);
        g.Load("Main");
        g.Run(2);
        g.Tap("TapMenu");
        g.Run(1);
        g.Tap("TapControls");
        g.Run(0.5f);
        var page = g.Find("canvasMenu/" + Quorvel.Game.scenes.ControlsPage.Name);
        // What the page draws: from its title's first glyph on, over the dimmed menu.
        var all = HeadlessFrames.Layer(f.Frame(), HeadlessFrames.CanvasLayer);
        var title = page.Find("Panel/Title")!.Get<Text>();
        var titleBox = f.Viewport.Place(Layout.Of(title.GameObject), f.Viewport.Origin());
        var from = Array.FindIndex(all, c => c.Kind == DrawKind.Texture && (int)c.Src.X == title.Content[0]
            && Within(c.Dst.X + c.Dst.Width / 2, titleBox.X, titleBox.Z) && Within(c.Dst.Y + c.Dst.Height / 2, titleBox.Y, titleBox.W));
        Assert.True(from >= 0, "the page's title is not drawn");
        var calls = all[from..];
        var grew = false;
        foreach (var column in new[] { "Input", "Action" })
        {
            var sizes = new HashSet<float>();
            foreach (var label in page.SelfAndDescendants().Where(o => o.Name == column).Select(o => o.Get<Text>()))
            {
                var box = f.Viewport.Place(Layout.Of(label.GameObject), f.Viewport.Origin());
                var glyphs = calls.Where(c => c.Kind == DrawKind.Texture && c.Texture.Id == StandInSources.AtlasId(label.Typeface)
                    && Within(c.Dst.X + c.Dst.Width / 2, box.X, box.Z) && Within(c.Dst.Y + c.Dst.Height / 2, box.Y, box.W)).ToList();
                Assert.NotEmpty(glyphs);
                sizes.UnionWith(glyphs.Select(c => MathF.Round(c.Dst.Height, 1)));
                grew |= glyphs[0].Dst.Height > label.FontSize * f.Viewport.Scale + 1;
            }
            Assert.True(sizes.Count == 1, $"{column}: drawn at {string.Join(", ", sizes)} px");
        }
        // Larger all the same: the keys' column has the room.
        Assert.True(grew);
        static bool Within(float at, float from, float length) => at >= from && at <= from + length;
    }

    /// <summary>Whether a picture drawn at <paramref name="dst"/> fills its place (or, keeping its shape, fits it centred).</summary>
    private static bool At(Rectangle dst, Vector4 box, bool whole)
    {
        const float edge = 1.5f;
        var inside = dst.X >= box.X - edge && dst.Y >= box.Y - edge && dst.X + dst.Width <= box.X + box.Z + edge
            && dst.Y + dst.Height <= box.Y + box.W + edge && dst.Width > 0 && dst.Height > 0;
        if (!inside || !whole)
            return inside;
        var centred = MathF.Abs(dst.X + dst.Width / 2 - (box.X + box.Z / 2)) <= edge && MathF.Abs(dst.Y + dst.Height / 2 - (box.Y + box.W / 2)) <= edge;
        return centred && (MathF.Abs(dst.Width - box.Z) <= edge || MathF.Abs(dst.Height - box.W) <= edge);
    }

    /// <summary>Every active object of the scene with the opacity its groups give it.</summary>
    private static IEnumerable<(GameObject o, float alpha)> Shown(Scene scene)
    {
        var stack = new Stack<(GameObject, float)>(scene.Roots.Reverse().Select(r => (r, 1f)));
        while (stack.Count > 0)
        {
            var (o, above) = stack.Pop();
            if (!o.ActiveSelf || o.IsDestroyed)
                continue;
            var alpha = o.GetComponent<CanvasGroup>() is { Enabled: true } group ? above * Math.Clamp(group.Alpha, 0, 1) : above;
            if (alpha <= 0.01f)
                continue;
            yield return (o, alpha);
            foreach (var child in o.Children.Reverse())
                stack.Push((child, alpha));
        }
    }

    [Theory]
    // Window size, and whether it reaches beyond the canvas: the canvas's own shape, taller, 16:9, 21:9.
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(540, 1200, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(2520, 1080, true)]
    public void The_blurred_ground_covers_the_window_beside_the_canvas_and_follows_it(int width, int height, bool beyond)
    {
        var (g, f) = Open(Language.Japanese, (width, height), "Main", _ => { });
        var frames = new List<DrawCommand[]>();
        void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += TestGame.Frame)
            {
                g.Step();
                frames.Add(f.Frame());
            }
        }
        Run(3);
        var vp = f.Viewport;
        if (!beyond)
        {
            Assert.DoesNotContain(frames.SelectMany(x => x), c => c.Kind == DrawKind.Texture && f.IsGroundLayer(c.Texture.Id) || c.Kind == DrawKind.BeginLayer && f.IsGroundLayer((uint)c.C));
            return;
        }

        var rest = frames.Count;
        Run(1);
        var (groundAtRest, capturesAtRest) = Ground(frames[rest..]);
        // The room at rest keeps the ground it took: nothing is shrunk again, the same contents are drawn.
        Assert.Equal(0, capturesAtRest);
        var first = Assert.Single(groundAtRest.Distinct());
        var last = frames[^1];
        var canvasCalls = HeadlessFrames.Layer(last, HeadlessFrames.CanvasLayer);
        // Under the whole scene, first after the layer's clear and blend.
        var ground = canvasCalls[3];
        Assert.True(f.IsGroundLayer(ground.Texture.Id), $"the canvas layer starts with {ground.Kind} of {ground.Texture.Id}");
        // Over the whole window, and centred on the canvas so that its middle lies behind the canvas's own.
        var d = ground.Dst;
        Assert.True(d.X <= 0.5f && d.Y <= 0.5f && d.X + d.Width >= width - 0.5f && d.Y + d.Height >= height - 0.5f, $"ground at {d}");
        Assert.Equal(vp.X + vp.Width / 2f, d.X + d.Width / 2, 1f);
        Assert.Equal(vp.Y + vp.Height / 2f, d.Y + d.Height / 2, 1f);
        Assert.Equal(vp.Width / (float)vp.Height, d.Width / d.Height, 0.01f);
        // Taken from the canvas's part of the window-sized layer, whose rows count from the bottom.
        var taken = f.Captures(frames.SelectMany(x => x).ToArray()).Last(c => c.Texture.Id == HeadlessFrames.CanvasLayer);
        Assert.Equal(new Rectangle(vp.X, height - vp.Y - vp.Height, vp.Width, -vp.Height), taken.Src);

        // A panel over the room changes much of the canvas: the ground is taken again, and drawn with what it took.
        var opened = frames.Count;
        g.Tap("TapMenu");
        frames.Add(f.Frame());
        Run(1.5f);
        var (groundOpen, capturesOpen) = Ground(frames[opened..]);
        Assert.True(capturesOpen >= 1, "the ground was never taken again under the menu");
        Assert.NotEqual(first, groundOpen[^1]);
        // None once it stands.
        var (groundStill, capturesStill) = Ground(frames[^30..]);
        Assert.Equal(0, capturesStill);
        Assert.Equal(groundOpen[^1], Assert.Single(groundStill.Distinct()));

        // And again once it has gone.
        var closed = frames.Count;
        g.Key("Escape");
        Run(1.5f);
        Assert.False(g.Shown("canvasMenu"), "the menu did not close");
        var (groundClosed, capturesClosed) = Ground(frames[closed..]);
        Assert.True(capturesClosed >= 1, "the ground still shows the menu");
        Assert.NotEqual(groundOpen[^1], groundClosed[^1]);

        (List<int> contents, int captures) Ground(List<DrawCommand[]> run) =>
            (run.Select(x => HeadlessFrames.Layer(x, HeadlessFrames.CanvasLayer)).Select(l => l.Where(c => c.Kind == DrawKind.Texture && f.IsGroundLayer(c.Texture.Id)).Select(c => c.C).Single()).ToList(),
                run.Sum(x => f.Captures(x).Count(c => c.Texture.Id == HeadlessFrames.CanvasLayer)));
    }
}

/// <summary>
/// The window's drawing of a game, without a window: the scene's layers written by the program's own renderer with
/// stand-in pictures, glyph atlases and render textures, into a list of its own.
/// </summary>
internal sealed class HeadlessFrames
{
    public const uint CanvasLayer = 1;
    public const uint OverlayLayer = 2;
    private readonly TestGame game;
    private readonly SceneLayers layers;
    private readonly List<uint> groundLayers = new();
    private readonly RenderTexture2D canvas;
    private readonly RenderTexture2D overlay;

    public HeadlessFrames(TestGame game, int width, int height)
    {
        this.game = game;
        Viewport = Viewport.Fit(width, height);
        game.Engine.WindowSize = Viewport.WindowUnits;
        var ground = new BlurredGround((w, h, _) => Fake(w, h, groundLayers), _ => { });
        ground.Resize(Viewport);
        // No shader can be made here: a screen effect's picture is copied as it is without one.
        var effects = new EffectPass(Path.Combine(Path.GetTempPath(), "no-shaders-here"), new RecordingLog());
        layers = new SceneLayers(new SceneRenderer(Sources), ground, effects);
        canvas = Fake(width, height, null, CanvasLayer);
        overlay = Fake(Viewport.Width, Viewport.Height, null, OverlayLayer);
    }

    public Viewport Viewport { get; }
    public StandInSources Sources { get; } = new();

    private static RenderTexture2D Fake(int w, int h, List<uint>? made, uint? id = null)
    {
        var next = id ?? (uint)(50 + made!.Count);
        made?.Add(next);
        return new RenderTexture2D { Id = next, Texture = new Texture2D { Id = next, Width = w, Height = h, Mipmaps = 1 } };
    }

    public bool IsGroundLayer(uint id) => groundLayers.Contains(id);

    /// <summary>The frame's drawing of both layers and of the window's picture from them, as the window writes it.</summary>
    public DrawCommand[] Frame()
    {
        var saved = Paint.Into;
        Paint.Into = new DrawList();
        try
        {
            layers.Draw(game.Engine, canvas, game.Engine.Scenes.Current, Viewport, Color.Black, window: true);
            var overlaid = layers.Draw(game.Engine, overlay, game.Engine.Scenes.Persistent, Viewport, Color.Blank, window: false);
            Paint.BeginWindow(1);
            layers.ToWindow(game.Engine, canvas, overlaid ? overlay : null, Viewport);
            return Paint.Into.Commands.ToArray();
        }
        finally
        {
            Paint.Into = saved;
        }
    }

    /// <summary>The window's own part of a frame: what follows its layers.</summary>
    public static DrawCommand[] WindowPart(DrawCommand[] frame) =>
        frame[(Array.FindIndex(frame, c => c.Kind == DrawKind.BeginWindow) + 1)..];

    /// <summary>The calls into one layer of a frame, its begin and end included.</summary>
    public static DrawCommand[] Layer(DrawCommand[] frame, uint id)
    {
        var start = Array.FindIndex(frame, c => c.Kind == DrawKind.BeginLayer && c.C == id);
        Assert.True(start >= 0, $"no layer {id} in the frame");
        var end = Array.FindIndex(frame, start, c => c.Kind == DrawKind.EndLayer);
        return frame[start..(end + 1)];
    }

    /// <summary>The pictures drawn into the ground's own layers (the canvas shrunk, then shrunk again).</summary>
    public IEnumerable<DrawCommand> Captures(DrawCommand[] frame)
    {
        var into = 0u;
        foreach (var c in frame)
        {
            if (c.Kind == DrawKind.BeginLayer)
                into = (uint)c.C;
            else if (c.Kind == DrawKind.EndLayer)
                into = 0;
            else if (c.Kind == DrawKind.Texture && IsGroundLayer(into))
                yield return c;
        }
    }
}

internal static class ViewportPlaces
{
    /// <summary>Where the canvas's top-left sits in the window-sized layer.</summary>
    public static Vector2 Origin(this Viewport v) => new(v.X, v.Y);

    /// <summary>A canvas rectangle in layer pixels (x, y, width, height), y down.</summary>
    public static Vector4 Place(this Viewport v, WorldRect r, Vector2 origin)
    {
        var left = Math.Min(r.Left, r.Right);
        var top = Math.Max(r.Top, r.Bottom);
        return new Vector4(origin.X + (left + Layout.CanvasWidth / 2) * v.Scale, origin.Y + (Layout.CanvasHeight / 2 - top) * v.Scale,
            MathF.Abs(r.Width) * v.Scale, MathF.Abs(r.Height) * v.Scale);
    }
}

/// <summary>
/// Pictures and glyph atlases as the device would hand them out, with ids of their own: a picture is its file's size;
/// a glyph is drawn from its face's atlas at x = its codepoint, so that the list says which glyph went where.
/// </summary>
internal sealed class StandInSources : IDrawSources
{
    private static readonly Dictionary<Typeface, FontMetrics> Faces = new()
    {
        [Typeface.Gothic] = Read(FontSet.GothicFile),
        [Typeface.Sans] = Read(FontSet.SansFile),
        [Typeface.Typewriter] = Read(FontSet.TypewriterFile),
    };

    private readonly Dictionary<(string, bool), Texture2D?> pictures = new();

    private static FontMetrics Read(string file) => FontMetrics.Read(File.ReadAllBytes(Path.Combine(TestGame.AssetRoot, "Fonts", file)));

    public static uint AtlasId(Typeface face) => 9000 + (uint)face;

    /// <summary>The id handed out for a picture, or null when none was asked for (or its file could not be read).</summary>
    public uint? IdOf(string path, bool highContrast) => pictures.GetValueOrDefault((path, highContrast))?.Id;

    public Texture2D? Picture(string path, bool highContrast)
    {
        if (pictures.TryGetValue((path, highContrast), out var known))
            return known;
        Texture2D? made = null;
        if (File.Exists(path))
        {
            // A PNG's size is in its header.
            Span<byte> head = stackalloc byte[24];
            using (var file = File.OpenRead(path))
                file.ReadExactly(head);
            made = new Texture2D
            {
                Id = (uint)(100 + pictures.Count),
                Width = BinaryPrimitives.ReadInt32BigEndian(head[16..]),
                Height = BinaryPrimitives.ReadInt32BigEndian(head[20..]),
                Mipmaps = 1,
            };
        }
        pictures[(path, highContrast)] = made;
        return made;
    }

    public FontMetrics Metrics(Typeface face) => Faces[face];

    public IGlyphFace Face(Typeface face, float pixels, string content, bool exact, bool changing) =>
        new StandInFace(face, exact ? Math.Max(8, (int)MathF.Round(pixels)) : (int)MathF.Ceiling(pixels));

    public ShaderProgram? Shader(string fragmentSource) => null;

    private sealed class StandInFace(Typeface face, int size) : IGlyphFace
    {
        public int Size { get; } = size;

        public float Advance(int codepoint, float pixels) => Faces[face].Advance(codepoint, pixels) ?? pixels / 2;

        public void Draw(int codepoint, Vector2 topLeft, float pixels, Color color)
        {
            if (!Faces[face].Has(codepoint))
                return;
            var atlas = new Texture2D { Id = AtlasId(face), Width = 4096, Height = 4096, Mipmaps = 1 };
            Paint.Texture(atlas, new Rectangle(codepoint, 0, 1, 1), new Rectangle(topLeft.X, topLeft.Y, pixels, pixels), color);
        }
    }
}
