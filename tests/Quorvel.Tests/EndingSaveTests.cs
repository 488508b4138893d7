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

/// <summary>Which of two stores reached its disk when: a write outside a batch, or a batch's end.</summary>
internal sealed class OrderedPrefs(string name, List<string> order) : IPlayerPrefs
{
    private readonly MemoryPlayerPrefs inner = new();
    private int depth;

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        if (depth == 0)
            order.Add(name);
    }

    public void DeleteAll()
    {
        inner.DeleteAll();
        if (depth == 0)
            order.Add(name);
    }

    public IDisposable Batch()
    {
        depth++;
        return new End(this);
    }

    private void Reached() => order.Add(name);

    private sealed class End(OrderedPrefs owner) : IDisposable
    {
        public void Dispose()
        {
            if (--owner.depth == 0)
                owner.Reached();
        }
    }
}

public class EndingWriteOrderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ending_found_is_written_before_the_new_playthrough_so_a_stop_between_never_loses_it(bool firstRoute)
    {
        var order = new List<string>();
        var g = new TestGame(new OrderedPrefs("settings", order), record: new OrderedPrefs("record", order)).Load("Main");
        g.Store.SetisFirstRoute(firstRoute);
        g.Store.SetStoryNumber(8);
        order.Clear();

        var ending = g.Game.GameObject.Get<EndAnimationManager>();
        ending.TapSkip();
        ending.DoEndAnimation(0);
        g.RunUntil(() => g.Find("canvasEndReview").ActiveSelf, 30);

        Assert.True(EndingRecord.IsFound(g.Record, 0), "the ending was not recorded");
        // The playthrough's save (both values in one batch) comes after the record; an ending seen again writes nothing.
        Assert.Equal(new[] { "record", "settings" }, order.Distinct());
        Assert.Equal("record", order[0]);
    }
}
