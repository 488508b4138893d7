using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Runtime;

/// <summary>Persistent per-application integer settings by key.</summary>
public interface IPlayerPrefs
{
    bool HasKey(string key);
    /// <summary>The stored value, or <paramref name="fallback"/> when the key is absent.</summary>
    int GetInt(string key, int fallback = 0);
    /// <summary>Stores the value; it is on disk when the call returns.</summary>
    void SetInt(string key, int value);
    /// <summary>Erases every key; on disk when the call returns.</summary>
    void DeleteAll();

    /// <summary>Holds writes until the returned scope ends, then stores them in one step, so a crash keeps all or none.</summary>
    IDisposable Batch() => NoBatch.Instance;
}

internal sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();

    public void Dispose() { }
}

public sealed class MemoryPlayerPrefs : IPlayerPrefs
{
    private readonly Dictionary<string, int> values = new();

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => values.GetValueOrDefault(key, fallback);
    public void SetInt(string key, int value) => values[key] = value;
    public void DeleteAll() => values.Clear();
}

/// <summary>
/// Integer settings in one small file of the game's own (see <see cref="SmallFile"/>): a file that cannot be read
/// as ours is moved aside and the game starts fresh; a write that fails is logged and kept in memory.
/// </summary>
public sealed class FilePlayerPrefs : IPlayerPrefs
{
    public const string FileName = "settings.json";
    public const int MaxFileBytes = SmallFile.MaxBytes;
    private readonly Dictionary<string, int> values = new();
    private readonly IReadOnlySet<string>? keys;
    private readonly SmallFile file;
    private int batchDepth;
    private bool batchDirty;

    /// <param name="keys">
    /// The keys the game reads: any other key in the file is passed over, whatever it holds, and dropped at the
    /// next write. Without them every key must hold an integer.
    /// </param>
    /// <param name="fileName">Another file of the same kind in the folder, for a record kept apart from the settings.</param>
    /// <param name="what">How the log names that other file, e.g. "Endings record".</param>
    public FilePlayerPrefs(string directory, IDebugLog? log = null, Func<DateTime>? clock = null, IEnumerable<string>? keys = null,
        string fileName = FileName, string what = "Settings", SaveFailures? failures = null)
    {
        Directory = directory;
        this.keys = keys?.ToHashSet();
        file = new SmallFile(directory, fileName, log, what + " file", "starting fresh", what,
            clock, failures, lossNote: "; progress is kept for this run only");
        file.Read(Accept, $"is not a valid {what.ToLowerInvariant()} file");
    }

    public string Directory { get; }
    public string FilePath => file.FilePath!;

    /// <summary>Whether any save of this run has failed, so that the player can be told.</summary>
    public bool SaveHasFailed => file.SaveHasFailed;

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => values.GetValueOrDefault(key, fallback);

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(FilePlayerPrefs owner) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (ended)
                return;
            ended = true;
            if (--owner.batchDepth == 0 && owner.batchDirty)
            {
                owner.batchDirty = false;
                owner.Save();
            }
        }
    }

    private bool Accept(JsonObject obj)
    {
        var read = new Dictionary<string, int>();
        foreach (var (key, node) in obj)
        {
            if (keys != null && !keys.Contains(key))
                continue;
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out int n))
                return false;
            read[key] = n;
        }
        foreach (var (key, n) in read)
            values[key] = n;
        return true;
    }

    private void Save()
    {
        if (batchDepth > 0)
        {
            batchDirty = true;
            return;
        }
        var obj = new JsonObject();
        foreach (var (k, v) in values)
            obj[k] = v;
        file.Write(obj);
    }
}
