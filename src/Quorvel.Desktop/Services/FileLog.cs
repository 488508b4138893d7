using System.Globalization;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>
/// The debug log: appends time-stamped lines to a file and, in scripted runs, echoes each line as it is.
/// A log that cannot be written never stops the game.
/// </summary>
internal sealed class FileLog : IDebugLog, IDisposable
{
    private readonly object gate = new();
    private readonly TextWriter? echo;
    private StreamWriter? writer;

    public FileLog(string file, TextWriter? echo)
    {
        FilePath = file;
        this.echo = echo;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            writer = new StreamWriter(new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
        }
    }

    public string FilePath { get; }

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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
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
