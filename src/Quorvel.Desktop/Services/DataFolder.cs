using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Services;

/// <summary>Where the settings file and the log live.</summary>
internal static unsafe class DataFolder
{
    public const string AppFolderName = "Quorvel";

    public const string NoHomeMessage =
        "No home folder is known for this user, so progress is not saved; give a folder with --data-dir to keep it.";

    /// <summary>Said when a folder variable holds bytes that are not UTF-8, which no name could be made of as given.</summary>
    public static string NotTextMessage(string variable) =>
        $"{variable} holds bytes that are not UTF-8 text, so it is not used; progress is kept in the folder used without it.";

    /// <summary>
    /// The folder given on the command line, or the per-user data folder of the system; null when the system knows
    /// no home for this user (the game then saves nothing). A variable that is not UTF-8 is passed over, and
    /// <paramref name="refused"/> is told the sentence that says so.
    /// </summary>
    public static string? Resolve(string? explicitDir, Func<string, string?>? environment = null, Func<string?>? systemHome = null,
        Action<string>? refused = null)
    {
        if (explicitDir != null)
            return Path.GetFullPath(explicitDir);
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The runtime reads a variable's bytes as UTF-8 and puts U+FFFD for any that are not: a folder of that
            // changed name would be someone else's, so the value is not used at all.
            string? Text(string name)
            {
                var value = environment(name);
                if (value == null || !value.Contains('\uFFFD'))
                    return value;
                refused?.Invoke(NotTextMessage(name));
                return null;
            }
            // The XDG rules say a relative value is to be ignored.
            var xdg = Text("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                return Path.Combine(xdg, AppFolderName);
            var home = Text("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? h : (systemHome ?? PasswordHome)();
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
