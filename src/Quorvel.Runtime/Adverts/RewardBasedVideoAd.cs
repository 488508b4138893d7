namespace Quorvel.Runtime;

/// <summary>
/// The network's one rewarded-video object. Loading takes simulated network time and fails while the network is
/// unreachable; showing opens a full-screen advert of <see cref="AdvertSeconds"/> with a countdown and a close
/// control. Every event is raised on the network's own thread, never on the frame loop.
/// </summary>
public sealed class RewardBasedVideoAd
{
    /// <summary>How long an advert must play before it pays.</summary>
    public const float AdvertSeconds = 5f;

    private readonly object gate = new();
    private readonly AdNetwork network;
    private bool loaded;
    private bool showing;
    private int loadRequests;

    internal RewardBasedVideoAd(AdNetwork network) => this.network = network;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Load calls received in this process.</summary>
    public int LoadRequests
    {
        get
        {
            lock (gate)
                return loadRequests;
        }
    }

    public bool IsShowing
    {
        get
        {
            lock (gate)
                return showing;
        }
    }

    /// <summary>Starts a load; every call is a request of its own, also while another is under way. Safe from any thread.</summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        lock (gate)
            loadRequests++;
        network.Thread.Schedule(network.NextLoadSeconds(), () =>
        {
            if (!network.NetworkReachable)
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("Network Error"));
                return;
            }
            lock (gate)
                loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>Whether an advert is ready to show; false again from the moment it is shown. Safe from any thread.</summary>
    public bool IsLoaded()
    {
        lock (gate)
            return loaded;
    }

    /// <summary>Opens the loaded advert over everything; does nothing when none is loaded. Call on the frame loop.</summary>
    public void Show()
    {
        lock (gate)
        {
            if (!loaded || showing)
                return;
            loaded = false;
            showing = true;
        }
        RewardedAdView.Open(network.Engine, this, network.StorePageUrl, network.Look);
        Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        Raise(() => OnAdStarted?.Invoke(this, EventArgs.Empty));
    }

    internal void ViewPlayedThrough() => Raise(() => OnAdRewarded?.Invoke(this, new Reward("hint", 1)));

    internal void ViewLeftApplication() => Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));

    internal void ViewClosed()
    {
        lock (gate)
            showing = false;
        Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    private void Raise(Action raise) => network.Thread.Schedule(0, raise);
}
