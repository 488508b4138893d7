using System.Globalization;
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
            if (Directory.Exists(FilePath))
                return MoveAside("is a folder");
            if (!File.Exists(FilePath))
                return null;
            // Never waits on a pipe or reads a device without end; a few hundred bytes is all a window file holds.
            using var stream = GuardedFile.OpenRead(FilePath, out _);
            if (stream == null)
                return MoveAside("is not a regular file");
            if (stream.Length > MaxBytes)
                return MoveAside("is too large");
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return MoveAside("cannot be read (" + e.GetType().Name + ")");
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
        var path = FilePath!;
        var aside = path + ".broken-" + clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            var free = aside;
            for (var n = 1; File.Exists(free) || Directory.Exists(free); n++)
                free = aside + "~" + n;
            if (Directory.Exists(path))
                Directory.Move(path, free);
            else
                File.Move(path, free);
            log.Log($"Window file {FilePath} {why}; moved to {free}; the window opens as on a first start.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Window file {FilePath} {why} and could not be moved aside ({e.Message}); the window opens as on a first start.");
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
            Directory.CreateDirectory(directory);
            // A fresh file: whatever stood at the scratch name (a link, a pipe) is unlinked, never written through.
            File.Delete(tmp);
            using (var s = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(s, obj);
                s.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            GuardedFile.FlushDirectory(directory);
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing)
                log.Log($"The window's place could not be saved to {FilePath} ({e.Message}).");
            saveFailing = true;
        }
    }
}
