using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// The C heap that pictures pass through: a decoded PNG, a glyph atlas being built, the GL driver's copy of a
/// texture. Left alone, glibc raises its threshold for mapping big blocks on their own after the first one is
/// freed, and from then on every freed picture stays in the heap, growing the process for good.
/// </summary>
internal static unsafe class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int TrimThreshold = -1;
    private const int ArenaMax = -8;

    /// <summary>Blocks of 1 MiB and more are mapped on their own and returned when freed (glibc only; elsewhere nothing).</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)
            || !NativeLibrary.TryGetExport(libc, "mallopt", out var fn))
            return;
        var mallopt = (delegate* unmanaged[Cdecl]<int, int, int>)fn;
        mallopt(MmapThreshold, 1024 * 1024);
        mallopt(TrimThreshold, 2 * 1024 * 1024);
        // The GL rasteriser's many threads would each get a heap of their own, each keeping its own free space.
        mallopt(ArenaMax, 2);
    }
}
