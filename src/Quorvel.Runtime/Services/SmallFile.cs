using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Runtime;

/// <summary>
/// One small JSON file of the player's own beside the settings: read whole under a size bound, written in one
/// crash-safe step, set aside with a time stamp when it is not ours.
/// </summary>
public interface ISmallFile
{
    /// <summary>The file's text; null when there is none (or it was set aside).</summary>
    string? Read();

    /// <summary>Moves a file that is not ours aside, for a reason the log gives.</summary>
    void SetAside(string why);

    /// <summary>Stores the object; a failure is logged and remembered, never thrown.</summary>
    void Write(JsonObject value);

    /// <summary>Whether any write of this run has failed, so that the player can be told.</summary>
    bool SaveHasFailed { get; }
}

/// <summary>A small file kept in memory: for tests, and for a run without a data folder.</summary>
public sealed class MemorySmallFile(string? text = null) : ISmallFile
{
    public string? Text { get; private set; } = text;
    public int Writes { get; private set; }
    public string? SetAsideWhy { get; private set; }
    public bool Failing { get; set; }

    public string? Read() => Text;

    public void SetAside(string why)
    {
        SetAsideWhy = why;
        Text = null;
    }

    public void Write(JsonObject value)
    {
        Writes++;
        if (Failing)
        {
            SaveHasFailed = true;
            return;
        }
        Text = value.ToJsonString();
    }

    public bool SaveHasFailed { get; private set; }
}

/// <summary>Whether any small file of the run failed to save, so that the player is told once.</summary>
public sealed class SaveFailures
{
    private volatile bool any;

    public bool Any => any;

    public void Report() => any = true;
}

/// <summary>
/// One small JSON file of the game's own in the data folder (the settings, the endings record, the window's place,
/// the language). It is read bounded, as strict UTF-8 holding one JSON object of well-formed text, and anything else
/// at its name (too large, endless, not text, not JSON, not the caller's kind, a pipe, a folder) is moved aside with
/// a time stamp and forgotten. A write goes to a fresh temporary file that is flushed and renamed over the old one,
/// so a crash leaves the old or the new content, never a broken file; a write of what the file already holds is
/// skipped. A failed write is logged once until one works again.
/// </summary>
public sealed class SmallFile : ISmallFile
{
    /// <summary>Far above any file of ours; past it a file (or an endless device) is not read.</summary>
    public const int MaxBytes = 16 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string? directory;
    private readonly IDebugLog? log;
    private readonly string what;
    private readonly string fallback;
    private readonly string saved;
    private readonly Func<DateTime> clock;
    private readonly SaveFailures? failures;
    private readonly string lossNote;
    private readonly string notOurs;
    private byte[]? onDisk;
    private bool saveFailing;

    /// <param name="directory">The data folder; null when the run keeps nothing on disk (then nothing is read or written).</param>
    /// <param name="what">How the log names the file, e.g. "Window file".</param>
    /// <param name="fallback">What happens without it, for the log, e.g. "the window opens as on a first start".</param>
    /// <param name="saved">What a failed save loses, for the log, e.g. "The window's place".</param>
    /// <param name="failures">Told of every failed save, for the note on screen.</param>
    /// <param name="lossNote">Follows the log's words of a failed save, e.g. "; progress is kept for this run only".</param>
    /// <param name="notOurs">The log's words for a file set aside by <see cref="Read()"/>, e.g. "is not a preferences file of ours".</param>
    public SmallFile(string? directory, string fileName, IDebugLog? log, string what, string fallback, string saved,
        Func<DateTime>? clock = null, SaveFailures? failures = null, string lossNote = "", string notOurs = "is not a file of ours")
    {
        this.notOurs = notOurs;
        this.lossNote = lossNote;
        this.directory = directory;
        FilePath = directory == null ? null : Path.Combine(directory, fileName);
        this.log = log;
        this.what = what;
        this.fallback = fallback;
        this.saved = saved;
        this.clock = clock ?? (() => DateTime.Now);
        this.failures = failures;
    }

    /// <summary>Null when the run keeps nothing on disk.</summary>
    public string? FilePath { get; }

    /// <summary>Whether any save of this run has failed.</summary>
    public bool SaveHasFailed { get; private set; }

    /// <summary>
    /// Reads the file and hands its object to <paramref name="accept"/>, which takes what it wants from it and says
    /// whether the file is one of its kind. False when there is no file; a file that cannot be read, or that
    /// <paramref name="accept"/> refuses or throws on, is moved aside (the log says <paramref name="notOurs"/>).
    /// </summary>
    public bool Read(Func<JsonObject, bool> accept, string notOurs)
    {
        if (ReadBytes(notOurs) is not { } bytes)
            return false;
        try
        {
            // A hand editor may have put a byte-order mark in front.
            var text = StrictUtf8.GetString(bytes).TrimStart('\uFEFF');
            if (JsonNode.Parse(text) is JsonObject obj && WellFormed(obj) && accept(obj))
            {
                onDisk = bytes;
                return true;
            }
        }
        // Whatever the parser or the caller trips on (bad bytes, a key written twice, a lone surrogate, a number
        // out of range) means the same: not a file of ours.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
        MoveAside(notOurs);
        return false;
    }

    /// <summary>
    /// The file's text, for a caller that reads it itself: only a JSON object of well-formed text comes back; anything
    /// else is set aside with the words given at the making.
    /// </summary>
    public string? Read() =>
        Read(static _ => true, notOurs) ? StrictUtf8.GetString(onDisk!).TrimStart('\uFEFF') : null;

    void ISmallFile.SetAside(string why) => MoveAside(why);

    void ISmallFile.Write(JsonObject value) => Write(value);

    /// <summary>Every key and text in the tree, read once: an escaped half of a surrogate pair fails here, not later.</summary>
    private static bool WellFormed(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o)
                    if (!Text(key) || !WellFormed(child))
                        return false;
                return true;
            case JsonArray a:
                foreach (var child in a)
                    if (!WellFormed(child))
                        return false;
                return true;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                return Text(v.GetValue<string>());
            default:
                return true;
        }
    }

    private static bool Text(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                i++;
            else if (char.IsSurrogate(s[i]))
                return false;
        }
        return true;
    }

    /// <summary>At most <see cref="MaxBytes"/> bytes of a regular file; null when there is none or it was moved aside.</summary>
    private byte[]? ReadBytes(string notOurs)
    {
        if (FilePath == null)
            return null;
        try
        {
            var entry = GuardedFile.EntryAt(FilePath);
            if (entry is GuardedFile.Entry.Missing or GuardedFile.Entry.LinkToNothing)
                // A link to nowhere holds nothing; the next save puts a file in its place.
                return null;
            if (entry == GuardedFile.Entry.Folder)
            {
                MoveAside(GuardedFile.Describe(entry));
                return null;
            }
            // Never waits on a pipe; a file's stated size is not trusted (files of the system's own report none and
            // never end), so no more than the cap and one byte is ever read.
            using var stream = GuardedFile.OpenRead(FilePath, out _);
            if (stream == null)
            {
                MoveAside(entry == GuardedFile.Entry.Link ? "is a link to something that is not a regular file" : GuardedFile.Describe(entry));
                return null;
            }
            var bytes = new byte[MaxBytes + 1];
            var length = 0;
            int n;
            while (length < bytes.Length && (n = stream.Read(bytes, length, bytes.Length - length)) > 0)
                length += n;
            if (length > MaxBytes)
            {
                MoveAside(notOurs);
                return null;
            }
            return bytes[..length];
        }
        catch (FileNotFoundException)
        {
            // Gone between the look and the open: nothing to read.
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            MoveAside("may not be read by this user");
        }
        catch (IOException e)
        {
            MoveAside("cannot be read (" + e.Message.TrimEnd('.') + ")");
        }
        return null;
    }

    /// <summary>Moves the file aside for a reason the log gives.</summary>
    public void MoveAside(string why)
    {
        if (FilePath == null)
            return;
        onDisk = null;
        try
        {
            var aside = GuardedFile.MoveAside(FilePath, clock());
            log?.Log($"{what} {FilePath} {why}; moved to {aside}; {fallback}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"{what} {FilePath} {why} and could not be moved aside ({e.Message.TrimEnd('.')}); {fallback}.");
        }
    }

    /// <summary>The object as the serializer's defaults would write it, without its reflection.</summary>
    internal static byte[] Bytes(JsonObject obj)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
            obj.WriteTo(writer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Stores <paramref name="obj"/>; true when it is on disk (written now, or already there).</summary>
    public bool Write(JsonObject obj)
    {
        if (FilePath == null || directory == null)
            return false;
        var bytes = Bytes(obj);
        if (onDisk != null && bytes.AsSpan().SequenceEqual(onDisk) && GuardedFile.EntryAt(FilePath) == GuardedFile.Entry.Regular)
            return true;
        var tmp = FilePath + ".tmp";
        try
        {
            // The data folder, should it be gone since the start: made again for its owner alone, as at the start.
            GuardedFile.CreatePrivateDirectory(directory);
            // A file left by a killed run is removed; anything else at the name is moved aside, never written
            // through: the file is made afresh, and the make fails rather than open whatever stands at the name.
            if (GuardedFile.FreeScratchName(tmp, clock()) is { } moved)
                log?.Log($"{what} {moved}.");
            using (var s = GuardedFile.CreatePrivate(tmp))
            {
                s.Write(bytes);
                s.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            GuardedFile.FlushDirectory(directory);
            onDisk = bytes;
            saveFailing = false;
            return true;
        }
        // A write past the system's file-size limit comes back as an argument fault.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            onDisk = null;
            // Every write of a read-only folder fails alike: one line until a save works again.
            if (!saveFailing)
                log?.Log($"{saved} could not be saved to {FilePath} ({e.Message.TrimEnd('.')}){lossNote}.");
            saveFailing = true;
            SaveHasFailed = true;
            failures?.Report();
            return false;
        }
    }
}
