using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Services;

/// <summary>Where the settings file and the log live.</summary>
internal static unsafe class DataFolder
{
    public const string AppFolderName = "Quorvel";

    public const string NoHomeMessage =
        "No home folder is known for this user, so progress is not saved; give a folder with --data-dir to keep it.";

    /// <summary>
    /// The folder given on the command line, or the per-user data folder of the system; null when the system knows
    /// no home for this user (the game then saves nothing).
    /// </summary>
    public static string? Resolve(string? explicitDir, Func<string, string?>? environment = null, Func<string?>? systemHome = null)
    {
        if (explicitDir != null)
            return Path.GetFullPath(explicitDir);
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The XDG rules say a relative value is to be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                return Path.Combine(xdg, AppFolderName);
            var home = environment("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? h : (systemHome ?? PasswordHome)();
            return string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)
                ? null
                : Path.Combine(home, ".local", "share", AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
    }

    /// <summary>The home folder of the user database's entry for this process's user, or null without one.</summary>
    internal static string? PasswordHome()
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) && !NativeLibrary.TryLoad("libc.so.7", out libc))
            return null;
        if (!NativeLibrary.TryGetExport(libc, "getuid", out var getuid) || !NativeLibrary.TryGetExport(libc, "getpwuid", out var getpwuid))
            return null;
        var entry = ((delegate* unmanaged[Cdecl]<uint, nint>)getpwuid)(((delegate* unmanaged[Cdecl]<uint>)getuid)());
        if (entry == 0)
            return null;
        // pw_dir follows name, password, uid, gid and gecos on Linux; FreeBSD has a change time and a class before gecos.
        var offset = OperatingSystem.IsLinux() ? 3 * sizeof(nint) + 8 : 4 * sizeof(nint) + 16;
        return Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(entry, offset));
    }
}
