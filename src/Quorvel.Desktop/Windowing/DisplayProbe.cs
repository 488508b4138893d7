using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Whether a window can be opened at all. The native library's X11-only window layer crashes, rather than failing,
/// when it cannot reach the display, so on Linux the display is tried first with libX11 itself.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return false;
            var display = ((delegate* unmanaged[Cdecl]<sbyte*, nint>)open)(null);
            if (display == 0)
                return false;
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
