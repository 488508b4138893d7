namespace Quorvel.Runtime;

/// <summary>
/// A banner advert: once loaded, a strip over every scene at the given edge of the screen showing our house advert.
/// A failed load shows nothing and is not retried. Events are raised on the network's thread.
/// </summary>
public sealed class BannerView
{
    public const string RootName = "AdBanner";

    /// <summary>Canvas units per density-independent pixel: the standard banner spans the width, as on a 320-dp phone.</summary>
    public const float UnitsPerDp = Layout.CanvasWidth / 320f;

    private readonly object gate = new();
    private readonly AdNetwork network;
    private int loadRequests;

    public BannerView(AdNetwork network, string adUnitId, AdSize adSize, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        this.network = network;
        AdUnitId = adUnitId;
        AdSize = adSize;
        Position = position;
        network.AddBanner(this);
    }

    public string AdUnitId { get; }
    public AdSize AdSize { get; }
    public AdPosition Position { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public int LoadRequests
    {
        get
        {
            lock (gate)
                return loadRequests;
        }
    }

    /// <summary>The strip on screen; null until a load has succeeded.</summary>
    internal GameObject? Strip { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (gate)
            loadRequests++;
        var engine = network.Engine;
        network.Thread.Schedule(network.NextLoadSeconds(), () =>
        {
            if (!network.NetworkReachable)
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("Network Error"));
                return;
            }
            // Scene objects belong to the frame loop.
            engine.Post(() => Strip ??= BuildStrip(engine));
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    private GameObject BuildStrip(Engine engine)
    {
        var w = AdSize.Width * UnitsPerDp;
        var h = AdSize.Height * UnitsPerDp;
        var strip = engine.Scenes.Persistent.CreateRoot(RootName);
        strip.Size = new System.Numerics.Vector2(w, h);
        var edge = Layout.CanvasHeight / 2 - h / 2;
        strip.LocalPosition = new System.Numerics.Vector3(0, Position == AdPosition.Top ? edge : -edge, 0);
        network.Look.BuildBanner(strip);
        return strip;
    }
}
