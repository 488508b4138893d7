using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>Saved games for tests: settings that hold a stage and a playthrough, and settings that record what a stop would leave.</summary>
internal static class SavedGames
{
    /// <summary>Settings in memory holding a saved game at <paramref name="stage"/>.</summary>
    public static MemoryPlayerPrefs Saved(int stage, bool firstRoute)
    {
        var prefs = new MemoryPlayerPrefs();
        prefs.SetInt("storyNumber", stage);
        prefs.SetInt("isFirstRoute", firstRoute ? 1 : 0);
        return prefs;
    }
}

/// <summary>
/// Settings that record, after every write and every batch, the saved (stage, playthrough) that a stop at that moment
/// would leave, each time it changes; −1 stands for a missing value. Read from <paramref name="storage"/> when it is
/// given (a file read back from the disk); otherwise the settings themselves, where a batch holds its writes back
/// until it ends.
/// </summary>
internal sealed class RecordingPrefs(IPlayerPrefs inner, Func<IPlayerPrefs>? storage = null) : IPlayerPrefs
{
    private int depth;

    public RecordingPrefs()
        : this(new MemoryPlayerPrefs())
    {
    }

    public List<(int stage, int first)> Saves { get; } = new();

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        Look();
    }

    public void DeleteAll()
    {
        inner.DeleteAll();
        Look();
    }

    public IDisposable Batch()
    {
        depth++;
        return new Scope(this, inner.Batch());
    }

    /// <summary>Records what a stop now would leave, if it changed.</summary>
    public void Look()
    {
        if (storage == null && depth > 0)
            return;
        var held = storage?.Invoke() ?? inner;
        var now = (held.GetInt("storyNumber", -1), held.GetInt("isFirstRoute", -1));
        if (Saves.Count == 0 || Saves[^1] != now)
            Saves.Add(now);
    }

    private sealed class Scope(RecordingPrefs owner, IDisposable batch) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done)
                return;
            done = true;
            batch.Dispose();
            owner.depth--;
            owner.Look();
        }
    }
}
