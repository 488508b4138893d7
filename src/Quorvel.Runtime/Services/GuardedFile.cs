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
    /// Opens <paramref name="path"/> for appending, creating it (for its owner alone) when missing; never through a
    /// link, never blocking. Anything but a regular file throws <see cref="IOException"/>; a file with another name
    /// besides this one (a hard link) is moved aside, told to <paramref name="movedAside"/>, and a fresh one made.
    /// </summary>
    public static FileStream OpenAppend(string path, Func<DateTime>? clock = null, Action<string>? movedAside = null)
    {
        if (!Posix)
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        for (var round = 0; ; round++)
        {
            CreateIfMissing(path, OwnerReadWrite);
            var fd = Open(path, OWrOnly | OAppend | ONoFollow | ONonBlock | ONoCtty | OCloExec);
            if (HasOtherNames(fd))
            {
                fd.Dispose();
                if (round > 2)
                    throw new IOException($"{path} keeps being replaced by a file with other names.");
                movedAside?.Invoke($"{path} has other names besides this one (a hard link); moved to {MoveAside(path, (clock ?? (() => DateTime.Now))())}");
                continue;
            }
            var stream = Adopt(fd, path, FileAccess.Write, out _)
                ?? throw new IOException($"{path} is not a regular file.");
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
    }

    /// <summary>What stands at a name, the name itself looked at (a link is not followed).</summary>
    public enum Entry { Missing, Regular, Folder, Link, LinkToNothing, Pipe, Device, Socket }

    public static Entry EntryAt(string path)
    {
        if (Linux)
        {
            var buffer = new byte[256];
            const int atCwd = -100;
            const int noFollow = 0x100;
            try
            {
                // Nothing there, or nothing this user can see (a folder on the way that is a file, or closed).
                if (statx(atCwd, path, noFollow, 1, buffer) != 0)
                    return Entry.Missing;
            }
            catch (EntryPointNotFoundException)
            {
                return PortableEntryAt(path);
            }
            return (BitConverter.ToUInt16(buffer, 28) & 0xF000) switch
            {
                0x8000 => Entry.Regular,
                0x4000 => Entry.Folder,
                // The library's own checks call a link to nothing a file; the system's, following it, does not.
                0xA000 => statx(atCwd, path, 0, 1, buffer) == 0 ? Entry.Link : Entry.LinkToNothing,
                0x1000 => Entry.Pipe,
                0xC000 => Entry.Socket,
                _ => Entry.Device,
            };
        }
        return PortableEntryAt(path);
    }

    // Without a status call of one layout, the library's own checks tell links and folders apart, not pipes.
    private static Entry PortableEntryAt(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
            return info.ResolveLinkTarget(returnFinalTarget: true) is { } target && Path.Exists(target.FullName) ? Entry.Link : Entry.LinkToNothing;
        if (Directory.Exists(path))
            return Entry.Folder;
        return File.Exists(path) ? Entry.Regular : Entry.Missing;
    }

    /// <summary>What is wrong with an entry, in words that follow a file's name ("is a pipe").</summary>
    public static string Describe(Entry entry) => entry switch
    {
        Entry.Folder => "is a folder",
        Entry.Link => "is a link",
        Entry.LinkToNothing => "is a link to nothing",
        Entry.Pipe => "is a pipe",
        Entry.Device => "is a device",
        Entry.Socket => "is a socket",
        Entry.Missing => "is missing",
        _ => "is a file",
    };

    /// <summary>
    /// Renames whatever stands at <paramref name="path"/> (the name itself, never what a link leads to) to a free
    /// name stamped with <paramref name="at"/>, and returns that name. Throws when it cannot be moved.
    /// </summary>
    public static string MoveAside(string path, DateTime at)
    {
        var stem = path + ".broken-" + at.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = stem;
        for (var n = 1; EntryAt(aside) != Entry.Missing; n++)
        {
            if (n > 999)
                throw new IOException($"{path} has no free name to be moved to.");
            aside = stem + "~" + n;
        }
        if (!Posix)
        {
            if (Directory.Exists(path))
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            return aside;
        }
        // The system's rename alone: the library's move falls back to copying, which opens (and waits on) a pipe.
        if (rename(path, aside) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is 13 or 1)
                throw new UnauthorizedAccessException($"{path} may not be moved ({Marshal.GetPInvokeErrorMessage(errno)}).");
            throw new IOException($"{path} cannot be moved ({Marshal.GetPInvokeErrorMessage(errno)}).", errno);
        }
        return aside;
    }

    /// <summary>
    /// Frees a temporary name before a fresh file is made there: a leftover file is removed, anything else (a folder,
    /// a link, a pipe) is moved aside and the words "NAME is a folder; moved to ASIDE" are returned for the log.
    /// Throws when the name cannot be freed.
    /// </summary>
    public static string? FreeScratchName(string path, DateTime at)
    {
        var entry = EntryAt(path);
        if (entry == Entry.Missing)
            return null;
        if (entry == Entry.Regular)
        {
            File.Delete(path);
            return null;
        }
        return $"{path} {Describe(entry)}; moved to {MoveAside(path, at)}";
    }

    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerAll = OwnerReadWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Makes a folder (and any missing above it) that only its owner may enter, read or change, whatever the umask;
    /// an existing folder of this user's that its owner may not enter, read or change is given those rights back.
    /// </summary>
    public static void CreatePrivateDirectory(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (Directory.Exists(path))
        {
            RepairOwnerBits(path);
            return;
        }
        var missing = new Stack<string>();
        for (var p = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)); !Directory.Exists(p); p = Path.GetDirectoryName(p)!)
        {
            missing.Push(p);
            if (Path.GetDirectoryName(p) == null)
                break;
        }
        // One level at a time, each given its mode after it is made: a umask that masks the owner's own bits would
        // otherwise make a folder that nothing can be made in.
        while (missing.TryPop(out var p))
        {
            Directory.CreateDirectory(p, OwnerAll);
            File.SetUnixFileMode(p, OwnerAll);
        }
    }

    /// <summary>Gives the owner's read, write and search rights back to a folder of this user's that lacks them.</summary>
    private static void RepairOwnerBits(string path)
    {
        if (!OperatingSystem.IsLinux() || Statx(path, followLink: false, 0x1 | 0x2 | 0x8, out var st) != 0 || (st.Mode & 0xF000) != 0x4000
            || st.Uid != geteuid() || (st.Mode & 0x1C0) == 0x1C0)
            return;
        try
        {
            File.SetUnixFileMode(path, (UnixFileMode)(st.Mode & 0xFFF) | OwnerAll);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to change after all; the writes that follow fail and say so.
        }
    }

    /// <summary>
    /// Makes a new file for writing, readable and writable by its owner alone whatever the umask; fails when anything
    /// stands at the name.
    /// </summary>
    public static FileStream CreatePrivate(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (OperatingSystem.IsWindows())
            return new FileStream(path, options);
        options.UnixCreateMode = OwnerReadWrite;
        var s = new FileStream(path, options);
        try
        {
            File.SetUnixFileMode(s.SafeFileHandle, OwnerReadWrite);
        }
        catch
        {
            s.Dispose();
            throw;
        }
        return s;
    }

    private readonly record struct Status(ushort Mode, uint Uid, uint Links);

    private static int Statx(string path, bool followLink, uint mask, out Status status)
    {
        var buffer = new byte[256];
        const int atCwd = -100;
        const int noFollow = 0x100;
        var rc = statx(atCwd, path, followLink ? 0 : noFollow, mask, buffer);
        status = new Status(BitConverter.ToUInt16(buffer, 28), BitConverter.ToUInt32(buffer, 20), BitConverter.ToUInt32(buffer, 16));
        return rc;
    }

    private static Status? StatusOf(SafeFileHandle fd)
    {
        if (!Linux)
            return null;
        var buffer = new byte[256];
        const int emptyPath = 0x1000;
        try
        {
            if (statx(fd.DangerousGetHandle().ToInt32(), "", emptyPath, 0x1 | 0x4 | 0x8, buffer) != 0)
                return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        return new Status(BitConverter.ToUInt16(buffer, 28), BitConverter.ToUInt32(buffer, 20), BitConverter.ToUInt32(buffer, 16));
    }

    /// <summary>
    /// A file with more than one name: a hard link made by someone to a file elsewhere, whose mode or content the game
    /// would change through this name.
    /// </summary>
    private static bool HasOtherNames(SafeFileHandle fd) => StatusOf(fd) is { Links: > 1 };

    /// <summary>The user that owns the entry at <paramref name="path"/> (a link itself, not followed); null when unknown.</summary>
    private static uint? OwnerOf(string path)
    {
        if (!Linux)
            return null;
        try
        {
            return Statx(path, followLink: false, 0x8, out var st) == 0 ? st.Uid : null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether this process may make and remove names in <paramref name="directory"/>.</summary>
    public static bool CanWriteIn(string directory)
    {
        if (!Posix)
            return true;
        const int writeAndSearch = 2 | 1;
        return access(directory, writeAndSearch) == 0;
    }

    /// <summary>Whether a lock was had, and if not, why.</summary>
    public sealed record LockResult(IDisposable? Handle, bool HeldElsewhere, string? Problem);

    /// <summary>
    /// Takes the lock on <paramref name="path"/> for as long as the returned handle lives; the system drops it when
    /// the process ends, however it ends. The file is made readable by its owner alone, so no other user can hold it.
    /// Anything but a regular file at the name, or a file that may not be opened, is moved aside (each told to
    /// <paramref name="movedAside"/>) and a fresh lock is made in its place. Never follows a link, never blocks.
    /// </summary>
    public static LockResult TakeLock(string path, Func<DateTime> clock, Action<string, string, string> movedAside)
    {
        if (!Posix)
        {
            try
            {
                return new LockResult(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), false, null);
            }
            catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
            {
                return new LockResult(null, true, null);
            }
        }
        string? problem = null;
        // Each round moves one thing aside; a few rounds outlast anyone putting things back as fast as they go.
        for (var round = 0; round < 4; round++)
        {
            var entry = EntryAt(path);
            if (entry is not (Entry.Missing or Entry.Regular))
            {
                if (!TryMoveAside(path, Describe(entry), clock, movedAside, ref problem))
                    break;
                continue;
            }
            SafeFileHandle fd;
            try
            {
                CreateIfMissing(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                fd = Open(path, ORdOnly | ONoFollow | ONonBlock | ONoCtty | OCloExec);
            }
            catch (UnauthorizedAccessException) when (EntryAt(path) == Entry.Regular)
            {
                // Another user's lock may be held by that user's copy, which a folder without the sticky bit would
                // let this one move aside: never done.
                if (OwnerOf(path) is { } owner && owner != geteuid())
                    return new LockResult(null, false, $"{path} belongs to another user and may not be opened");
                if (!TryMoveAside(path, "may not be opened", clock, movedAside, ref problem))
                    break;
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Replaced between the look and the open; the next round looks again.
                problem = e.Message;
                continue;
            }
            if (!IsRegular(fd))
            {
                fd.Dispose();
                continue;
            }
            if (HasOtherNames(fd))
            {
                // A hard link to a file elsewhere: its mode is never changed through this name.
                fd.Dispose();
                if (!TryMoveAside(path, "has other names besides this one (a hard link)", clock, movedAside, ref problem))
                    break;
                continue;
            }
            var handle = fd.DangerousGetHandle().ToInt32();
            // A lock file of an older run may be readable by everyone; ours is the owner's alone (not ours: refused, harmless).
            fchmod(handle, 0x180);
            if (flock(handle, LockExclusive | LockNoWait) == 0)
                return new LockResult(new FileStream(fd, FileAccess.Read, bufferSize: 0), false, null);
            var errno = Marshal.GetLastPInvokeError();
            fd.Dispose();
            // EWOULDBLOCK on Linux and on macOS.
            if (errno is 11 or 35)
                return new LockResult(null, true, null);
            return new LockResult(null, false, $"the system refuses to lock {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        return new LockResult(null, false, problem ?? $"{path} keeps being replaced");
    }

    private static bool TryMoveAside(string path, string why, Func<DateTime> clock, Action<string, string, string> movedAside,
        ref string? problem)
    {
        try
        {
            movedAside(path, why, MoveAside(path, clock()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} {why} and cannot be moved aside";
            return false;
        }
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
    private static void CreateIfMissing(string path, UnixFileMode? mode = null)
    {
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.ReadWrite };
            if (mode is { } m && !OperatingSystem.IsWindows())
                options.UnixCreateMode = m;
            using var made = new FileStream(path, options);
            // The mode given at the make is masked by the umask, which may take the owner's own bits.
            if (mode is { } given && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(made.SafeFileHandle, given);
        }
        catch (IOException) when (Path.Exists(path) || new FileInfo(path).LinkTarget != null)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int fchmod(int fd, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", SetLastError = true)]
    private static extern int access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
