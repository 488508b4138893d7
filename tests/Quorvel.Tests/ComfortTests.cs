using Quorvel.Desktop.Drawing;
using Quorvel.Game.effects;
using Quorvel.Game.foundation;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The screen effect's levels, reduced motion on every pop and slide, and papers in high contrast.</summary>
public class ComfortTests
{
    [Theory]
    [InlineData("on", 1f)]
    [InlineData("soft", CRT.SoftShare)]
    [InlineData("off", 0f)]
    public void The_screen_effect_is_the_scenes_calmed_or_not_run(string level, float share)
    {
        var g = new TestGame();
        g.Session.Preferences.SetForRun(Preferences.ScreenEffectKey, level);
        g.Load("Title");
        var crt = g.Engine.Components.OfType<CRT>().Single();
        var material = crt.OnRenderImage();
        if (share == 0)
        {
            Assert.Null(material);
            Assert.Equal(0, crt.PassCount);
            return;
        }
        Assert.NotNull(material);
        Assert.Equal(crt.rgbNoise * share, material.GetFloat("_RGBNoise"), 5);
        Assert.Equal(crt.noiseX * share, material.GetFloat("_NoiseX"), 5);
        Assert.Equal(crt.sinNoiseScale * share, material.GetFloat("_SinNoiseScale"), 5);
        Assert.Equal(crt.scanLineSpeed * share, material.GetFloat("_ScanLineSpeed"), 5);
        Assert.Equal(crt.offset.X * share, material.GetVector("_Offset").X, 5);
        // What only shapes the effect, not how much of it shows, stays the scene's.
        Assert.Equal(crt.scanLineTail, material.GetFloat("_ScanLineTail"));
        Assert.Equal(crt.sinNoiseWidth, material.GetFloat("_SinNoiseWidth"));
    }

    [Fact]
    public void The_endings_effect_follows_the_setting_too()
    {
        var g = new TestGame();
        g.Session.Preferences.SetForRun(Preferences.ScreenEffectKey, "off");
        g.Load("Main");
        Assert.All(g.Engine.Components.OfType<CRT>(), crt => Assert.Null(crt.OnRenderImage()));
    }

    /// <summary>A stage-1 game: how to play, the tray open and shut, the zoom view, the menu, the keypad, then a paper arriving.</summary>
    private static List<(double time, Status status)> Play(TestGame g, Action eachFrame)
    {
        var changes = new List<(double, Status)>();
        void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += TestGame.Frame)
            {
                g.Step();
                eachFrame();
                if (changes.Count == 0 || changes[^1].Item2 != g.Game.status)
                    changes.Add((Math.Round(g.Engine.Time.RealNow, 3), g.Game.status));
            }
        }
        void Press(string handler, int? argument = null, float settle = 1)
        {
            Assert.True(g.TapControl(handler, argument), handler);
            Run(settle);
        }
        g.Store.isFirst = true;
        g.Load("Main");
        Run(2.5f);
        Press("TapZoomBack");
        Press("TapItem");
        Press("TapZoom");
        Press("TapZoomBack");
        // Closed again while it is still opening.
        Press("TapItem", settle: 0.1f);
        Press("TapItem");
        Press("TapMenu");
        Press("EndMenu");
        Press("TapInputNumber");
        for (var i = 0; i < 4; i++)
            Press("TapNumber", 0, 0.1f);
        Press("TapFaxSend", settle: 3);
        for (var i = 0; i < 40 && g.Game.status == Status.FaxAnimation; i++)
            if (g.Engine.Input.ControlsFor("TapZoomBack").Any(g.Engine.Input.IsReachable))
                Press("TapZoomBack", settle: 0.5f);
            else
                Run(0.5f);
        Run(1);
        return changes;
    }

    [Fact]
    public void With_reduced_motion_nothing_grows_shrinks_or_slides_and_every_state_changes_when_it_did()
    {
        var full = Play(new TestGame(), () => { });

        var g = new TestGame();
        g.Session.Preferences.SetForRun(Preferences.MotionKey, "reduced");
        var scales = new Dictionary<GameObject, HashSet<float>>();
        var paperY = new HashSet<float>();
        var faded = new HashSet<string>();
        var reduced = Play(g, () =>
        {
            foreach (var root in g.Scene.Roots)
                foreach (var o in root.SelfAndDescendants())
                {
                    if (!scales.TryGetValue(o, out var seen))
                        scales[o] = seen = new HashSet<float>();
                    seen.Add(MathF.Round(o.LocalScale.Y, 4));
                    if (o.GetComponent<CanvasGroup>() is { Alpha: > 0.05f and < 0.95f })
                        faded.Add(o.Name);
                }
            if (g.Game.Zoom.Screen.ActiveSelf)
                paperY.Add(MathF.Round(g.Game.Zoom.Paper.LocalPosition.Y, 2));
        });

        Assert.Equal(full, reduced);
        Assert.Equal(Status.Item, reduced[^1].status);
        // A scale that changes jumps between the ends of its pops (the room, held in place, by their inverse).
        var between = scales.Where(kv => kv.Value.Count > 1 && kv.Value.Any(s => s is not (0.3f or 0.5f or 1f or 2f)))
            .Select(kv => $"{kv.Key.Path}: {string.Join(", ", kv.Value.Order())}").ToList();
        Assert.True(between.Count == 0, string.Join("\n", between));
        // The arriving paper is at its start inside the fax or where the slide ends, never on its way.
        Assert.True(paperY.Count <= 3, string.Join(", ", paperY.Order()));
        // What used to move fades instead.
        Assert.Contains("PaperPack", faded);
        Assert.Contains("ImagePaper", faded);
        Assert.Contains("Back_Item", faded);
    }

    [Fact]
    public void High_contrast_reaches_the_tray_and_the_zoom_view_at_once()
    {
        var g = new TestGame().Load("Main");
        g.Run(2.5f);
        Assert.False(g.Game.Papers.TrayPicture.HighContrast || g.Game.Papers.ZoomPicture.HighContrast);
        g.Session.Preferences.Set(Preferences.PaperContrastKey, "high");
        g.Step();
        Assert.True(g.Game.Papers.TrayPicture.HighContrast && g.Game.Papers.ZoomPicture.HighContrast);
    }

    /// <summary>The pixels of an atlas paper, grey, from 0 to 255.</summary>
    private static unsafe (byte[] before, byte[] after) Contrast(string key)
    {
        var image = Raylib_cs.Raylib.LoadImage(Path.Combine(TestGame.AssetRoot, "Sprites", "SpriteAtlas", key + ".png"));
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var rgba = new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            var before = Enumerable.Range(0, rgba.Length / 4).Select(i => rgba[4 * i]).ToArray();
            PaperContrast.Apply(rgba, image.Width, image.Height);
            var after = Enumerable.Range(0, rgba.Length / 4).Select(i => rgba[4 * i]).ToArray();
            return (before, after);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [Theory]
    // A page of words only: black and white and almost nothing else.
    [InlineData("2_1", 0.001)]
    [InlineData("en/2_1", 0.001)]
    // The keypad's fingerprints are grey fills, and stay grey.
    [InlineData("5_2_1", 0.015)]
    public void A_paper_in_high_contrast_is_black_on_white_with_its_ink_and_fills_kept(string key, double greyAtLeast)
    {
        var (before, after) = Contrast(key);
        var white = after.Count(v => v == 255) / (double)after.Length;
        var grey = after.Count(v => v is > 0 and < 255) / (double)after.Length;
        Assert.True(white > 0.85, $"{white:P1} white");
        Assert.True(greyAtLeast >= 0.01 ? grey >= greyAtLeast : grey <= 0.01, $"{grey:P2} grey");
        // Every dark pixel of the ink is black, and no paper pixel is.
        var ink = before.Count(v => v < 64);
        var black = after.Count(v => v == 0);
        Assert.True(black >= ink && black <= ink * 1.1, $"{ink} ink pixels, {black} black");
        Assert.True(before.Zip(after).All(p => p.First < 64 ? p.Second == 0 : p.First < 140 || p.Second == 255));
    }
}
