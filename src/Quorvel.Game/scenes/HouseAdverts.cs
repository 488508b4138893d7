using System.Numerics;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Our house adverts, as the advert network shows them: they promote this game, drawn from plain shapes, in the
/// language being played (the banner follows a switch at once).
/// </summary>
internal sealed class HouseAdverts(GameSession session) : IHouseAdverts
{
    private static readonly Color Night = Color.FromBytes(18, 20, 30);
    private static readonly Color Cream = Color.FromBytes(236, 230, 214);
    private static readonly Color Gold = Color.FromBytes(214, 170, 92);

    public RewardedAdParts BuildRewarded(GameObject root, Action close, Action learnMore, string secondsLeft)
    {
        var live = new LiveLanguage(root.Scene!, () => session.Language);
        Ui.Box(root, Night);

        // Everything at a desktop's reading size or larger (the typewriter face's capitals are the shortest).
        var bar = Ui.Node(root, "TopBar", 0, 810, 1080, 300);
        // The close control is every panel's, in every panel's corner; the advert's mark stands across from it, and
        // under the mark the time to the reward.
        AdMark(live, bar, 350, 0, 340, 110, Ui.ReadingSize, t => t.AdMarkVideo, inset: Ui.ReadingSize);
        var caption = live.Words(Ui.Label(bar, "Caption", "", Ui.ReadingSize, Cream, TextAlign.Right, x: 40, y: -125, w: 700, h: 110),
            t => t.AdCountdown);
        var countdown = Ui.Node(bar, "Countdown", 460, -125, 110, 110);
        Ui.Box(countdown, Color.FromBytes(255, 255, 255, 40), radius: 55, raycast: false);
        var countdownText = Ui.Label(countdown, "text", secondsLeft, Ui.ReadingSize, Cream);
        Ui.CornerClose(bar, "Close", "TapClose", close, out var closeWords);
        live.Words(closeWords, t => t.Close);

        BuildArt(live, Ui.Node(root, "Art", 0, 0, 1080, 1500));

        live.Caption(Ui.TextButton(root, "LearnMore", "", 0, -750, 620, 130, "TapLearnMore", learnMore, fill: Gold, fontSize: Ui.ReadingSize,
            ink: Night), t => t.AdLearnMore);
        var track = Ui.Node(root, "Progress", 0, -892, 1000, 14);
        var progress = track.AddComponent(new Slider { Fill = Gold, Background = Color.FromBytes(255, 255, 255, 40) });
        Keep(root, live);
        return new RewardedAdParts(countdown, countdownText, caption, progress, session.Texts.AdPaid);
    }

    private void BuildArt(LiveLanguage live, GameObject art)
    {
        live.Words(Ui.Label(art, "Title", "", 130, Cream, x: 0, y: 550, w: 960, h: 160), t => t.GameName);
        // The typewriter's capitals are the shortest: in English it stands larger than the words round it.
        AtReadingSize.Keep(live.Typed(live.Words(Ui.Label(art, "SubTitle", "", Ui.ReadingSize, Gold, x: 0, y: 420, w: 1050, h: 100),
            t => t.TitleSubtitle)), Ui.ReadingSize);
        // A little smaller than its own size, to leave the words room; the paper keeps its size, so its number is read.
        var glow = Shape(art, "Glow", 0, -10, 760, 560, Color.FromBytes(255, 214, 150, 22), 280);
        glow.LocalScale = new Vector3(0.9f, 0.9f, 1);
        var paper = Paper(glow, 0, 120, 0.8f / 0.9f);
        // The paper keeps coming out of the fax, as in the game; with reduced motion it lies still.
        if (!paper.Engine.Comfort.ReducedMotion)
            paper.DOLocalMoveY(200, 1.2f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        Fax(glow, 0, -110, 1f);
        live.Words(Ui.Label(art, "Tagline", "", Ui.ReadingSize, Cream, x: 0, y: -360, w: 960, h: 190), t => t.AdTagline);
        live.Words(Ui.Label(art, "Endings", "", Ui.ReadingSize, Gold, x: 0, y: -575, w: 1040, h: 170), t => t.AdEndings);
        Paper(live, art.Child("Glow/Paper"));
    }

    public void BuildBanner(GameObject strip)
    {
        var live = new LiveLanguage(strip.Scene!, () => session.Language);
        var (w, h) = (strip.Size.X, strip.Size.Y);
        Ui.Box(strip, Night);
        Shape(strip, "Rule", 0, h / 2 - 3, w, 6, Gold);

        // At a desktop's reading size: the mark over the name on the left, the tagline beside them on its two lines.
        AdMark(live, strip, -w / 2 + 100, 36, 150, 76, Ui.ReadingSize, t => t.AdMark);
        live.Words(Ui.Label(strip, "Title", "", Ui.ReadingSize, Cream, TextAlign.Left,
            x: -w / 2 + 145, y: -42, w: 250, h: 76), t => t.GameName);
        // Wide enough for the first sentence, too narrow for a word more: each line is one sentence.
        var tagline = live.Words(Ui.Label(strip, "Tagline", "", Ui.ReadingSize, Gold, TextAlign.Left,
            x: 62, y: -3, w: 616, h: 160), t => t.AdBannerTagline);
        tagline.LineSpacing = 1.2f;
        Paper(live, Paper(strip, w / 2 - 60, 0, 0.3f));
        Keep(strip, live);
    }

    /// <summary>Keeps an advert's labels in the language being played while it shows, from its first frame on.</summary>
    private static void Keep(GameObject root, LiveLanguage live)
    {
        root.AddComponent(live);
        live.Refresh();
    }

    /// <summary>The advert badge that every advert carries, in the language being played.</summary>
    /// <param name="inset">The plate its words keep clear of, at any text size.</param>
    private static void AdMark(LiveLanguage live, GameObject parent, float x, float y, float w, float h, float fontSize,
        Func<Texts, string> caption, float inset = 0)
    {
        var mark = Ui.Node(parent, "AdMark", x, y, w, h);
        Ui.Box(mark, Gold, radius: h / 5, raycast: false);
        live.Words(Ui.Label(mark, "text", "", fontSize, Night, w: w - inset, h: h), caption);
    }

    /// <summary>The number on a paper, when it is big enough to be a label, in the language's own marks.</summary>
    private static void Paper(LiveLanguage live, GameObject paper)
    {
        if (paper.Find("Number")?.GetComponent<Text>() is { } number)
            live.Words(number, t => t.AdNumber);
    }

    /// <summary>The fax machine, 600 × 300 units before scaling.</summary>
    private static void Fax(GameObject parent, float x, float y, float scale)
    {
        var fax = Ui.Node(parent, "Fax", x, y, 600, 300);
        fax.LocalScale = new Vector3(scale);
        Shape(fax, "Body", 0, 0, 600, 300, Color.FromBytes(196, 192, 180), 34);
        Shape(fax, "Screen", -150, 60, 220, 90, Color.FromBytes(110, 160, 110), 12);
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 3; col++)
                Shape(fax, $"Key{row}{col}", 90 + col * 70, 85 - row * 70, 54, 54, Color.FromBytes(150, 146, 136), 10);
        Shape(fax, "Slot", 0, -95, 500, 22, Color.FromBytes(60, 58, 54), 11);
    }

    /// <summary>
    /// A clue paper with ruled lines and a hidden number, 320 × 400 units before scaling; drawn small, the number is
    /// a red stroke, as a label that size could not be read.
    /// </summary>
    private static GameObject Paper(GameObject parent, float x, float y, float scale)
    {
        var paper = Ui.Node(parent, "Paper", x, y, 320, 400);
        paper.LocalScale = new Vector3(scale);
        Shape(paper, "Sheet", 0, 0, 320, 400, Cream, 4);
        for (var i = 0; i < 4; i++)
            Shape(paper, "Line" + i, i == 3 ? -50 : 0, 150 - i * 44, i == 3 ? 160 : 260, 10, Color.FromBytes(90, 86, 80));
        var red = Color.FromBytes(150, 40, 40);
        // Large enough to be a label only when it can be read at a desktop's size.
        if (NumberSize * scale >= Ui.ReadingSize)
            Ui.Label(paper, "Number", "", NumberSize, red, x: 0, y: -90, w: 320, h: 100);
        else
            Shape(paper, "Number", 0, -90, 240, 40, red, 8);
        return paper;
    }

    private const float NumberSize = 80;

    private static GameObject Shape(GameObject parent, string name, float x, float y, float w, float h, Color color, float radius = 0)
    {
        var o = Ui.Node(parent, name, x, y, w, h);
        Ui.Box(o, color, radius, raycast: false);
        return o;
    }
}
