/*
 * Supplies the Japanese ending pages, which Japanese.Texts wraps in one EndingText per array, from
 * Nomal as ending 0 to SecondCaesar as ending 7. Pages meet the steps of the ending table by
 * position alone, so adding, dropping or moving one gives the pages after it another step's
 * timing. The tags and line breaks are part of each page, and the other languages' pages follow
 * them.
 */
namespace Quorvel.Game.lang;

/// <summary>
/// The endings' pages in Japanese, one a step of the ending table, in its order. A page's reveal time is its step's,
/// not its length.
/// </summary>
internal static class JapaneseEndings
{
    // Shared by endings 1 and 2.
    private const string ScreenshotPage = "<space=60>よかったらこの画面のスクショを撮って、みんなに自慢してください。 _\n\n";
    /// <summary>
    /// Leads straight into SecondRoutePage, whose "same number" is the one the player entered to
    /// get here, so the two stay together in this order.
    /// </summary>
    private const string NotYetPage = "<space=60>ですが、物語の都合上、ここではまだ答えをお見せすることができません。";
    private const string SecondRoutePage = "<space=60>二周目以降に、改めて同じ番号を入力してください。";
    /// <summary>
    /// Announces the normal route, so it comes last in both arrays that use it; a new page goes
    /// before it.
    /// </summary>
    private const string NomalRoutePage = "<space=60>では、一周目のノーマルルートをご覧ください。";

    /// <summary>
    /// Thirteen pages for thirteen steps; FinalLine is kept apart and takes no step here. The
    /// number on the last page is also the stage 8 entry of JapaneseHints.LaterRouteHints, so the
    /// two must agree.
    /// </summary>
    public static readonly string[] Nomal =
    {
        "<space=60>いつもは鍵のかかっている扉が、開いていた。\n\n",
        "<space=60>不審に思った男は、そっと中へと入っていく。\n\n",
        "<space=60>部屋は無人で、焦げ跡の残る物がいくつかと、FAXの横に一枚の紙があるだけだった。",
        "<space=60>あれから数日が経った今でも、部屋の主の姿を見た者はいない。",
        "<space=60>その紙には、次のように書かれていた。",
        "<align=center>親愛なるプレイヤーへ",
        "<space=60>私は並外れて優秀な人を探している。\n\n",
        "<space=60>その人物を見つけ出すために、私はあることをした。\n\n",
        "<space=60><color=red>この物語には、とあるメッセージが隠されている。</color>",
        "<space=60>それを見つけるための手がかりは、この中にすべて揃っている。",
        "<space=60>どうか、この物語の真実を見つけてほしい。",
        "<align=center>幸運を.",
        "<align=center>3   3   0   1",
    };

    public static readonly string[] FirstCicada =
    {
        "<space=60>一周目でこの番号が入力されるなんて、まったくの想定外でした。本当にすごいです。\n\n",
        ScreenshotPage,
        NotYetPage,
        SecondRoutePage,
        NomalRoutePage,
    };

    /// <summary>
    /// Six pages against FirstCicada's five: the extra one, naming 8248, pushes the closing page to
    /// the sixth step, so the two endings cannot share one list of steps.
    /// </summary>
    public static readonly string[] FirstTrue =
    {
        "<space=60>この段階でこの番号にたどり着けるとは、本当にすごいです。\n\n",
        ScreenshotPage,
        NotYetPage,
        SecondRoutePage,
        "<space=60>また、お時間があれば「８２４８」という番号も試してみてください。",
        NomalRoutePage,
    };

    public static readonly string[] SecondCicada =
    {
        "<space=60>締切直前にご提出いただいたのに申し訳ないのですが、この作品は承認できかねます。\n\n",
        "<space=60>本作が『ABC殺人事件』のパロディであることは分かりますが、謎があまりにも難しく、社内では誰一人として解くことができませんでした。\n\n",
        "<space=60>このような物語は弊社では到底受け入れられませんし、文章や演出からも素人じみた印象を受けます。\n\n",
        "<space=60>とはいえ、最大の問題は別のところにあります。\n\n",
        "<space=60>先日、二十則に関する資料をお送りしましたが、まったく活かされていないようです。\n\n",
        "<space=60>なにしろ、この物語では、どこにも殺人が起きていないのですから。",
        "<align=center>5543",
    };

    /// <summary>
    /// Repeats the 8248 that FirstTrue tells the player to try, so a change to either has to reach
    /// both.
    /// </summary>
    public static readonly string[] SecondTrue =
    {
        "<space=60>「あの物語、とうとう編集者の承認が下りたんだって？」",
        "<align=center>「よかったじゃないか」",
        "<space=60>「でも、どうもあまり売れていないみたいだね」",
        "<align=center>「えっ……？」",
        "<align=center>「なるほど、道理で」",
        "<align=center>「8248で？」",
        "<space=60>「君にとっては、成功のようだ」",
        "<space=60>「要するに、こう言いたいんだろう？」",
        "<align=center>「私はまだ待っている」",
        "<space=60>「真の謎を解き明かしてくれる誰かを」",
    };

    public static readonly string[] SecondWriter =
    {
        "<space=60>何としてでも、この物語を世に出さなければ。",
        "<space=60>しかし、編集者の承認がなければ出版もできないとは、どういうことだろうか。\n\n",
        "<space=60>彼の指摘にも一理あるが、なぜ人が死ななければならないのか、まるで理解できない。\n\n",
        "<space=60>十戒のどこにも、人の生き死にについては書かれていないのに。",
        "<space=60>残る問題は、謎の難易度だろう。\n\n",
        "<space=60>だが、易しくするつもりは毛頭ない。\n\n",
        "<space=60>誰かに解いてもらう以外に、本当に方法はないのだろうか。",
        "<space=60>それから、参考として6623も用意しておくことを忘れないようにしよう。",
    };

    public static readonly string[] SecondCicada3301 =
    {
        "<align=center>2012年1月",
        "<space=60>アメリカのネット掲示板で見つかったあるメッセージが、話題になった。\n\n",
        "<space=60>そのメッセージは昆虫の蝉の画像と共に、英字で「Cicada」と署名されていた。\n\n",
        "<space=60>文末が３３０１で締めくくられていたことから、それは「Cicada3301」と呼ばれるようになった。",
        "<space=60>その正体を誰一人知らない集団は、まずはシーザー暗号を使って情報を隠していたらしい。（0315を参照）\n\n",
        "<space=60>その先には、さらに多くの謎が待っていた。\n\n",
        "<space=60>そして今に至るまで、その真相は明らかになっていない。",
    };

    /// <summary>
    /// The example follows the same three-letter shift as SecretReply.Text, so it must change if
    /// that shift does. Past the end the alphabet wraps: Z is letter 26, 26 + 3 = 29, and 29 - 26 =
    /// 3, which is C.
    /// </summary>
    public static readonly string[] SecondCaesar =
    {
        "<space=60>シーザー暗号とは、すべての文字を決まった数だけずらす暗号のことである。\n\n",
        "<space=60>各文字をアルファベット順に三文字分ずらして作るこの暗号は、古代ローマの将軍ジュリアス・シーザーが手紙のやり取りに用いたことから、その名が付けられた。\n\n",
        "<space=60>例）　A -> D , Z -> C _",
    };

    /// <summary>The closing line of the normal ending, on the black screen.</summary>
    public const string FinalLine = "そして、誰もいなくなった。";
}
