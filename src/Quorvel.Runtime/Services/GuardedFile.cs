using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quorvel.Runtime;

/// <summary>
/// Opens the game's own files in a folder that anyone may have filled: a pipe or a device never blocks the open, a
/// link is never followed where the game writes, and anything but a regular file is told apart. Windows has none
/// of these traps at plain file names, so there the ordinary calls serve.
/// </summary>
public static class GuardedFile
{
    public enum Kind { Regular, NotRegular }

    private static readonly bool Posix = !OperatingSystem.IsWindows();
    private static readonly bool Linux = OperatingSystem.IsLinux();

    // Flag values differ between kernels and, for two of them, between Linux architectures.
    private static readonly bool ArmLayout = RuntimeInformation.ProcessArchitecture
        is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le;
    private static readonly int ONonBlock = Linux ? 0x800 : 0x4;
    private static readonly int OAppend = Linux ? 0x400 : 0x8;
    private static readonly int ONoCtty = Linux ? 0x100 : 0x20000;
    private static readonly int OCloExec = Linux ? 0x80000 : 0x1000000;
    private static readonly int ONoFollow = Linux ? (ArmLayout ? 0x8000 : 0x20000) : 0x100;
    private static readonly int ODirectory = Linux ? (ArmLayout ? 0x4000 : 0x10000) : 0x100000;
    private const int ORdOnly = 0;
    private const int OWrOnly = 1;
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;

    static GuardedFile()
    {
        NativeLibrary.SetDllImportResolver(typeof(GuardedFile).Assembly, (name, _, _) =>
        {
            if (name != "libc")
                return 0;
            var candidates = OperatingSystem.IsMacOS() ? new[] { "/usr/lib/libSystem.B.dylib" } : new[] { "libc.so.6", "libc.so" };
            foreach (var c in candidates)
                if (NativeLibrary.TryLoad(c, out var lib))
                    return lib;
            return 0;
        });
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading without waiting on a pipe or a device; null, with the kind, when it
    /// is not a regular file. A missing file throws <see cref="FileNotFoundException"/>.
    /// </summary>
    public static FileStream? OpenRead(string path, out Kind kind)
    {
        kind = Kind.Regular;
        if (!Posix)
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var fd = Open(path, ORdOnly | ONonBlock | ONoCtty | OCloExec);
        return Adopt(fd, path, FileAccess.Read, out kind);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it when missing; never through a link, never blocking.
    /// Anything but a regular file throws <see cref="IOException"/>.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (!Posix)
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        CreateIfMissing(path);
        var fd = Open(path, OWrOnly | OAppend | ONoFollow | ONonBlock | ONoCtty | OCloExec);
        var stream = Adopt(fd, path, FileAccess.Write, out _)
            ?? throw new IOException($"{path} is not a regular file.");
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>
    /// Takes the lock on <paramref name="path"/> (created when missing) for as long as the returned handle lives; the
    /// system drops it when the process ends, however it ends. Null when another process holds it.
    /// </summary>
    public static IDisposable? TryLock(string path)
    {
        if (!Posix)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
            {
                return null;
            }
        }
        CreateIfMissing(path);
        var fd = Open(path, ORdOnly | ONoFollow | ONonBlock | ONoCtty | OCloExec);
        var stream = Adopt(fd, path, FileAccess.Read, out _) ?? throw new IOException($"{path} is not a regular file.");
        if (flock(fd.DangerousGetHandle().ToInt32(), LockExclusive | LockNoWait) == 0)
            return stream;
        var errno = Marshal.GetLastPInvokeError();
        stream.Dispose();
        // EWOULDBLOCK on Linux and on macOS.
        if (errno is 11 or 35)
            return null;
        throw new IOException($"{path} cannot be locked (error {errno}).");
    }

    /// <summary>Flushes a folder's entries to disk, so a rename in it survives a power cut; failures are ignored.</summary>
    public static void FlushDirectory(string directory)
    {
        if (!Posix)
            return;
        var fd = open(directory, ORdOnly | ODirectory | OCloExec);
        if (fd < 0)
            return;
        fsync(fd);
        close(fd);
    }

    private static SafeFileHandle Open(string path, int flags)
    {
        var fd = open(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT
            if (errno == 2)
                throw new FileNotFoundException($"{path} does not exist.", path);
            // EACCES, EPERM
            if (errno is 13 or 1)
                throw new UnauthorizedAccessException($"{path} may not be opened.");
            throw new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)}).", errno);
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static FileStream? Adopt(SafeFileHandle fd, string path, FileAccess access, out Kind kind)
    {
        kind = IsRegular(fd) ? Kind.Regular : Kind.NotRegular;
        if (kind != Kind.Regular)
        {
            fd.Dispose();
            return null;
        }
        try
        {
            return new FileStream(fd, access, bufferSize: 0);
        }
        catch
        {
            fd.Dispose();
            throw new IOException($"{path} cannot be used.");
        }
    }

    // Only where the status call has one layout for every architecture (statx); elsewhere the caller's size cap and
    // the non-blocking open stand in.
    private static bool IsRegular(SafeFileHandle fd)
    {
        if (!Linux)
            return true;
        var buffer = new byte[256];
        const int emptyPath = 0x1000;
        const uint typeField = 1;
        try
        {
            if (statx(fd.DangerousGetHandle().ToInt32(), "", emptyPath, typeField, buffer) != 0)
                return true;
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
        var mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & 0xF000) == 0x8000;
    }

    // O_CREAT|O_EXCL: makes a new file and never goes through a link or any other existing name.
    private static void CreateIfMissing(string path)
    {
        try
        {
            new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite).Dispose();
        }
        catch (IOException) when (Path.Exists(path) || new FileInfo(path).LinkTarget != null)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
