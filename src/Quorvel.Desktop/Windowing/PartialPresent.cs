using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Shows a part of the window's buffer without swapping it (GLX_MESA_copy_sub_buffer): the buffer then still holds
/// the whole picture, so the next frame that changes only a blinking cursor need draw and show only around it. A
/// swap leaves the buffer's contents undefined, so after one the first such frame is drawn whole and shown whole.
/// Where the extension is missing (or off X11) there is none, and every frame is swapped.
/// </summary>
internal sealed unsafe partial class PartialPresent
{
    private const string Gl = "libGL.so.1";
    private readonly IntPtr display;
    private readonly nuint drawable;
    private readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copy;

    private PartialPresent(IntPtr display, nuint drawable, delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = copy;
    }

    /// <summary>Whether the window's buffer holds the picture last shown (the last present was a copy, not a swap).</summary>
    public bool Holds { get; private set; }

    /// <summary>For the window whose drawing context is current on this thread; null where a part cannot be shown.</summary>
    public static PartialPresent? Open()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == 0)
                return null;
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
                return null;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == IntPtr.Zero ? null : new PartialPresent(display, drawable, (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Shows <paramref name="part"/> of the drawn buffer (framebuffer pixels from the top-left); the buffer keeps its picture.</summary>
    public void Show(Rectangle part)
    {
        Rlgl.DrawRenderBatchActive();
        glFlush();
        var height = Raylib.GetRenderHeight();
        var x = (int)MathF.Floor(part.X);
        var y = (int)MathF.Floor(part.Y);
        var w = (int)MathF.Ceiling(part.X + part.Width) - x;
        var h = (int)MathF.Ceiling(part.Y + part.Height) - y;
        copy(display, drawable, x, height - (y + h), w, h);
        Holds = true;
    }

    /// <summary>Shows the whole drawn buffer, which keeps its picture.</summary>
    public void ShowWhole() => Show(new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

    /// <summary>The buffer was swapped: what it holds is undefined.</summary>
    public void Swapped() => Holds = false;

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport(Gl)]
    private static partial void glFlush();

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);
}
