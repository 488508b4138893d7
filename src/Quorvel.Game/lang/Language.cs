namespace Quorvel.Game.lang;

/// <summary>The languages the game is played in. Japanese is the game's own; its texts are the originals.</summary>
public enum Language
{
    Japanese,
    English,
}

public static class Languages
{
    /// <summary>The language control's two sides, each in its own language whatever the game is played in.</summary>
    public const string JapaneseName = "日本語", EnglishName = "English";

    /// <summary>The code a player or a script uses: "ja" or "en".</summary>
    public static string Code(this Language language) => language == Language.English ? "en" : "ja";

    /// <summary>The language of a code, "ja" or "en" exactly; null for anything else.</summary>
    public static Language? FromCode(string? code) => code switch
    {
        "ja" => Language.Japanese,
        "en" => Language.English,
        _ => null,
    };

    /// <summary>Every word the player reads in <paramref name="language"/>.</summary>
    public static Texts Texts(this Language language) => language == Language.English ? English.Texts : Japanese.Texts;

    /// <summary>
    /// The language of a locale name such as "ja_JP.UTF-8", "en-GB" or "fr": Japanese for Japanese and for no language
    /// at all ("C", "POSIX", empty), English for any other language.
    /// </summary>
    public static Language FromLocale(string? locale)
    {
        var name = (locale ?? "").Trim();
        var cut = name.IndexOfAny(['_', '.', '@', '-']);
        var lang = (cut >= 0 ? name[..cut] : name).ToLowerInvariant();
        return lang is "" or "c" or "posix" or "ja" ? Language.Japanese : Language.English;
    }
}
