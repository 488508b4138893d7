using System.Globalization;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>
/// The debug log: appends time-stamped lines to a file and, in scripted runs, echoes each line as it is.
/// A log that cannot be written never stops the game; a link or a pipe at its name is not written through.
/// </summary>
internal sealed class FileLog : IDebugLog, IDisposable
{
    private readonly object gate = new();
    private readonly TextWriter? echo;
    private StreamWriter? writer;

    /// <param name="file">The log file, or null for a run that has no folder to keep it in.</param>
    public FileLog(string? file, TextWriter? echo)
    {
        FilePath = file;
        this.echo = echo;
        if (file == null)
            return;
        try
        {
            GuardedFile.CreatePrivateDirectory(Path.GetDirectoryName(file)!);
            writer = new StreamWriter(GuardedFile.OpenAppend(file)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
        }
    }

    public string? FilePath { get; }

    public void Log(string line)
    {
        lock (gate)
        {
            echo?.WriteLine(line);
            Write(line);
        }
    }

    /// <summary>A line for the file only (native library messages, crash details), never echoed.</summary>
    public void Detail(string line)
    {
        lock (gate)
            Write(line);
    }

    private void Write(string line)
    {
        if (writer == null)
            return;
        try
        {
            writer.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line);
        }
        // A write past the system's file-size limit comes back as an argument fault.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentOutOfRangeException)
        {
            writer = null;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
