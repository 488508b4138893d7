using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>
/// A small JSON file of the desktop program's own beside the settings (the window's place, the language). It is
/// written like the settings (temporary file, flushed, renamed over), and a file that is not exactly ours is moved
/// aside with a time stamp and forgotten.
/// </summary>
/// <param name="what">How the log names the file, e.g. "Window file".</param>
/// <param name="fallback">What happens without it, for the log, e.g. "the window opens as on a first start".</param>
/// <param name="saved">What a failed save loses, for the log, e.g. "The window's place".</param>
internal sealed class OwnFile(string? directory, string fileName, IDebugLog log, string what, string fallback, string saved,
    Func<DateTime>? clock = null) : ISmallFile
{
    private const int MaxBytes = 4096;
    private readonly Func<DateTime> clock = clock ?? (() => DateTime.Now);
    private bool saveFailing;

    /// <summary>Null when the run keeps nothing on disk (no data folder).</summary>
    public string? FilePath { get; } = directory == null ? null : Path.Combine(directory, fileName);

    /// <summary>Whether any save of this run has failed, so that the player can be told.</summary>
    public bool SaveHasFailed { get; private set; }

    /// <summary>The file's text; null when there is none or it was moved aside.</summary>
    public string? Read()
    {
        if (FilePath == null)
            return null;
        try
        {
            var entry = GuardedFile.EntryAt(FilePath);
            if (entry is GuardedFile.Entry.Missing or GuardedFile.Entry.LinkToNothing)
                return null;
            if (entry == GuardedFile.Entry.Folder)
                return MoveAside(GuardedFile.Describe(entry));
            // Never waits on a pipe or reads a device without end; a few hundred bytes is all such a file holds.
            using var stream = GuardedFile.OpenRead(FilePath, out _);
            if (stream == null)
                return MoveAside(entry == GuardedFile.Entry.Link ? "is a link to something that is not a regular file" : GuardedFile.Describe(entry));
            if (stream.Length > MaxBytes)
                return MoveAside("is too large");
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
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
    }

    /// <summary>Moves the file aside for a reason the log gives; always null, for the caller to return.</summary>
    public string? MoveAside(string why)
    {
        try
        {
            var aside = GuardedFile.MoveAside(FilePath!, clock());
            log.Log($"{what} {FilePath} {why}; moved to {aside}; {fallback}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"{what} {FilePath} {why} and could not be moved aside ({e.Message.TrimEnd('.')}); {fallback}.");
        }
        return null;
    }

    void ISmallFile.SetAside(string why) => MoveAside(why);

    public void Write(JsonObject obj)
    {
        if (FilePath == null || directory == null)
            return;
        var tmp = FilePath + ".tmp";
        try
        {
            // The data folder, should it be gone since the start: made again for its owner alone, as at the start.
            GuardedFile.CreatePrivateDirectory(directory);
            // A fresh file: whatever stood at the scratch name (a folder, a link, a pipe) is moved aside, never written through.
            if (GuardedFile.FreeScratchName(tmp, clock()) is { } moved)
                log.Log($"{what} {moved}.");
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
                log.Log($"{saved} could not be saved to {FilePath} ({e.Message.TrimEnd('.')}).");
            saveFailing = true;
            SaveHasFailed = true;
        }
    }
}
