using System.Globalization;

namespace Quorvel.Runtime;

/// <summary>
/// The full-screen rewarded advert, over every scene: it counts down on the frame loop and tells the SDK when it has
/// played through or been closed. The close control works at any time; closing early pays nothing.
/// </summary>
internal sealed class RewardedAdView : Component
{
    public const string RootName = "RewardedVideoAd";
    public const string PaidCaption = "報酬を獲得しました";

    private readonly RewardBasedVideoAd ad;
    private readonly string storePageUrl;
    private float playedSeconds;
    private bool paid;
    private GameObject countdown = null!;
    private Text countdownText = null!;
    private Text caption = null!;
    private Slider progress = null!;
    private int shownSeconds = int.MinValue;
    private string? shownText;

    private RewardedAdView(RewardBasedVideoAd ad, string storePageUrl)
    {
        this.ad = ad;
        this.storePageUrl = storePageUrl;
    }

    /// <param name="storePageUrl">Where the advert's own link leads.</param>
    public static RewardedAdView Open(Engine engine, RewardBasedVideoAd ad, string storePageUrl)
    {
        var root = engine.Scenes.Persistent.CreateRoot(RootName);
        root.Stretch = true;
        var view = new RewardedAdView(ad, storePageUrl);
        // Opaque and tappable: nothing of the game underneath can be reached while the advert plays.
        AdUi.Box(root, HouseArt.Night);

        var bar = AdUi.Node(root, "TopBar", 0, 870, 1080, 180);
        HouseArt.AdMark(bar, -400, 0, 220, 80, 40, "広告 · AD");
        view.caption = AdUi.Label(bar, "Caption", "報酬まであと", 38, HouseArt.Cream, TextAlign.Right, x: 60, y: 0, w: 400, h: 80);
        view.countdown = AdUi.Node(bar, "Countdown", 330, 0, 96, 96);
        AdUi.Box(view.countdown, Color.FromBytes(255, 255, 255, 40), radius: 48, raycast: false);
        view.countdownText = AdUi.Label(view.countdown, "text", FormatSeconds(RewardBasedVideoAd.AdvertSeconds), 52, HouseArt.Cream);
        var close = AdUi.TextButton(bar, "Close", "×", 470, 0, 110, 110, view.TapClose,
            fill: Color.FromBytes(255, 255, 255, 60), fontSize: 60, ink: HouseArt.Cream);
        close.Keys.Add("Escape");

        BuildArt(AdUi.Node(root, "Art", 0, 0, 1080, 1500));

        AdUi.TextButton(root, "LearnMore", "ストアで見る", 0, -660, 560, 130, view.TapLearnMore,
            fill: HouseArt.Gold, fontSize: 50, ink: HouseArt.Night);
        var track = AdUi.Node(root, "Progress", 0, -820, 1000, 14);
        view.progress = track.AddComponent(new Slider { Fill = HouseArt.Gold, Background = Color.FromBytes(255, 255, 255, 40) });

        root.AddComponent(view);
        return view;
    }

    private static void BuildArt(GameObject art)
    {
        AdUi.Label(art, "Title", "Quorvel", 150, HouseArt.Cream, x: 0, y: 560, w: 960, h: 200);
        AdUi.Label(art, "SubTitle", "― 密室のファクシミリ ―", 52, HouseArt.Gold, x: 0, y: 430, w: 960, h: 90);
        var glow = HouseArt.Shape(art, "Glow", 0, 40, 760, 560, Color.FromBytes(255, 214, 150, 22), 280);
        var paper = HouseArt.Paper(glow, 0, 120, 0.8f);
        // The paper keeps coming out of the fax, as in the game.
        paper.DOLocalMoveY(200, 1.2f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        HouseArt.Fax(glow, 0, -110, 1f);
        AdUi.Label(art, "Tagline", "届いた紙を読み解き、\n四桁の番号を送れ。", 56, HouseArt.Cream, x: 0, y: -350, w: 960, h: 170);
        AdUi.Label(art, "Endings", "八つの結末。二周目には、別の謎。", 40, HouseArt.Gold, x: 0, y: -490, w: 960, h: 70);
    }

    protected override void Update()
    {
        if (paid)
            return;
        playedSeconds += Engine.Time.RealDelta;
        progress.Value = Math.Min(1f, playedSeconds / RewardBasedVideoAd.AdvertSeconds);
        // Frames of 1/60 s do not add up to 5 exactly in floats.
        var left = RewardBasedVideoAd.AdvertSeconds - playedSeconds;
        if (left <= 1e-4f)
        {
            paid = true;
            countdown.SetActive(false);
            caption.Content = PaidCaption;
            ad.ViewPlayedThrough();
            return;
        }
        var seconds = WholeSeconds(left);
        // Formatted only when the number changes: the countdown would otherwise make a string every frame.
        if (seconds != shownSeconds || !ReferenceEquals(countdownText.Content, shownText))
        {
            shownSeconds = seconds;
            shownText = countdownText.Content = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static int WholeSeconds(float left) => (int)MathF.Ceiling(left - 1e-4f);

    private static string FormatSeconds(float left) => WholeSeconds(left).ToString(CultureInfo.InvariantCulture);

    public void TapClose()
    {
        if (GameObject.IsDestroyed)
            return;
        GameObject.Destroy();
        ad.ViewClosed();
    }

    /// <summary>The advert's own link: the store page of the game it shows. The player leaves the game for the browser.</summary>
    public void TapLearnMore()
    {
        Engine.Platform.Links.Open(storePageUrl);
        ad.ViewLeftApplication();
    }
}
