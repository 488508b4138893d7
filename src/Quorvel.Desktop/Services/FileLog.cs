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
        var moved = new List<string>();
        try
        {
            GuardedFile.CreatePrivateDirectory(Path.GetDirectoryName(file)!);
            writer = new StreamWriter(GuardedFile.OpenAppend(file, movedAside: moved.Add)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
        }
        foreach (var line in moved)
            Log("Log file " + line + ".");
    }

    public string? FilePath { get; }

    public void Log(string line)
    {
        lock (gate)
        {
            echo?.WriteLine(OneLine(line));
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
            writer.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + OneLine(line));
        }
        // A write past the system's file-size limit comes back as an argument fault.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentOutOfRangeException)
        {
            writer = null;
        }
    }

    /// <summary>A line break in a name the line quotes (a path may hold one) would forge a line of the log's own.</summary>
    internal static string OneLine(string line)
    {
        if (!line.AsSpan().ContainsAnyInRange('\0', '\x1F') && !line.Contains('\x7F'))
            return line;
        var b = new System.Text.StringBuilder(line.Length + 8);
        foreach (var c in line)
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                < ' ' or '\x7F' => "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        return b.ToString();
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
