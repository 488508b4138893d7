using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Whether a window can be opened at all. The native library's X11-only window layer crashes, rather than failing,
/// when it cannot reach the display or the display has no OpenGL, so on Linux the display is tried first with
/// libX11 itself.
/// </summary>
internal static unsafe class DisplayProbe
{
    public const string NoDisplayMessage = "Quorvel needs a display; none was found. Run it on a desktop, or with --headless.";

    public const string NoOpenGlMessage =
        "Quorvel needs OpenGL, which this display does not support. Run it on another display, or with --headless.";

    public const string NoX11Message =
        "Quorvel needs the X11 library libX11.so.6, which is not installed; on Debian or Ubuntu, install the package libx11-6.";

    public const string NoLibGlMessage =
        "Quorvel needs the OpenGL library libGL.so.1, which is not installed; on Debian or Ubuntu, install the package libgl1.";

    // Held for the whole run once a window can be opened: an X server whose last client leaves resets itself (a
    // virtual display, a bare session), and a window opened during that reset finds no display and crashes the
    // native library.
    private static nint heldDisplay;

    /// <summary>Null when a window can be opened; otherwise the sentence that says why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (heldDisplay != 0)
            return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return NoDisplayMessage;
        if (MissingLibrary(CanLoad) is { } missing)
            return missing;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return NoX11Message;
        var display = (nint)0;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return NoDisplayMessage;
            display = ((delegate* unmanaged[Cdecl]<sbyte*, nint>)open)(null);
            if (display == 0)
                return NoDisplayMessage;
            if (!HasOpenGl(x11, display))
            {
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
                display = 0;
                return NoOpenGlMessage;
            }
            heldDisplay = display;
            return null;
        }
        finally
        {
            if (display == 0)
                NativeLibrary.Free(x11);
        }
    }

    /// <summary>
    /// The sentence for the first library that the window layer cannot do without and the system lacks, or null. The
    /// window layer opens libX11 and then GLX's library (libglvnd's libGLX, else libGL) by name, so a missing one
    /// would otherwise look like a missing display.
    /// </summary>
    internal static string? MissingLibrary(Func<string, bool> canLoad)
    {
        if (!canLoad("libX11.so.6"))
            return NoX11Message;
        if (!canLoad("libGLX.so.0") && !canLoad("libGL.so.1"))
            return NoLibGlMessage;
        return null;
    }

    private static bool CanLoad(string name)
    {
        if (!NativeLibrary.TryLoad(name, out var handle))
            return false;
        NativeLibrary.Free(handle);
        return true;
    }

    // GLX must be there, and a true-colour visual for it to draw on: an 8-bit palette screen has none.
    private static bool HasOpenGl(nint x11, nint display)
    {
        if (!NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XMatchVisualInfo", out var match))
            return false;
        int opcode, firstEvent, firstError;
        var name = "GLX\0"u8;
        fixed (byte* n = name)
        {
            if (((delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)query)(display, n, &opcode, &firstEvent, &firstError) == 0)
                return false;
        }
        var screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display);
        const int trueColor = 4;
        // XVisualInfo is 64 bytes on 64-bit systems; room to spare.
        var info = stackalloc byte[256];
        foreach (var depth in new[] { 24, 32, 30, 16, 15 })
            if (((delegate* unmanaged[Cdecl]<nint, int, int, int, byte*, int>)match)(display, screen, depth, trueColor, info) != 0)
                return true;
        return false;
    }
}
