using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using System.Runtime.CompilerServices;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Sleeps until the player does something or a moment comes, whichever is first: on a still screen the loop need not
/// wake sixty times a second to learn that nothing happened. The library's own event wait has no timeout, so a thread
/// of ours ends it at the moment by sending the window an empty message. X11 only (the window found by the process
/// that made it); elsewhere there is none, and the loop keeps its pace.
/// </summary>
internal sealed unsafe partial class EventWait : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int XaCardinal = 6;

    private readonly IntPtr display;
    private readonly nuint window;
    private readonly Thread waker;
    private readonly object gate = new();
    // The moment the waiting loop is to be woken at (Stopwatch ticks), or 0 while it is not waiting.
    private long wakeAt;
    private bool sent;
    private bool closing;

    private EventWait(IntPtr display, nuint window)
    {
        this.display = display;
        this.window = window;
        waker = new Thread(Wake) { IsBackground = true, Name = "Event wait" };
        waker.Start();
    }

    /// <summary>The waiter for this process's window, or null where there is no X11 display or the window is not found.</summary>
    public static EventWait? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            // Another client's window may go while it is looked at: its error is no fault of ours.
            var before = XSetErrorHandler(&Ignore);
            nuint found;
            try
            {
                found = Find(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", false), (ulong)Environment.ProcessId, 0);
                XSync(display, false);
            }
            finally
            {
                XSetErrorHandler(before);
            }
            if (found != 0)
                return new EventWait(display, found);
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [UnmanagedCallersOnly]
    private static int Ignore(IntPtr display, IntPtr error) => 0;

    private static nuint Find(IntPtr display, nuint at, nuint pidAtom, ulong pid, int depth)
    {
        if (XGetWindowProperty(display, at, pidAtom, 0, 1, false, XaCardinal, out _, out var format, out var items, out _, out var data) == 0
            && data != IntPtr.Zero)
        {
            var owner = format == 32 && items == 1 ? (ulong)Marshal.ReadIntPtr(data) : 0;
            XFree(data);
            if (owner == pid)
                return at;
        }
        // The window itself, or inside a window manager's frame round it.
        if (depth >= 3 || XQueryTree(display, at, out _, out _, out var children, out var count) == 0)
            return 0;
        nuint hit = 0;
        for (var i = 0; i < count && hit == 0; i++)
            hit = Find(display, ((nuint*)children)[i], pidAtom, pid, depth + 1);
        if (children != IntPtr.Zero)
            XFree(children);
        return hit;
    }

    /// <summary>
    /// Reads input after a frame as the poll does, but first waits for some for up to <paramref name="seconds"/>.
    /// True when something of the window's came before the time was up.
    /// </summary>
    // The still screen's own calls are compiled once, at full speed: at a few wakes a second the runtime's tiering
    // would otherwise be compiling them again, on a thread of its own, long into the rest.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Until(double seconds)
    {
        lock (gate)
        {
            wakeAt = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
            sent = false;
            Monitor.PulseAll(gate);
        }
        Raylib.EnableEventWaiting();
        Raylib.PollInputEvents();
        Raylib.DisableEventWaiting();
        lock (gate)
        {
            wakeAt = 0;
            Monitor.PulseAll(gate);
            // A message sent too late to matter is read with the next poll.
            return !sent;
        }
    }

    /// <summary>Ends a wait at once (work posted from another thread); safe from any thread, and nothing when none waits.</summary>
    public void WakeNow()
    {
        lock (gate)
            if (wakeAt != 0)
            {
                wakeAt = Stopwatch.GetTimestamp();
                Monitor.PulseAll(gate);
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Wake()
    {
        lock (gate)
            while (!closing)
            {
                if (wakeAt == 0 || sent)
                {
                    Monitor.Wait(gate);
                    continue;
                }
                var left = wakeAt - Stopwatch.GetTimestamp();
                if (left > 0)
                {
                    // Whole milliseconds, rounded up: a wait shorter than the clock's tick would return at once, over and over.
                    Monitor.Wait(gate, (int)Math.Ceiling(left * 1000.0 / Stopwatch.Frequency));
                    continue;
                }
                var message = new XClientMessageEvent { Type = ClientMessage, Window = window, Format = 32 };
                XSendEvent(display, window, false, 0, ref message);
                XFlush(display);
                sent = true;
            }
    }

    /// <summary>Also before the window closes: nothing is sent to a window that is gone.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closing)
                return;
            closing = true;
            Monitor.PulseAll(gate);
        }
        waker.Join();
        XCloseDisplay(display);
    }

    // XClientMessageEvent as Xlib lays it out on 64-bit systems, padded to the size of XEvent.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nuint type, out nuint actualType, out int actualFormat, out nuint items,
        out nuint bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint mask,
        ref XClientMessageEvent e);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
}
