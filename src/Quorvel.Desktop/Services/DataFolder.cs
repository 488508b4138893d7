namespace Quorvel.Desktop.Services;

/// <summary>Where the settings file and the log live.</summary>
internal static class DataFolder
{
    public const string AppFolderName = "Quorvel";

    /// <summary>The folder given on the command line, or the per-user data folder of the system.</summary>
    public static string Resolve(string? explicitDir, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrEmpty(explicitDir))
            return Path.GetFullPath(explicitDir);
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The XDG rules say a relative value is to be ignored.
            var xdg = environment("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(environment("HOME") is { Length: > 0 } home
                    ? home
                    : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
    }
}
