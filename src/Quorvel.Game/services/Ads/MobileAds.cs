using Quorvel.Runtime;

namespace Quorvel.Game.services.Ads;

/// <summary>
/// The advertising SDK's process-wide state: the engine its adverts appear in, its worker thread and its simulated
/// network time. Initialised once per process; later calls are ignored.
/// </summary>
public static class MobileAds
{
    public const float MinLoadSeconds = 0.5f;
    public const float MaxLoadSeconds = 1.5f;

    private static readonly object Gate = new();
    private static readonly Random LoadRandom = new();
    private static Engine? engine;
    private static IAdScheduler? scheduler;
    private static float? fixedLoadSeconds;
    private static readonly List<BannerView> banners = new();

    static MobileAds() => Engine.ProcessReset += Reset;

    /// <summary>Binds the SDK to an engine. <paramref name="scheduler"/> defaults to a worker thread on the engine's real clock; <paramref name="loadSeconds"/> to a random 0.5–1.5 s per load.</summary>
    public static void Initialize(Engine engine, IAdScheduler? scheduler = null, float? loadSeconds = null)
    {
        lock (Gate)
        {
            if (MobileAds.engine != null)
                return;
            MobileAds.engine = engine;
            MobileAds.scheduler = scheduler ?? new BackgroundAdScheduler(engine);
            fixedLoadSeconds = loadSeconds;
        }
    }

    public static bool IsInitialized
    {
        get
        {
            lock (Gate)
                return engine != null;
        }
    }

    internal static Engine Engine
    {
        get
        {
            lock (Gate)
                return engine ?? throw new InvalidOperationException("The advertising SDK has not been initialised.");
        }
    }

    internal static IAdScheduler Scheduler
    {
        get
        {
            lock (Gate)
                return scheduler ?? throw new InvalidOperationException("The advertising SDK has not been initialised.");
        }
    }

    /// <summary>Every banner view created in this process.</summary>
    internal static IReadOnlyList<BannerView> Banners
    {
        get
        {
            lock (Gate)
                return banners.ToArray();
        }
    }

    internal static void AddBanner(BannerView view)
    {
        lock (Gate)
            banners.Add(view);
    }

    /// <summary>How long the next load takes on the simulated network.</summary>
    internal static float NextLoadSeconds()
    {
        lock (Gate)
            return fixedLoadSeconds ?? MinLoadSeconds + (float)LoadRandom.NextDouble() * (MaxLoadSeconds - MinLoadSeconds);
    }

    internal static bool NetworkReachable => Engine.Platform.Network.IsReachable;

    private static void Reset()
    {
        lock (Gate)
        {
            scheduler?.Dispose();
            scheduler = null;
            engine = null;
            fixedLoadSeconds = null;
            banners.Clear();
        }
    }
}
