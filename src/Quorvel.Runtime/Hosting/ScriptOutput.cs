using System.Text;

namespace Quorvel.Runtime;

/// <summary>
/// A scripted run's standard output. When the reader has gone away (a closed pipe), writing stops quietly and
/// <see cref="Closed"/> tells the script to end, instead of the run dying of the write error.
/// </summary>
public sealed class ScriptOutput(TextWriter inner) : TextWriter
{
    private readonly object gate = new();

    public bool Closed { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));

    public override void Write(string? value) => Guard(() => inner.Write(value));

    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        lock (gate)
        {
            if (Closed)
                return;
            try
            {
                write();
            }
            // A closed descriptor comes back as access denied, a broken pipe as an I/O error.
            // A file past the system's size limit comes back as an argument fault.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentOutOfRangeException)
            {
                Closed = true;
            }
        }
    }
}
