namespace Quorvel.Game.ending;

/// The review screen's title of each ending.
/// The brackets mark the normal, cicada and true endings with a full-width asterisk.
internal static class EndingTitles
{
    public static readonly string[] ByNumber =
    {
        "Normal End\n【＊】【】【】",
        "Cicada End\n【】【＊】【】",
        "True End\n【】【】【＊】",
        "Cicada End\n【】【＊】【】",
        "True End\n【】【】【＊】",
        "Writer End\n【】【】【】",
        "Cicada3301 End\n【】【】【】",
        "Caesar End\n【】【】【】",
    };
}
