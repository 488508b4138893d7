using System.Text.Json;
using Quorvel.Desktop.Fonts;
using Quorvel.Game;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>Frames at rest allocate nothing, so a game left open never wakes the collector.</summary>
public class IdleAllocationTests
{
    private static long BytesOver(TestGame g, int frames)
    {
        // A window as long as the measured one first: what runs for the first time in the process (a type's first
        // use, a pulse's first turn) allocates once, which is not what an idle frame costs. Of the two windows after
        // it the smaller counts: the runtime recompiling a hot method can cost one window a few kilobytes once, at a
        // moment that depends on what else the process is running, while a cost of idling shows in both.
        g.Step(frames);
        return Math.Min(Window(g, frames), Window(g, frames));
    }

    private static long Window(TestGame g, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        g.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void An_idle_title_frame_allocates_nothing_on_the_runtime()
    {
        var g = new TestGame();
        g.Load(GameSetup.TitleScene);
        // The opening, the title fading in and its scrambled lines settling, and the banner, which the advert thread
        // hands over when that thread gets round to it.
        g.RunUntil(() => g.Engine.Time.RealNow > 10 && g.Engine.Tweens.Count == 0 && g.Engine.Routines.Count == 0
            && g.Engine.Scenes.Persistent.Find("AdBanner") != null, 600);
        Assert.Equal(0, BytesOver(g, 120));
    }

    [Fact]
    public void An_idle_main_scene_frame_allocates_nothing_on_the_runtime()
    {
        var g = new TestGame();
        g.Load(GameSetup.MainScene);
        g.RunUntil(() => g.Game.status == Status.Wait, 10);
        g.Run(3);
        // The keypad button keeps pulsing: an idle main scene still has a tween at work.
        Assert.True(g.Engine.Tweens.IsTweening(g.Game.Room.KeypadButton));
        Assert.Equal(0, BytesOver(g, 120));
    }

    [Fact]
    public void The_pointer_over_a_control_and_the_focus_ring_cost_an_idle_frame_nothing()
    {
        var g = new TestGame();
        g.Load(GameSetup.MainScene);
        g.RunUntil(() => g.Game.status == Status.Wait, 10);
        g.Engine.Input.Hover(Layout.Of(g.Game.Room.KeypadButton).Center);
        g.Key("Tab");
        Assert.NotNull(g.Engine.Input.Hovered);
        Assert.NotNull(g.Engine.Input.Focused);
        Assert.Equal(0, BytesOver(g, 120));
    }

    private sealed class FixedAdvances : IGlyphAdvances
    {
        public float Advance(int codepoint, float pixels) => codepoint < 128 ? pixels / 2 : pixels;
    }

    [Fact]
    public void A_label_keeps_its_layout_while_it_fades_or_types_and_lays_out_again_without_allocating_when_scaled()
    {
        var layouts = new LabelLayouts();
        var face = new FixedAdvances();
        var label = new Text { Content = "扉には外から鍵がかけられている。", FontSize = 48 };
        var first = layouts.For(label, face, 20, 200, 100, 1);
        Assert.Equal(1, layouts.Relayouts);
        // Broken into lines of ten at 200 px.
        Assert.Equal(new[] { 3.5f, 30.5f }, first.Select(g => g.Y).Distinct().Order().ToArray());

        label.Color = label.Color.WithAlpha(0.3f);
        label.MaxVisibleCharacters = 4;
        Assert.Same(first, layouts.For(label, face, 20, 200, 100, 1));
        Assert.Equal(1, layouts.Relayouts);
        Assert.Equal(4, first.Count(g => g.ShowsWithin(label.MaxVisibleCharacters)));

        // The same text in a fresh string (a page written again) is not a change either.
        label.Content = new string(label.Content.AsSpan());
        layouts.For(label, face, 20, 200, 100, 1);
        Assert.Equal(1, layouts.Relayouts);

        label.Content = "鍵";
        Assert.Single(layouts.For(label, face, 20, 200, 100, 1));
        Assert.Equal(2, layouts.Relayouts);

        // A label being scaled changes size every frame: laid out anew each time, in buffers that have grown once.
        label.Content = "FAX  ▶ 番号入力";
        layouts.For(label, face, 20, 200, 100, 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
            layouts.For(label, face, 20 + i * 0.01f, 200 + i * 0.1f, 100, 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(52, layouts.Relayouts);
    }

    [Fact, Trait(Speed.Name, Speed.Window)]
    public void Idle_title_and_main_scene_frames_of_the_windowed_program_allocate_nothing()
    {
        var dir = DesktopProgram.TempDir();
        try
        {
            var report = Path.Combine(dir, "idle.json");
            var run = DesktopProgram.Run(["--bench-phase", "game-idle", "--bench-out", report, "--fixed-step", "--data-dir", Path.Combine(dir, "data")],
                virtualDisplay: true, timeoutSeconds: 240, program: DesktopProgram.BenchDll);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("Error").ValueKind);
            var moments = json.RootElement.GetProperty("Moments").EnumerateArray()
                .ToDictionary(m => m.GetProperty("Name").GetString()!, m => m);
            foreach (var name in new[] { "idle title", "idle main scene" })
            {
                var m = moments[name];
                // Whole frames were measured, and they drew the scene: pictures, rectangles and text.
                Assert.Equal(300, m.GetProperty("Frames").GetInt32());
                Assert.True(m.GetProperty("TexturedQuads").GetInt32() >= 2 && m.GetProperty("PlainQuads").GetInt32() > 10
                    && m.GetProperty("Glyphs").GetInt32() > 20, $"{name} drew too little: {m}");
                Assert.True(m.GetProperty("BytesMax").GetInt64() == 0, $"{name} allocated: {m}");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
