using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// The desktop program's own small file beside the settings: the window's place, size and fullscreen choice. It is
/// written like the settings (temporary file, flushed, renamed over), and a file that is not exactly ours is moved
/// aside with a time stamp and forgotten.
/// </summary>
internal sealed class WindowGeometryFile(string? directory, IDebugLog log, Func<DateTime>? clock = null)
{
    public const string FileName = "window.json";
    private static readonly string[] Keys = ["x", "y", "width", "height", "fullscreen"];
    private readonly Func<DateTime> clock = clock ?? (() => DateTime.Now);
    private const int MaxBytes = 4096;
    private bool saveFailing;

    /// <summary>Whether any save of this run has failed, so that the player can be told.</summary>
    public bool SaveHasFailed { get; private set; }

    /// <summary>Null when the run keeps nothing on disk (no data folder).</summary>
    public string? FilePath { get; } = directory == null ? null : Path.Combine(directory, FileName);

    /// <summary>The remembered window, or null for none (no file, or one that was moved aside).</summary>
    public WindowGeometry? Load()
    {
        if (FilePath == null)
            return null;
        string text;
        try
        {
            var entry = GuardedFile.EntryAt(FilePath);
            if (entry is GuardedFile.Entry.Missing or GuardedFile.Entry.LinkToNothing)
                return null;
            if (entry == GuardedFile.Entry.Folder)
                return MoveAside(GuardedFile.Describe(entry));
            // Never waits on a pipe or reads a device without end; a few hundred bytes is all a window file holds.
            using var stream = GuardedFile.OpenRead(FilePath, out _);
            if (stream == null)
                return MoveAside(entry == GuardedFile.Entry.Link ? "is a link to something that is not a regular file" : GuardedFile.Describe(entry));
            if (stream.Length > MaxBytes)
                return MoveAside("is too large");
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return MoveAside("may not be read by this user");
        }
        catch (IOException e)
        {
            return MoveAside("cannot be read (" + e.Message.TrimEnd('.') + ")");
        }
        return Parse(text) ?? MoveAside("is not a window file of ours");
    }

    internal static WindowGeometry? Parse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj || obj.Count != Keys.Length || Keys.Any(k => !obj.ContainsKey(k)))
                return null;
            int? Int(string key) => obj[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int n) ? n : null;
            var fullscreen = obj["fullscreen"]?.GetValueKind() switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => (bool?)false,
                _ => null,
            };
            if (Int("x") is not { } x || Int("y") is not { } y || Int("width") is not { } w || Int("height") is not { } h || fullscreen is not { } f)
                return null;
            var g = new WindowGeometry(x, y, w, h, f);
            return g.IsPlausible ? g : null;
        }
        // A key written twice is reported as an argument fault.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    private WindowGeometry? MoveAside(string why)
    {
        try
        {
            var aside = GuardedFile.MoveAside(FilePath!, clock());
            log.Log($"Window file {FilePath} {why}; moved to {aside}; the window opens as on a first start.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Window file {FilePath} {why} and could not be moved aside ({e.Message.TrimEnd('.')}); the window opens as on a first start.");
        }
        return null;
    }

    public void Save(WindowGeometry g)
    {
        var obj = new JsonObject
        {
            ["x"] = g.X,
            ["y"] = g.Y,
            ["width"] = g.Width,
            ["height"] = g.Height,
            ["fullscreen"] = g.Fullscreen,
        };
        if (FilePath == null || directory == null)
            return;
        var tmp = FilePath + ".tmp";
        try
        {
            // The data folder, should it be gone since the start: made again for its owner alone, as at the start.
            GuardedFile.CreatePrivateDirectory(directory);
            // A fresh file: whatever stood at the scratch name (a folder, a link, a pipe) is moved aside, never written through.
            if (GuardedFile.FreeScratchName(tmp, clock()) is { } moved)
                log.Log($"Window file {moved}.");
            using (var s = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(s, obj);
                s.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            GuardedFile.FlushDirectory(directory);
            saveFailing = false;
        }
        // A write past the system's file-size limit comes back as an argument fault.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            if (!saveFailing)
                log.Log($"The window's place could not be saved to {FilePath} ({e.Message.TrimEnd('.')}).");
            saveFailing = true;
            SaveHasFailed = true;
        }
    }
}
