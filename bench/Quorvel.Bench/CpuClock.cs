using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorvel.Bench;

/// <summary>
/// CPU time in nanoseconds. On Linux straight from the kernel's per-process and per-thread clocks, which count to
/// the nanosecond; Process.TotalProcessorTime there only counts 10 ms ticks, too coarse for one frame.
/// </summary>
internal static partial class CpuClock
{
    private const int ProcessClock = 2;
    private const int ThreadClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool Precise = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ProcessClock, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Whether the figures come from the precise clocks (else from the runtime's coarser counters).</summary>
    public static bool IsPrecise => Precise;

    /// <summary>Every thread of the process: the frame loop, the GL rasteriser's workers, the collector.</summary>
    public static long ProcessNanoseconds()
    {
        if (Precise && ClockGetTime(ProcessClock, out var t) == 0)
            return t.Seconds * 1_000_000_000 + t.Nanoseconds;
        return Process.GetCurrentProcess().TotalProcessorTime.Ticks * 100;
    }

    /// <summary>The calling thread only.</summary>
    public static long ThreadNanoseconds()
    {
        if (Precise && ClockGetTime(ThreadClock, out var t) == 0)
            return t.Seconds * 1_000_000_000 + t.Nanoseconds;
        return 0;
    }
}
