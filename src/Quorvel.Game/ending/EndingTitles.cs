namespace Quorvel.Game.ending;

/// The review screen's title of each ending and whether it offers the share post (true) or the store review.
/// The brackets mark the normal, cicada and true endings with a full-width asterisk.
internal static class EndingTitles
{
    public static readonly (string title, bool isTwitter)[] ByNumber =
    {
        ("Normal End\n【＊】【】【】", true),
        ("Cicada End\n【】【＊】【】", true),
        ("True End\n【】【】【＊】", true),
        ("Cicada End\n【】【＊】【】", false),
        ("True End\n【】【】【＊】", false),
        ("Writer End\n【】【】【】", true),
        ("Cicada3301 End\n【】【】【】", true),
        ("Caesar End\n【】【】【】", true),
    };
}
