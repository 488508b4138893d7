namespace Quorvel.Desktop.Services;

/// <summary>Where the player's screenshots go: a Quorvel folder in the user's pictures folder.</summary>
internal static class PicturesFolder
{
    public const string AppFolderName = "Quorvel";

    public static string Resolve()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return ResolveXdg(Environment.GetEnvironmentVariable, ReadOrNull);
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, AppFolderName);
    }

    /// <summary>
    /// The XDG rule: <c>XDG_PICTURES_DIR</c> from the environment, else from the user's <c>user-dirs.dirs</c>, else
    /// <c>~/Pictures</c>. Relative values are ignored, and one that names the home folder itself means the folder
    /// is switched off.
    /// </summary>
    internal static string ResolveXdg(Func<string, string?> environment, Func<string, string?> readFile)
    {
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var pictures = Usable(environment("XDG_PICTURES_DIR"), home) ?? Usable(FromUserDirs(environment, readFile, home), home)
            ?? Path.Combine(home, "Pictures");
        return Path.Combine(pictures, AppFolderName);
    }

    private static string? FromUserDirs(Func<string, string?> environment, Func<string, string?> readFile, string home)
    {
        var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        var text = readFile(Path.Combine(config, "user-dirs.dirs"));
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

    private static string? Usable(string? value, string home)
    {
        if (string.IsNullOrEmpty(value))
            return null;
        if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal))
            value = home + value["$HOME".Length..];
        if (!Path.IsPathRooted(value))
            return null;
        var trimmed = Path.TrimEndingDirectorySeparator(value);
        return trimmed == Path.TrimEndingDirectorySeparator(home) ? null : trimmed;
    }

    private static string? ReadOrNull(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
