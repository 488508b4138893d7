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
/// Settings in one small JSON file. Every write goes to a temporary file that is flushed to disk and then renamed
/// over the old one, so a crash leaves the old or the new values, never a broken file. A file that cannot be read
/// is moved aside with a time stamp and the game starts fresh. A write that fails is logged and kept in memory.
/// </summary>
public sealed class FilePlayerPrefs : IPlayerPrefs
{
    public const string FileName = "settings.json";
    /// <summary>Far above any file of ours; a larger one (or an endless device) is not read.</summary>
    public const int MaxFileBytes = 16 * 1024;
    private readonly Dictionary<string, int> values = new();
    private readonly IReadOnlySet<string>? keys;
    private readonly string file;
    private readonly IDebugLog? log;
    private readonly Func<DateTime> clock;
    private bool saveFailing;
    private int batchDepth;
    private bool batchDirty;

    /// <param name="keys">
    /// The keys the game reads: any other key in the file is passed over, whatever it holds, and dropped at the
    /// next write. Without them every key must hold an integer.
    /// </param>
    /// <param name="fileName">Another file of the same kind in the folder, for a record kept apart from the settings.</param>
    public FilePlayerPrefs(string directory, IDebugLog? log = null, Func<DateTime>? clock = null, IEnumerable<string>? keys = null,
        string fileName = FileName)
    {
        Directory = directory;
        file = Path.Combine(directory, fileName);
        this.log = log;
        this.clock = clock ?? (() => DateTime.Now);
        this.keys = keys?.ToHashSet();
        Load();
    }

    public string Directory { get; }
    public string FilePath => file;

    /// <summary>Whether any save of this run has failed, so that the player can be told.</summary>
    public bool SaveHasFailed { get; private set; }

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

    private void Load()
    {
        string text;
        try
        {
            var entry = GuardedFile.EntryAt(file);
            if (entry is GuardedFile.Entry.Missing or GuardedFile.Entry.LinkToNothing)
                // A link to nowhere holds nothing; the next save puts a file in its place.
                return;
            if (entry == GuardedFile.Entry.Folder)
            {
                MoveAside(GuardedFile.Describe(entry));
                return;
            }
            using var stream = GuardedFile.OpenRead(file, out _);
            if (stream == null)
            {
                MoveAside(entry == GuardedFile.Entry.Link ? "is a link to something that is not a regular file" : GuardedFile.Describe(entry));
                return;
            }
            var bytes = new byte[MaxFileBytes + 1];
            var length = 0;
            int n;
            while (length < bytes.Length && (n = stream.Read(bytes, length, bytes.Length - length)) > 0)
                length += n;
            if (length > MaxFileBytes)
            {
                MoveAside("is not a valid settings file");
                return;
            }
            // A hand editor may have put a byte-order mark in front.
            text = System.Text.Encoding.UTF8.GetString(bytes, 0, length).TrimStart('\uFEFF');
        }
        catch (FileNotFoundException)
        {
            // Gone between the look and the open: nothing to read.
            return;
        }
        catch (UnauthorizedAccessException)
        {
            MoveAside("may not be read by this user");
            return;
        }
        catch (IOException e)
        {
            MoveAside("cannot be read (" + e.Message.TrimEnd('.') + ")");
            return;
        }
        if (!TryParse(text, values, keys))
        {
            values.Clear();
            MoveAside("is not a valid settings file");
        }
    }

    private static bool TryParse(string text, Dictionary<string, int> into, IReadOnlySet<string>? keys)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj)
                return false;
            foreach (var (key, node) in obj)
            {
                if (keys != null && !keys.Contains(key))
                    continue;
                if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out int n))
                    return false;
                into[key] = n;
            }
            return true;
        }
        // A key written twice is no file of ours; the parser reports it as an argument fault.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return false;
        }
    }

    private void MoveAside(string why)
    {
        try
        {
            var aside = GuardedFile.MoveAside(file, clock());
            log?.Log($"Settings file {file} {why}; moved to {aside}; starting fresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"Settings file {file} {why} and could not be moved aside ({e.Message}); starting fresh.");
        }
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
        var tmp = file + ".tmp";
        try
        {
            GuardedFile.CreatePrivateDirectory(Directory);
            // A file left by a killed run is removed; anything else at the name is moved aside, never written
            // through: the file is made afresh, and the make fails rather than open whatever stands at the name.
            if (GuardedFile.FreeScratchName(tmp, clock()) is { } moved)
                log?.Log($"Settings file {moved}.");
            using (var s = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(s, obj);
                s.Flush(flushToDisk: true);
            }
            File.Move(tmp, file, overwrite: true);
            GuardedFile.FlushDirectory(Directory);
            saveFailing = false;
        }
        // A write past the system's file-size limit comes back as an argument fault.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            // Every write of a read-only folder fails alike: one line until a save works again.
            if (!saveFailing)
                log?.Log($"Settings could not be saved to {file} ({e.Message.TrimEnd('.')}); progress is kept for this run only.");
            saveFailing = true;
            SaveHasFailed = true;
        }
    }
}
