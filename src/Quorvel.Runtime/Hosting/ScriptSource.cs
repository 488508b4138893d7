using System.Collections.Concurrent;
using System.Text;

namespace Quorvel.Runtime;

/// <summary>One line of a script as read: its text, or only its first characters when it ran past the limit.</summary>
public readonly record struct ScriptLine(string Text, bool TooLong);

/// <summary>
/// A script's lines as they arrive, read on a thread of their own: a pipe that stays open runs each line when it
/// comes, and only a few hundred short lines are ever held, however much is sent. A line past
/// <see cref="MaxLineChars"/> is kept as its first characters and marked, the rest passed over unread.
/// </summary>
public sealed class ScriptSource : IDisposable
{
    /// <summary>Far above any command; a longer line is refused.</summary>
    public const int MaxLineChars = 4096;
    private const int HeldLines = 256;

    private readonly BlockingCollection<ScriptLine> lines = new(HeldLines);
    private readonly CancellationToken stop;
    private readonly TextReader reader;
    private volatile string? error;

    /// <param name="stop">Ends the script where it stands, however long the source keeps it waiting.</param>
    public ScriptSource(TextReader reader, CancellationToken stop = default)
    {
        this.reader = reader;
        this.stop = stop;
        new Thread(Read) { IsBackground = true, Name = "script reader" }.Start();
    }

    /// <summary>Why reading stopped before the end, in a few words; null while it goes well or after a clean end.</summary>
    public string? Error => error;

    /// <summary>The lines in order, each as soon as it is there; ends at the end of the input or when stopped.</summary>
    public IEnumerable<ScriptLine> Lines()
    {
        while (true)
        {
            ScriptLine line;
            try
            {
                if (!lines.TryTake(out line, Timeout.Infinite, stop))
                    yield break;
            }
            catch (Exception e) when (e is OperationCanceledException or InvalidOperationException)
            {
                // Stopped, or the input ended (adding completed) with nothing left.
                yield break;
            }
            yield return line;
        }
    }

    private void Read()
    {
        var text = new StringBuilder();
        var tooLong = false;
        var buffer = new char[4096];
        try
        {
            int n;
            while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                for (var i = 0; i < n; i++)
                {
                    var c = buffer[i];
                    if (c == '\n')
                    {
                        Add(text, tooLong);
                        tooLong = false;
                        continue;
                    }
                    if (text.Length < MaxLineChars)
                        text.Append(c);
                    else
                        tooLong = true;
                }
            }
            if (text.Length > 0 || tooLong)
                Add(text, tooLong);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            error = e.Message.TrimEnd('.');
        }
        finally
        {
            lines.CompleteAdding();
        }
    }

    private void Add(StringBuilder text, bool tooLong)
    {
        var line = text.ToString();
        text.Clear();
        // A line ended by a carriage return as well, as Windows editors write them.
        if (!tooLong && line.EndsWith('\r'))
            line = line[..^1];
        lines.Add(new ScriptLine(line, tooLong), stop);
    }

    public void Dispose() => reader.Dispose();
}
