namespace Quorvel.Game.lang;

/// <summary>The hints in Japanese, one a stage, as the stage table takes them.</summary>
internal static class JapaneseHints
{
    /// <summary>The hint of stages 1 to 8, first playthrough.</summary>
    internal static readonly string[] FirstRouteHints =
    {
        "左上のアイテムボタンから操作説明の下の文章を見よう",
        "これは時計の時刻を聞いている\n４：００以外にも読み方があるはずだ",
        "5231を逆から読むと1325\nでは6359では？",
        "みどり（の日）は0504\nこども（の日）は0505\n元（日）は？",
        "スマホの数字を打ち込むときにこの画面が見れるはずだ",
        "apricotに含まれるaの数は1コ\nbの数は0コ\ncの数は1コ\ndの数は0コ",
        "これは十二支を表している\nね、うし、とら、う、たつ、み、うま、ひつじ、さる、とり、いぬ、い",
        "これは99パーセントの人が解けないように作られている\n恐れず適当に打ち込もう！",
    };

    /// <summary>The hint of stages 1 to 8, later playthroughs.</summary>
    internal static readonly string[] LaterRouteHints =
    {
        "左上のアイテムボタンから操作説明の下の文章を見よう",
        "これは時計を見ながらだとわかりやすいかもしれない\n13:00以外にも読み方があるはずだ",
        "13678になかに含まれない1～9の数字は2459\nでは12468では？",
        "素直に今日の日付を打ち込もう\n例）1月２日 -> ０１０２",
        "スマホの数字を打ち込むときにこの画面が見れるはずだ",
        "abaloneに含まれるaの数は2コ\nbの数は1コ\ncの数は0コ\ndの数は0コ",
        "どこかでこの周りの図形をみたことがないだろうか？\nそれと同じものを打ち込めがOKだ",
        "3301",
    };
}
