namespace Quorvel.Runtime;

/// <summary>
/// The advertising network the game is given: a simulated one that serves our house adverts. Its work runs on a
/// thread of its own, on the engine's clock (real time in a window, stepped time headless): at the start of every
/// frame the engine lets it run what has fallen due and waits for it, so adverts keep the same timing on any machine.
/// </summary>
public sealed class AdNetwork(float? loadSeconds = null)
{
    public const float MinLoadSeconds = 0.5f;
    public const float MaxLoadSeconds = 1.5f;

    private readonly object gate = new();
    private readonly List<BannerView> banners = new();
    private Engine? engine;
    private AdThread? thread;
    private RewardBasedVideoAd? rewardBasedVideo;

    /// <summary>The network's one rewarded-video object.</summary>
    public RewardBasedVideoAd RewardBasedVideo
    {
        get
        {
            lock (gate)
                return rewardBasedVideo ??= new RewardBasedVideoAd(this);
        }
    }

    /// <summary>Every banner view created on this network.</summary>
    public IReadOnlyList<BannerView> Banners
    {
        get
        {
            lock (gate)
                return banners.ToArray();
        }
    }

    /// <summary>What the house adverts show; given by the game before any advert can load.</summary>
    public IHouseAdverts? HouseAdverts { get; set; }

    internal IHouseAdverts Look => HouseAdverts ?? throw new InvalidOperationException("The advert network has no house adverts to show.");

    /// <summary>The store page that our house adverts lead to: the page of the application itself.</summary>
    internal string StorePageUrl => "https://play.google.com/store/apps/details?id=" + Engine.Platform.ApplicationIdentifier;

    internal Engine Engine => engine ?? throw new InvalidOperationException("The advert network belongs to no engine yet.");

    internal AdThread Thread => thread ?? throw new InvalidOperationException("The advert network belongs to no engine yet.");

    internal bool NetworkReachable => Engine.Platform.Network.IsReachable;

    /// <summary>Runs the work that has fallen due by the engine's clock, on the network's thread, and waits for it.</summary>
    public void RunDue() => thread?.RunDue();

    /// <summary>When the network's next work falls due, in the engine's real time; infinity when none waits.</summary>
    internal double NextDue => thread?.EarliestDue() ?? double.PositiveInfinity;

    internal void Attach(Engine owner)
    {
        if (engine != null)
            throw new InvalidOperationException("An advert network serves one engine.");
        engine = owner;
        thread = new AdThread(owner);
    }

    internal void AddBanner(BannerView view)
    {
        lock (gate)
            banners.Add(view);
    }

    /// <summary>How long the next load takes: fixed when given, else 0.5 to 1.5 s from the shared random generator.</summary>
    internal float NextLoadSeconds()
    {
        if (loadSeconds is { } fixedSeconds)
            return fixedSeconds;
        const int Steps = 1000;
        return MinLoadSeconds + Engine.Platform.Random.Range(0, Steps + 1) / (float)Steps * (MaxLoadSeconds - MinLoadSeconds);
    }
}
