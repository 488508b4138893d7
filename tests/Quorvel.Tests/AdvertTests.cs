/*
 * Drives the rewarded-video and banner wrappers through a headless game and checks what they
 * request, show and pay. `AdRig` builds the game on an advert network with a fixed load time, and
 * its `Step` runs one frame and then the network's due work, so a test advances both by the same
 * clock. Events are recorded with the thread that raised them, and the tests compare their order,
 * the load request counts and the measured times with what is expected. `WithWrappers` has to run
 * before a test uses the session's reward or banner, and `Loaded` also waits until a video is
 * ready.
 */
using Quorvel.Game;
using Quorvel.Game.scenes;
using Quorvel.Game.services;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>A game whose advert network loads in a fixed time; every frame and every tap is followed by the network's due work.</summary>
internal sealed class AdRig
{
    public const string Harness = "AdvertHarness";
    public const float LoadSeconds = 1f;

    /// <summary>
    /// Written on whichever thread raises an event and read by the test, so both sides take a lock
    /// on the list itself.
    /// </summary>
    private readonly List<(string name, int thread)> events = new();

    public AdRig(bool online = true)
    {
        Game = new TestGame(online: online, adverts: new AdNetwork(LoadSeconds));
        // The rig is built on the thread that later steps the frames, so this id is what event and
        // handler threads are compared with.
        FrameThread = Environment.CurrentManagedThreadId;
        // What the title scene carries of the session's objects.
        Game.Engine.Scenes.Register(Harness, s => TitleScene.AddAdvertRoots(s, Game.Session));
        Game.Engine.Scenes.Register("Elsewhere", s => s.CreateRoot("Nothing"));
        // Subscribed before `WithWrappers` has loaded anything, so the outcome of the very first
        // request is recorded too.
        var video = Video;
        video.OnAdLoaded += (_, _) => Record("loaded");
        video.OnAdFailedToLoad += (_, _) => Record("failed");
        video.OnAdOpening += (_, _) => Record("opening");
        video.OnAdStarted += (_, _) => Record("started");
        video.OnAdRewarded += (_, _) => Record("rewarded");
        video.OnAdClosed += (_, _) => Record("closed");
        video.OnAdLeavingApplication += (_, _) => Record("left");
    }

    public TestGame Game { get; }
    public AdNetwork Ads => Game.Engine.Platform.Adverts;
    public int FrameThread { get; }
    public RewardBasedVideoAd Video => Ads.RewardBasedVideo;
    public Engine Engine => Game.Engine;
    public double Now => Engine.Time.RealNow;

    public IReadOnlyList<(string name, int thread)> Events
    {
        // Returns a copy made under the lock, so a test can enumerate it while another event is
        // being added.
        get
        {
            lock (events)
                return events.ToArray();
        }
    }

    public IEnumerable<string> EventNames => Events.Select(e => e.name);

    private void Record(string name)
    {
        // The id is taken inside the event handler, so it names the thread that raised the event.
        lock (events)
            events.Add((name, Environment.CurrentManagedThreadId));
    }

    /// <summary>Loads the run-wide objects (the store and both advert wrappers) and runs their start steps.</summary>
    public AdRig WithWrappers()
    {
        // May be called again on the same rig: that stands for coming back to the title while the
        // first wrappers are still alive.
        Engine.Scenes.LoadImmediately(Harness);
        Step();
        return this;
    }

    public AdRig LoadMain()
    {
        Engine.Scenes.LoadImmediately("Main");
        Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        // The frame comes first, so work the network finishes in this step is seen by the game's
        // own updates in the next one. That is why timing checks allow a frame or two.
        for (var i = 0; i < frames; i++)
        {
            Game.Step();
            Ads.RunDue();
        }
    }

    /// <summary>
    /// Rounds up to whole frames. The small subtraction keeps float error from adding one: a
    /// quotient of 120.00001 gives 120 frames, not 121, while 120.3 still gives 121.
    /// </summary>
    public void Run(float seconds) => Step((int)Math.Ceiling(seconds / TestGame.Frame - 1e-4));

    /// <summary>Frames until the condition holds; returns the real seconds that took.</summary>
    public double RunUntil(Func<bool> condition, float maxSeconds = 30,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? waitedFor = null)
    {
        // The condition is tested before the first step, so one that already holds returns 0 and
        // moves no frame. The limit counts the engine's real time, and the exception quotes the
        // condition's source text, which the compiler fills in.
        var start = Now;
        while (!condition())
        {
            if (Now - start > maxSeconds)
                throw new TimeoutException($"Waited {maxSeconds} s for {waitedFor}; it never held.");
            Step();
        }
        return Now - start;
    }

    public void Key(string name)
    {
        Game.Key(name);
        Ads.RunDue();
    }

    /// <summary>
    /// Due work runs before returning, so a test can check the events of a tap straight afterwards
    /// without stepping a frame.
    /// </summary>
    public bool Press(string handler)
    {
        var pressed = Game.Press(handler);
        Ads.RunDue();
        return pressed;
    }

    /// <summary>
    /// Looked up anew at each read among the persistent roots, so it turns null once the view is
    /// gone and still finds it after a scene change.
    /// </summary>
    public GameObject? AdvertView => Engine.Scenes.Persistent.Find(RewardedAdView.RootName);

    public GameObject? Banner => Engine.Scenes.Persistent.Find(BannerView.RootName);

    /// <summary>
    /// Counts the persistent roots and the current scene's together, so a duplicate shows up
    /// wherever it was made.
    /// </summary>
    public int RootsNamed(string name) =>
        Engine.Scenes.Persistent.Roots.Count(r => r.Name == name) + (Engine.Scenes.Current?.Roots.Count(r => r.Name == name) ?? 0);
}

/// <summary>The rewarded-video and banner wrappers over our SDK, its events arriving from the SDK's own thread.</summary>
public class AdvertTests
{
    private sealed class Handler
    {
        private int calls;
        public int CallerThread { get; private set; }
        public int Calls => Volatile.Read(ref calls);

        public void Call()
        {
            // Stored before the count is raised: a test that sees `Calls` above 0 from its own
            // thread then also sees this id.
            CallerThread = Environment.CurrentManagedThreadId;
            Interlocked.Increment(ref calls);
        }
    }

    private static AdRig Loaded()
    {
        var rig = new AdRig().WithWrappers();
        rig.RunUntil(rig.Video.IsLoaded);
        return rig;
    }

    /// <summary>
    /// Eight seconds cover the load and a whole advert, so a remembered handler would have been
    /// paid by then. The video still being loaded at the end shows that nothing used it up.
    /// </summary>
    [Fact]
    public void Show_before_an_advert_has_loaded_does_nothing_and_the_handler_is_never_called_later()
    {
        var rig = new AdRig().WithWrappers();
        var handler = new Handler();
        rig.Game.Session.Reward!.Show(handler.Call);
        Assert.Null(rig.AdvertView);

        rig.RunUntil(rig.Video.IsLoaded);
        rig.Run(8);
        Assert.Equal(0, handler.Calls);
        Assert.Null(rig.AdvertView);
        Assert.True(rig.Video.IsLoaded());
    }

    [Fact]
    public void A_view_pays_its_handler_once_off_the_frame_loop_and_raises_the_events_in_order()
    {
        var rig = Loaded();
        var first = new Handler();
        rig.Game.Session.Reward!.Show(first.Call);
        Assert.NotNull(rig.AdvertView);
        // Showing uses up the loaded advert, so the next view needs a new load.
        Assert.False(rig.Video.IsLoaded());

        var paidAfter = rig.RunUntil(() => first.Calls > 0);
        Assert.InRange(paidAfter, RewardBasedVideoAd.AdvertSeconds - 0.02, RewardBasedVideoAd.AdvertSeconds + 0.02);
        Assert.NotEqual(rig.FrameThread, first.CallerThread);
        // Two seconds are enough for the reload asked for after the reward to arrive, which puts
        // its "loaded" before "closed" in the list below.
        rig.Run(2);
        Assert.True(rig.Press("TapClose"));
        Assert.Null(rig.AdvertView);

        rig.RunUntil(rig.Video.IsLoaded);
        var second = new Handler();
        rig.Game.Session.Reward.Show(second.Call);
        // Closes half a second after the reward, while the reload, which takes `LoadSeconds`, is
        // still on its way.
        rig.Run(RewardBasedVideoAd.AdvertSeconds + 0.5f);
        Assert.True(rig.Press("TapClose"));
        rig.Run(2);

        Assert.Equal((1, 1), (first.Calls, second.Calls));
        // Closed before the reward's reload had arrived, the second view loads once more: both loads go through.
        Assert.Equal(
            new[] { "loaded", "opening", "started", "rewarded", "loaded", "closed", "opening", "started", "rewarded", "closed", "loaded", "loaded" },
            rig.EventNames);
        // The start, the first reward, the second reward and the second close each ask once; the
        // first close finds an advert loaded and asks for none.
        Assert.Equal(4, rig.Video.LoadRequests);
        Assert.All(rig.Events, e => Assert.NotEqual(rig.FrameThread, e.thread));
    }

    [Fact]
    public void The_reward_requests_a_new_advert_no_sooner_than_a_tenth_of_a_second_later()
    {
        var rig = Loaded();
        var handler = new Handler();
        rig.Game.Session.Reward!.Show(handler.Call);
        rig.RunUntil(() => handler.Calls > 0);
        Assert.Equal(1, rig.Video.LoadRequests);

        // The lower bound leaves room for rounding, and the upper one for the wait being noticed
        // on a frame. The three seconds after it would reveal a repeated request.
        var wait = rig.RunUntil(() => rig.Video.LoadRequests == 2, maxSeconds: 1);
        Assert.InRange(wait, AdMobReward.ReconnectSeconds - 1e-4, AdMobReward.ReconnectSeconds + 2 * TestGame.Frame);
        rig.Run(3);
        Assert.Equal(2, rig.Video.LoadRequests);
    }

    [Fact]
    public void Closing_early_pays_nothing_and_loads_the_next_advert()
    {
        var rig = Loaded();
        var handler = new Handler();
        rig.Game.Session.Reward!.Show(handler.Call);
        rig.Run(2);
        Assert.True(rig.Press("TapClose"));

        Assert.Null(rig.AdvertView);
        // Counted with no frame in between: an early close asks at once, without the delay that
        // follows a reward.
        Assert.Equal(2, rig.Video.LoadRequests);
        // Runs past the moment the closed view would have paid, to show that its reward was
        // dropped with it.
        rig.Run(RewardBasedVideoAd.AdvertSeconds + 1);
        Assert.Equal(0, handler.Calls);
        Assert.DoesNotContain("rewarded", rig.EventNames);
        Assert.True(rig.Video.IsLoaded());
        Assert.Equal(2, rig.Video.LoadRequests);
    }

    [Fact]
    public void Starting_offline_requests_again_within_a_tenth_of_a_second_of_the_network_returning()
    {
        var rig = new AdRig(online: false).WithWrappers();
        rig.Run(AdRig.LoadSeconds + 0.1f);
        Assert.Equal(new[] { "failed" }, rig.EventNames);

        // The wait polls the network; it sends nothing while there is none.
        rig.Run(3);
        Assert.Equal(1, rig.Video.LoadRequests);

        rig.Game.Network.IsReachable = true;
        var wait = rig.RunUntil(() => rig.Video.LoadRequests == 2, maxSeconds: 1);
        // The lower bound is 0 because the network can return at any point of the polling
        // interval, even just before the next check.
        Assert.InRange(wait, 0, AdMobReward.ReconnectSeconds + 2 * TestGame.Frame);
        rig.Run(AdRig.LoadSeconds + 0.1f);
        Assert.True(rig.Video.IsLoaded());
        Assert.Equal(new[] { "failed", "loaded" }, rig.EventNames);
    }

    [Fact]
    public void A_second_title_makes_no_second_pair_of_wrappers_and_touches_nothing()
    {
        var rig = new AdRig().WithWrappers();
        var reward = rig.Game.Session.Reward;
        var banner = rig.Game.Session.Banner;
        Assert.NotNull(reward);
        Assert.NotNull(banner);

        // The second load must leave the session's wrappers, their root objects and the request
        // count as they were.
        rig.WithWrappers();
        Assert.Same(reward, rig.Game.Session.Reward);
        Assert.Same(banner, rig.Game.Session.Banner);
        Assert.Equal((1, 1), (rig.RootsNamed("AdMobReward"), rig.RootsNamed("AdmobBanner")));
        Assert.Equal(1, rig.Video.LoadRequests);

        // Handlers registered twice would show as a second request after the reward.
        rig.RunUntil(rig.Video.IsLoaded);
        var handler = new Handler();
        rig.Game.Session.Reward!.Show(handler.Call);
        rig.RunUntil(() => handler.Calls > 0);
        rig.Run(1);
        Assert.Equal((1, 2), (handler.Calls, rig.Video.LoadRequests));
    }

    /// <summary>
    /// The network is up by the time the main scene and the second title load, in both cases. A run
    /// that started offline still has its single failed request and shows no banner root, so the
    /// banner is not asked for again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_run_asks_for_one_banner_shown_at_the_bottom_only_when_the_network_is_up(bool onlineAtStart)
    {
        var rig = new AdRig(onlineAtStart).WithWrappers();
        rig.Run(2);
        rig.Game.Network.IsReachable = true;
        rig.LoadMain();
        rig.WithWrappers();
        rig.Run(5);

        var view = Assert.Single(rig.Ads.Banners);
        Assert.Equal((AdSettings.bannerAdUnitId, AdSize.Banner, AdPosition.Bottom, 1),
            (view.AdUnitId, view.AdSize, view.Position, view.LoadRequests));
        Assert.Equal(onlineAtStart ? 1 : 0, rig.RootsNamed(BannerView.RootName));
        if (!onlineAtStart)
            return;
        var strip = Layout.Of(rig.Banner!);
        // Canvas coordinates start at the centre: from -540, a width of 1080 reaches 540, so the
        // strip spans the canvas and sits on its bottom edge.
        Assert.Equal((-540f, -960f, 1080f), (strip.Left, strip.Bottom, strip.Width));
        Assert.InRange(strip.Height, 165, 175);
        Assert.Equal("広告", rig.Banner!.Child("AdMark/text").Get<Text>().Content);
    }

    [Fact]
    public void The_advert_counts_down_over_every_scene_and_carries_its_marks()
    {
        var rig = Loaded();
        var handler = new Handler();
        rig.Game.Session.Reward!.Show(handler.Call);
        var view = rig.AdvertView!;
        string Countdown() => view.Child("TopBar/Countdown/text").Get<Text>().Content;

        Assert.Contains("広告", view.Child("TopBar/AdMark/text").Get<Text>().Content);
        Assert.Contains("AD", view.Child("TopBar/AdMark/text").Get<Text>().Content);
        // The one close control of every panel, worded as they are.
        Assert.Equal(rig.Game.Session.Texts.Close, view.Child("TopBar/Close/text").Get<Text>().Content);
        var seen = new List<string> { Countdown() };
        // Frame by frame to the end, one scene change on the way.
        for (var frame = 1; handler.Calls == 0; frame++)
        {
            // Changes scene about midway through the advert; the view must stay the same object
            // and go on counting.
            if (frame == 120)
                rig.Engine.Scenes.LoadScene("Elsewhere");
            rig.Step();
            // Keeps a text only when it differs from the last one and the countdown is showing, so
            // many frames of "5" count once and whatever the hidden label holds is ignored.
            if (view.Child("TopBar/Countdown").ActiveSelf && seen[^1] != Countdown())
                seen.Add(Countdown());
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, seen);
        Assert.False(view.Child("TopBar/Countdown").ActiveSelf);
        Assert.Equal(Quorvel.Game.lang.Japanese.Texts.AdPaid, view.Child("TopBar/Caption").Get<Text>().Content);
        Assert.Same(view, rig.AdvertView);

        // Following the link leaves the advert open; the Escape below is what closes it.
        Assert.True(rig.Press("TapLearnMore"));
        Assert.Equal(Links.storePageUrl, Assert.Single(rig.Game.Links.Opened));
        Assert.Equal("left", rig.EventNames.Last());
        rig.Key("Escape");
        Assert.Null(rig.AdvertView);
        Assert.Equal("closed", rig.EventNames.Last());
    }

    /// <summary>Stepped seconds until the banner shows, and from the hint's "yes" to the hint, in a plain headless game.</summary>
    private static (double banner, double hint) SteppedAdvertTimes()
    {
        var g = new TestGame().Load(GameSetup.TitleScene);
        var banner = g.RunUntil(() => g.Engine.Scenes.Persistent.Find(BannerView.RootName) != null, maxSeconds: 60);
        // Waits for the video first, so the hint's time measures the advert playing and not its
        // loading.
        g.RunUntil(g.Engine.Platform.Adverts.RewardBasedVideo.IsLoaded, maxSeconds: 60);
        g.Load(GameSetup.MainScene);
        g.Tap("StartHintPack");
        g.Tap("TapHintCheckYes");
        var hint = g.RunUntil(() => g.Game.Hints.Panel.ActiveSelf, maxSeconds: 60);
        return (banner, hint);
    }

    /// <summary>
    /// Two fresh games are measured and compared exactly, with no tolerance, so any dependence on
    /// the machine's own clock would fail here.
    /// </summary>
    [Fact]
    public void In_a_headless_run_the_banner_and_the_hints_video_follow_the_stepped_clock()
    {
        var (banner, hint) = SteppedAdvertTimes();
        Assert.InRange(banner, AdNetwork.MinLoadSeconds, AdNetwork.MaxLoadSeconds + 2 * TestGame.Frame);
        // The video plays its five seconds; the reward then reaches the hint within a frame or two.
        Assert.InRange(hint, RewardBasedVideoAd.AdvertSeconds, RewardBasedVideoAd.AdvertSeconds + 3 * TestGame.Frame);
        // The same seed gives the same times, however busy the machine was.
        Assert.Equal((banner, hint), SteppedAdvertTimes());
    }
}
