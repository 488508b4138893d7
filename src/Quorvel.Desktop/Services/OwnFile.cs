using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>
/// A small JSON file of the desktop program's own beside the settings. It is written like the settings (temporary
/// file, flushed, renamed over), and a file that is not exactly ours is moved aside with a time stamp and forgotten.
/// </summary>
/// <param name="what">How the log names the file, e.g. "Window file".</param>
/// <param name="fallback">What happens without it, for the log, e.g. "the window opens as on a first start".</param>
/// <param name="saved">What a failed save loses, for the log, e.g. "The window's place".</param>
internal sealed class OwnFile(string? directory, string fileName, IDebugLog log, string what, string fallback, string saved,
    Func<DateTime>? clock = null)
{
    private const int MaxBytes = 4096;
    private readonly Func<DateTime> clock = clock ?? (() => DateTime.Now);
    private bool saveFailing;

    /// <summary>Null when the run keeps nothing on disk (no data folder).</summary>
    public string? FilePath { get; } = directory == null ? null : Path.Combine(directory, fileName);

    /// <summary>The file's text; null when there is none or it was moved aside.</summary>
    public string? Read()
    {
        if (FilePath == null)
            return null;
        try
        {
            if (Directory.Exists(FilePath))
                return MoveAside("is a folder");
            if (!File.Exists(FilePath))
                return null;
            // Never waits on a pipe or reads a device without end; a few hundred bytes is all such a file holds.
            using var stream = GuardedFile.OpenRead(FilePath, out _);
            if (stream == null)
                return MoveAside("is not a regular file");
            if (stream.Length > MaxBytes)
                return MoveAside("is too large");
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return MoveAside("cannot be read (" + e.GetType().Name + ")");
        }
    }

    /// <summary>Moves the file aside for a reason the log gives; always null, for the caller to return.</summary>
    public string? MoveAside(string why)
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
            log.Log($"{what} {FilePath} {why}; moved to {free}; {fallback}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"{what} {FilePath} {why} and could not be moved aside ({e.Message}); {fallback}.");
        }
        return null;
    }

    public void Write(JsonObject obj)
    {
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
                log.Log($"{saved} could not be saved to {FilePath} ({e.Message}).");
            saveFailing = true;
        }
    }
}
