using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>Where the player's screenshots go: a Quorvel folder in the user's pictures folder.</summary>
internal static class PicturesFolder
{
    public const string AppFolderName = "Quorvel";

    /// <summary>The folder, or null when the system knows no home for this user and no pictures folder is set.</summary>
    public static string? Resolve()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return ResolveXdg(Environment.GetEnvironmentVariable, ReadUserDirs, DataFolder.PasswordHome);
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, AppFolderName);
    }

    /// <summary>
    /// The XDG rule: <c>XDG_PICTURES_DIR</c> from the environment, else from the user's <c>user-dirs.dirs</c>, else
    /// <c>~/Pictures</c>. Relative values are ignored, and one that names the home folder itself means the folder
    /// is switched off. The home is the data folder's: an absolute <c>HOME</c>, else the user database's entry.
    /// </summary>
    internal static string? ResolveXdg(Func<string, string?> environment, Func<string, string?> readFile, Func<string?> systemHome)
    {
        var home = environment("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? h : systemHome();
        if (home != null && !Path.IsPathRooted(home))
            home = null;
        var pictures = Usable(environment("XDG_PICTURES_DIR"), home) ?? Usable(FromUserDirs(environment, readFile, home), home)
            ?? (home == null ? null : Path.Combine(home, "Pictures"));
        return pictures == null ? null : Path.Combine(pictures, AppFolderName);
    }

    private static string? FromUserDirs(Func<string, string?> environment, Func<string, string?> readFile, string? home)
    {
        var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c
            : home == null ? null : Path.Combine(home, ".config");
        var text = config == null ? null : readFile(Path.Combine(config, "user-dirs.dirs"));
        if (text == null)
            return null;
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                continue;
            var value = line["XDG_PICTURES_DIR=".Length..];
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
                value = value[1..^1];
            // The last assignment wins, as the shell that reads this file would have it.
            found = value;
        }
        return found;
    }

    private static string? Usable(string? value, string? home)
    {
        if (string.IsNullOrEmpty(value))
            return null;
        if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal))
        {
            if (home == null)
                return null;
            value = home + value["$HOME".Length..];
        }
        if (!Path.IsPathRooted(value))
            return null;
        var trimmed = Path.TrimEndingDirectorySeparator(value);
        return home != null && trimmed == Path.TrimEndingDirectorySeparator(home) ? null : trimmed;
    }

    /// <summary>Far above any real one; a larger file (or an endless device behind a link) is not read.</summary>
    internal const int MaxUserDirsBytes = 64 * 1024;

    /// <summary>The file's text when it is a small regular file; never waits on a pipe, never reads a device.</summary>
    internal static string? ReadUserDirs(string file)
    {
        try
        {
            using var stream = GuardedFile.OpenRead(file, out _);
            if (stream == null)
                return null;
            var bytes = new byte[MaxUserDirsBytes + 1];
            var length = 0;
            int n;
            while (length < bytes.Length && (n = stream.Read(bytes, length, bytes.Length - length)) > 0)
                length += n;
            return length > MaxUserDirsBytes ? null : System.Text.Encoding.UTF8.GetString(bytes, 0, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
