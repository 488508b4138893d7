using System.Globalization;

namespace Quorvel.Runtime;

/// <summary>
/// The full-screen rewarded advert, over every scene: it counts down on the frame loop and tells the SDK when it has
/// played through or been closed. The close control works at any time; closing early pays nothing.
/// </summary>
internal sealed class RewardedAdView : Component
{
    public const string RootName = "RewardedVideoAd";

    private readonly RewardBasedVideoAd ad;
    private readonly string storePageUrl;
    private float playedSeconds;
    private bool paid;
    private GameObject countdown = null!;
    private Text countdownText = null!;
    private Text caption = null!;
    private Slider progress = null!;
    private string paidCaption = "";
    private int shownSeconds = int.MinValue;
    private string? shownText;

    private RewardedAdView(RewardBasedVideoAd ad, string storePageUrl)
    {
        this.ad = ad;
        this.storePageUrl = storePageUrl;
    }

    /// <param name="storePageUrl">Where the advert's own link leads.</param>
    public static RewardedAdView Open(Engine engine, RewardBasedVideoAd ad, string storePageUrl, IHouseAdverts look)
    {
        var root = engine.Scenes.Persistent.CreateRoot(RootName);
        root.Stretch = true;
        var view = new RewardedAdView(ad, storePageUrl);
        var parts = look.BuildRewarded(root, view.TapClose, view.TapLearnMore, FormatSeconds(RewardBasedVideoAd.AdvertSeconds));
        (view.countdown, view.countdownText, view.caption, view.progress, view.paidCaption) = parts;
        root.AddComponent(view);
        return view;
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
            caption.Content = paidCaption;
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
