using System.Collections;
using Quorvel.Runtime;

namespace Quorvel.Game.services;

/// <summary>
/// The session's one rewarded-video wrapper: keeps an advert loaded, shows it on request and hands the reward to the
/// caller's callback; after every view or failure it loads the next, waiting for the network where there is none.
/// The network calls the event handlers on its own thread; what must run on the frame loop is posted there.
/// </summary>
public sealed class AdMobReward : Component
{
    public const string TestDevice = "SIMULATOR";
    public const float ReconnectSeconds = 0.1f;

    private readonly string adUnitId = AdSettings.adUnitId;
    private volatile AdRequest? adRequest;
    private volatile RewardBasedVideoAd? rewardBasedVideo;
    private volatile Action? rewardedHandler;
    private bool rewardBasedEventHandlersSet;

    // Made once a session, by the first title scene; it outlives every later one.
    protected override void Awake() => DontDestroyOnLoad();

    protected override void Start() => RequestRewardBasedVideo();

    /// <summary>Shows the loaded advert; <paramref name="handler"/> runs, off the frame loop, when it pays. With no advert loaded nothing happens and the handler is dropped.</summary>
    public void Show(Action handler)
    {
        if (rewardBasedVideo is not { } video || !video.IsLoaded())
            return;
        rewardedHandler = handler;
        video.Show();
    }

    private void RequestRewardBasedVideo()
    {
        var video = Engine.Platform.Adverts.RewardBasedVideo;
        rewardBasedVideo = video;
        var request = new AdRequest.Builder().AddTestDevice(TestDevice).Build();
        adRequest = request;
        // The shared object outlives this wrapper's requests: its handlers are registered once.
        if (!rewardBasedEventHandlersSet)
        {
            video.OnAdLoaded += HandleRewardBasedVideoLoaded;
            video.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
            video.OnAdOpening += HandleRewardBasedVideoOpened;
            video.OnAdStarted += HandleRewardBasedVideoStarted;
            video.OnAdRewarded += HandleRewardBasedVideoRewarded;
            video.OnAdClosed += HandleRewardBasedVideoClosed;
            video.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
            rewardBasedEventHandlersSet = true;
        }
        video.LoadAd(request, adUnitId);
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => StartWaitConnect();

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        rewardedHandler?.Invoke();
        StartWaitConnect();
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        if (rewardBasedVideo is { } video && adRequest is { } request && !video.IsLoaded())
            video.LoadAd(request, adUnitId);
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args)
    {
    }

    // Called on the SDK's thread; routines belong to the frame loop.
    private void StartWaitConnect() => Engine.Post(() => StartCoroutine(_waitConnectReward()));

    private IEnumerator _waitConnectReward()
    {
        while (true)
        {
            yield return new WaitForSeconds(ReconnectSeconds);
            if (Engine.Platform.Network.IsReachable)
            {
                RequestRewardBasedVideo();
                yield break;
            }
        }
    }
}
