/*
 * Checks that a frame ends even when its work keeps creating more work, once through components
 * added in Start and once through tweens begun in OnComplete. Each test runs a short chain, which
 * must finish in one frame without a log line, and an endless one, which must be cut off, logged
 * and carried on in the next Step.
 */
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The frame's two limits on work that creates more work: they say so in the log, and the rest goes on next frame.</summary>
public class FrameGuardTests
{
    /// <summary>
    /// Adds a successor with left - 1 until left is 0. Starting at -1 the count moves away from 0,
    /// so the chain does not end.
    /// </summary>
    private sealed class Spawner(int left) : Component
    {
        /// <summary>
        /// Static because the instances share it; the test has to reset it before its first Step.
        /// </summary>
        public static int Count;

        protected override void Start()
        {
            Count++;
            if (left != 0)
                GameObject.AddComponent(new Spawner(left - 1));
        }
    }

    private static int LogLines(TestGame g, string start) => g.Log.Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    [Theory]
    [InlineData(3, false)]
    [InlineData(-1, true)]
    public void Start_steps_that_keep_creating_components_are_cut_off_with_a_log_line(int chain, bool endless)
    {
        var g = new TestGame();
        Spawner.Count = 0;
        g.Engine.Scenes.Persistent.CreateRoot("Spawners").AddComponent(new Spawner(chain));
        g.Step();
        Assert.Equal(endless, LogLines(g, "Start steps:") > 0);
        if (!endless)
        {
            // A chain of 3 starts components with left 3, 2, 1 and 0, which is four.
            Assert.Equal(chain + 1, Spawner.Count);
            return;
        }
        var firstFrame = Spawner.Count;
        Assert.True(firstFrame >= Engine.MaxStartPasses);
        g.Step();
        Assert.True(Spawner.Count > firstFrame, "the cut-off work goes on in the next frame");
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(-1, true)]
    public void Completion_steps_that_keep_starting_tweens_are_cut_off_with_a_log_line(int chain, bool endless)
    {
        var g = new TestGame();
        var group = g.Engine.Scenes.Persistent.CreateRoot("Faded").AddComponent(new CanvasGroup());
        var started = 0;
        void Next(int left)
        {
            started++;
            // With no duration the fade can complete in the frame it starts in, so the whole chain
            // competes for one frame.
            var tween = group.DOFade(1f, 0f);
            if (left != 0)
                tween.OnComplete(() => Next(left - 1));
        }
        Next(chain);
        g.Step();
        Assert.Equal(endless, LogLines(g, "Tweens:") > 0);
        if (!endless)
        {
            Assert.Equal(chain + 1, started);
            return;
        }
        var firstFrame = started;
        g.Step();
        Assert.True(started > firstFrame, "the cut-off tweens start in the next frame");
    }
}
