using Quorvel.Runtime;

namespace Quorvel.Game.services;

/// <summary>The run's one banner wrapper: asks for the bottom banner once, when it first starts, and never again.</summary>
public sealed class AdmobBanner : Component
{
    /// <summary>The single live wrapper; null until the first one registers.</summary>
    public static AdmobBanner? instance;

    static AdmobBanner() => Engine.ProcessReset += () => instance = null;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
        DontDestroyOnLoad();
    }

    protected override void Start() => RequestAdmob();

    private void RequestAdmob()
    {
        // The view is the network's to keep; the game never talks to it again.
        var bannerView = new BannerView(Engine.Platform.Adverts, AdSettings.bannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        var request = new AdRequest.Builder().Build();
        bannerView.LoadAd(request);
    }
}
