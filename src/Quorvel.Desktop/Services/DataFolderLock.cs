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

    /// <summary>
    /// The held lock, or null. A folder where no lock can be made (read-only, say) is played without one: such a
    /// run cannot save, so it cannot spoil another's saves either.
    /// </summary>
    public static IDisposable? Take(string dataDir, out bool alreadyRunning)
    {
        alreadyRunning = false;
        try
        {
            Directory.CreateDirectory(dataDir);
            var held = GuardedFile.TryLock(Path.Combine(dataDir, FileName));
            alreadyRunning = held == null;
            return held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
