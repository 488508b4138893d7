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

    /// <summary>The settings file, read back from the disk after every call that may have written it.</summary>
    private sealed class WatchedFile(string dir) : IPlayerPrefs
    {
        private readonly FilePlayerPrefs file = new(dir);

        /// <summary>Each different (stage, playthrough flag) that the disk has held, in order.</summary>
        public List<(int stage, int first)> OnDisk { get; } = new();

        public bool HasKey(string key) => file.HasKey(key);
        public int GetInt(string key, int fallback = 0) => file.GetInt(key, fallback);

        public void SetInt(string key, int value)
        {
            file.SetInt(key, value);
            Look();
        }

        public void DeleteAll()
        {
            file.DeleteAll();
            Look();
        }

        public IDisposable Batch() => new Scope(file.Batch(), Look);

        public void Look()
        {
            var disk = new FilePlayerPrefs(dir);
            var now = (disk.GetInt("storyNumber", -1), disk.GetInt("isFirstRoute", -1));
            if (OnDisk.Count == 0 || OnDisk[^1] != now)
                OnDisk.Add(now);
        }

        private sealed class Scope(IDisposable inner, Action after) : IDisposable
        {
            public void Dispose()
            {
                inner.Dispose();
                after();
            }
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 8)]
    public void The_normal_ending_moves_the_disk_from_stage_8_to_the_later_playthrough_in_one_step(bool firstRoute, int stageAfter)
    {
        var settings = new WatchedFile(dir);
        var g = new TestGame(settings).Load("Main");
        g.Store.SetisFirstRoute(firstRoute);
        g.Store.SetStoryNumber(8);
        settings.OnDisk.Clear();
        settings.Look();

        var ending = g.Game.GameObject.Get<EndAnimationManager>();
        ending.TapSkip();
        ending.DoEndAnimation(0);
        g.RunUntil(() => g.Find("canvasEndReview").ActiveSelf, 30);

        // Never a later playthrough at stage 8 after a first one, nor a first playthrough at stage 1.
        var before = (8, firstRoute ? 1 : 0);
        var expected = firstRoute ? new[] { before, (stageAfter, 0) } : new[] { before };
        Assert.Equal(expected, settings.OnDisk);
        Assert.Equal((stageAfter, false), (g.Store.LoadStoryNumber(), g.Store.IsFirstRoute));
    }
}
