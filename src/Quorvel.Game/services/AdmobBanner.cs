using Quorvel.Runtime;

namespace Quorvel.Game.services;

/// <summary>The session's one banner wrapper: asks for the bottom banner once, when it first starts, and never again.</summary>
public sealed class AdmobBanner : Component
{
    // Made once a session, by the first title scene; it outlives every later one.
    protected override void Awake() => DontDestroyOnLoad();

    protected override void Start() => RequestAdmob();

    private void RequestAdmob()
    {
        // The view is the network's to keep; the game never talks to it again.
        var bannerView = new BannerView(Engine.Platform.Adverts, AdSettings.bannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        var request = new AdRequest.Builder().Build();
        bannerView.LoadAd(request);
    }
}
