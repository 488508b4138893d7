using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>
/// One copy of the game per data folder. The lock is the system's own on an open file, so a copy that was killed
/// leaves nothing behind that could keep the next one out.
/// </summary>
internal static class DataFolderLock
{
    public const string FileName = "quorvel.lock";

    public static string AlreadyRunningMessage(string dataDir) =>
        $"Quorvel is already running on the data folder {dataDir}; close that copy first.";

    public static string NoLockMessage(string dataDir, string problem) =>
        $"Quorvel cannot lock its data folder {dataDir} ({problem}), so it does not start: another copy may be playing there.";

    /// <summary>How taking the lock went.</summary>
    /// <param name="Held">The lock, held until disposed; null when there is none.</param>
    /// <param name="Refusal">The one sentence to say when the game must not start; null when it may.</param>
    /// <param name="Notes">Lines for the log: what was moved aside.</param>
    public sealed record Outcome(IDisposable? Held, string? Refusal, bool AlreadyRunning, IReadOnlyList<string> Notes);

    /// <summary>
    /// Takes the folder's lock, making the folder (for its owner alone) when it is missing. A folder where this user
    /// can make nothing (read-only, say) is played without a lock: such a run cannot save, so it cannot spoil another's
    /// saves either. Anywhere else the lock is had, or the start is refused.
    /// </summary>
    public static Outcome Take(string dataDir, Func<DateTime>? clock = null)
    {
        var notes = new List<string>();
        try
        {
            GuardedFile.CreatePrivateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Outcome(null, null, false, notes);
        }
        if (!GuardedFile.CanWriteIn(dataDir))
            return new Outcome(null, null, false, notes);
        var result = GuardedFile.TakeLock(Path.Combine(dataDir, FileName), clock ?? (() => DateTime.Now),
            (path, why, aside) => notes.Add($"Lock file {path} {why}; moved to {aside}; a fresh lock is taken."));
        if (result.Handle != null)
            return new Outcome(result.Handle, null, false, notes);
        return result.HeldElsewhere
            ? new Outcome(null, AlreadyRunningMessage(dataDir), true, notes)
            : new Outcome(null, NoLockMessage(dataDir, result.Problem ?? "no reason given"), false, notes);
    }
}
