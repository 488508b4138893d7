using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Quorvel.Desktop.Services;

/// <summary>
/// Sends the native library's warnings and errors to the log file instead of standard output, where scripted runs
/// print their results. The C library formats the message, as the native side hands over a printf format.
/// </summary>
internal static unsafe class NativeLog
{
    private static FileLog? target;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> vsnprintf;
    private static readonly List<string> Recent = new();
    private static int alsaLines;

    public static void Install(FileLog log)
    {
        target = log;
        vsnprintf = FindFormatter();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>The lines reported since the last call (shader compile errors and the like).</summary>
    public static List<string> TakeRecent()
    {
        lock (Recent)
        {
            var lines = Recent.ToList();
            Recent.Clear();
            return lines;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text;
            if (vsnprintf != null)
            {
                const int size = 4096;
                var buffer = stackalloc byte[size];
                var n = vsnprintf(buffer, size, format, args);
                text = n < 0 ? "" : Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            }
            else
                text = new string(format);
            // Tall brackets in a CJK font trip this on every atlas build; it means nothing.
            if (text.Contains("bigger than expected font size", StringComparison.Ordinal))
                return;
            var line = ((TraceLogLevel)level).ToString().ToLowerInvariant() + ": " + text.TrimEnd();
            lock (Recent)
            {
                Recent.Add(line);
                if (Recent.Count > 200)
                    Recent.RemoveAt(0);
            }
            target?.Detail("raylib " + line);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    /// <summary>
    /// Sends the ALSA library's own complaints (it prints them on standard error when there is no sound card) to the
    /// log file instead.
    /// </summary>
    public static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)
            || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
            return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            // The message's own arguments are variadic and out of reach; the place says enough, and a few suffice.
            if (++alsaLines <= 3)
                target?.Detail($"alsa: {new string(function)} ({new string(file)}:{line}) error {error}: {new string(format)}");
        }
        catch
        {
        }
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        string[] libraries = OperatingSystem.IsWindows() ? new[] { "msvcrt.dll", "ucrtbase.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/usr/lib/libSystem.B.dylib", "libSystem.dylib" }
            : new[] { "libc.so.6", "libc.so", "libc" };
        foreach (var name in libraries)
            if (NativeLibrary.TryLoad(name, out var lib))
                foreach (var export in new[] { "vsnprintf", "_vsnprintf" })
                    if (NativeLibrary.TryGetExport(lib, export, out var fn))
                        return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)fn;
        return null;
    }
}
