using System.Globalization;
using Quorvel.Game.lang;

namespace Quorvel.Desktop.Services;

/// <summary>The language of a first start: the system's.</summary>
internal static class SystemLanguage
{
    /// <summary>
    /// On Linux the first of LC_ALL, LC_MESSAGES and LANG that is set decides, as it does for every program; elsewhere
    /// the user's interface language.
    /// </summary>
    public static Language Detect(Func<string, string?>? environment = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Languages.FromLocale(CultureInfo.CurrentUICulture.Name);
        return FromEnvironment(environment ?? Environment.GetEnvironmentVariable);
    }

    internal static Language FromEnvironment(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (environment(name) is { Length: > 0 } value)
                return Languages.FromLocale(value);
        return Language.Japanese;
    }
}
