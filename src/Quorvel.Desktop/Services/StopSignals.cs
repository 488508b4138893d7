using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Services;

/// <summary>
/// A logout, a closing terminal or a shutdown (SIGHUP, SIGINT, SIGTERM) ends the game as its window's close button
/// does: the loop sees the request and the run winds down, saving what it saves on the way out. A write past the
/// system's file-size limit (SIGXFSZ) fails as a write, not as the end of the process.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private const int SigHup = 1;
    private const int SigInt = 2;
    private const int SigTerm = 15;
    private const int SigXfsz = 25;

    private readonly CancellationTokenSource stop = new();
    private readonly List<PosixSignalRegistration> registrations = new();
    private int signal;

    public StopSignals()
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (var s in new[] { PosixSignal.SIGHUP, PosixSignal.SIGINT, PosixSignal.SIGTERM })
            registrations.Add(PosixSignalRegistration.Create(s, OnStop));
        // Linux numbers it 25 on every architecture the game ships for, as macOS does.
        registrations.Add(PosixSignalRegistration.Create((PosixSignal)SigXfsz, c => c.Cancel = true));
    }

    public CancellationToken Token => stop.Token;

    /// <summary>The exit code for a run that a signal ended: 0 for a request to stop, as the shell's for the others.</summary>
    public int? ExitCode => Volatile.Read(ref signal) switch
    {
        0 => null,
        SigTerm => 0,
        var n => 128 + n,
    };

    private void OnStop(PosixSignalContext context)
    {
        context.Cancel = true;
        var number = context.Signal switch
        {
            PosixSignal.SIGHUP => SigHup,
            PosixSignal.SIGINT => SigInt,
            _ => SigTerm,
        };
        Interlocked.CompareExchange(ref signal, number, 0);
        stop.Cancel();
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
    }
}
