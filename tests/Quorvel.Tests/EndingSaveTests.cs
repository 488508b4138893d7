using Quorvel.Game.ending;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The ending's save change, played by the real ending on the real settings file.</summary>
public class EndingSaveTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-ending-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 8)]
    public void The_normal_ending_moves_the_disk_from_stage_8_to_the_later_playthrough_in_one_step(bool firstRoute, int stageAfter)
    {
        // Read back from the disk after every call that may have written it.
        var settings = new RecordingPrefs(new FilePlayerPrefs(dir), () => new FilePlayerPrefs(dir));
        var g = new TestGame(settings).Load("Main");
        g.Store.SetisFirstRoute(firstRoute);
        g.Store.SetStoryNumber(8);
        settings.Saves.Clear();
        settings.Look();

        var ending = g.Game.GameObject.Get<EndAnimationManager>();
        ending.TapSkip();
        ending.DoEndAnimation(0);
        g.RunUntil(() => g.Find("canvasEndReview").ActiveSelf, 30);

        // Never a later playthrough at stage 8 after a first one, nor a first playthrough at stage 1.
        var before = (8, firstRoute ? 1 : 0);
        var expected = firstRoute ? new[] { before, (stageAfter, 0) } : new[] { before };
        Assert.Equal(expected, settings.Saves);
        Assert.Equal((stageAfter, false), (g.Store.LoadStoryNumber(), g.Store.IsFirstRoute));
    }
}
