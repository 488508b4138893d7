/*
 * Plays the title scene on a clock stepped by hand, 60 frames to the second, and checks what is
 * heard, shown and saved at exact frames. Launch starts a game at the title and the small lookups
 * below it fetch the parts under test from the running scene. Tests of timed sequences count
 * frames from the launch or from a tap, so an extra step shifts the expectations after it. Tests
 * of taps that must do nothing compare a Snapshot taken before with one taken after.
 */
using Quorvel.Game.effects;
using Quorvel.Game.services;
using Quorvel.Game.title;
using Quorvel.Runtime;
using static Quorvel.Tests.SavedGames;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

public class TitleTests
{
    /// <summary>
    /// In frames, for Step; Run takes seconds instead.
    /// </summary>
    private const int OneSecond = 60;

    /// <summary>A process start: the title is the first scene and brings the store itself.</summary>
    private static TestGame Launch(MemoryPlayerPrefs? settings = null, bool splashFinished = true)
    {
        var g = new TestGame(settings, splashFinished: splashFinished);
        g.Engine.Scenes.LoadImmediately("Title");
        // One step runs the scene's start steps. With the splash finished the opening begins in
        // it, which makes the state on return frame 0 of the timelines below.
        g.Step();
        return g;
    }


    /// <summary>
    /// Components of a replaced scene can still be listed as destroyed, hence the filter. Single
    /// also fails if two titles are alive at once. Look the title up again after a scene change, as
    /// an old reference stays with the old scene.
    /// </summary>
    private static TitleManager Title(TestGame g) => g.Engine.Components.OfType<TitleManager>().Single(t => !t.IsDestroyed);
    private static CanvasGroup TitleCover(TestGame g) => g.Find("canvasBack/Black").Get<CanvasGroup>();
    private static CanvasGroup OpeningCover(TestGame g) => g.Find("canvasAnimation/Black").Get<CanvasGroup>();
    private static CanvasGroup LoadCover(TestGame g) => g.Find("canvasLoad/Black").Get<CanvasGroup>();
    private static AudioSource Sound(TestGame g, TitleCue cue) => Title(g).Sounds[cue];
    private static string? Picture(TestGame g) => g.Find("canvasBack/Image").Get<Image>().Sprite?.Name;

    /// <summary>Everything a title button could change, to show that a tap changed nothing.</summary>
    private static string Snapshot(TestGame g)
    {
        var t = Title(g);
        // Play counts reveal a sound that was started and has already stopped; volumes are cut to
        // three decimals so that float noise makes no difference.
        var sounds = string.Join(",", t.Sounds.All.Select(s => $"{s.PlayCount}/{s.IsPlaying}/{s.Volume:0.###}"));
        // A missing key is written as a dash, which tells an erased save from one that holds zero.
        var keys = string.Join(",", new[] { "storyNumber", "isFirstRoute" }.Select(k => g.Settings.HasKey(k) ? g.Settings.GetInt(k).ToString() : "-"));
        return $"scene={g.Scene.Name} back={t.canvasBack.ActiveSelf} load={t.canvasLoad.ActiveSelf} anim={t.canvasAnimation.ActiveSelf} " +
               $"cover={TitleCover(g).Alpha} async={t.async != null} sounds={sounds} keys={keys} isFirst={g.Store.isFirst} " +
               $"firstPlay={g.Session.firstPlay} stage={g.Store.LoadStoryNumber()} " +
               $"tweens={g.Engine.Tweens.Count}";
    }

    [Fact]
    public void FirstLaunchWaitsForTheSplashThenPlaysTheOpeningInSilence()
    {
        var g = Launch(splashFinished: false);
        var title = Title(g);
        Assert.Equal("-2", Picture(g));
        Expect.False(title.text_NotFirstRoute.ActiveSelf);
        Assert.Same(g.Scene.Find("TitleManager")!.Get<TitleManager>(), title);

        // Three seconds pass with the splash still up: the opening must hang on the splash's flag
        // and not on elapsed time.
        g.Run(3);
        Expect.True(g.Session.firstPlay);
        Expect.False(title.canvasAnimation.ActiveSelf);
        Expect.False(title.crt.Enabled);
        Assert.All(title.Sounds.All, s => Assert.Equal(0, s.PlayCount));

        g.Splash.IsFinished = true;
        g.Step();
        Expect.False(g.Session.firstPlay);
        Expect.True(title.canvasAnimation.ActiveSelf);
        Expect.True(title.crt.Enabled);
        Expect.True(Sound(g, TitleCue.Opening).IsPlaying);

        // Eight seconds are 480 frames, past the end of the title's fade-in at frame 450.
        g.Run(8);
        Expect.False(title.canvasAnimation.ActiveSelf);
        Expect.False(title.crt.Enabled);
        Assert.Equal(0, TitleCover(g).Alpha);
        Expect.False(Sound(g, TitleCue.Opening).IsPlaying);
        // On a first route the title stays silent after the opening too; the music belongs to
        // later playthroughs, as the next test shows.
        Assert.Equal(0, Sound(g, TitleCue.Music).PlayCount);
        Assert.Equal(0, Sound(g, TitleCue.NewGame).PlayCount);
    }

    [Fact]
    public void OpeningFollowsItsTimeline()
    {
        // A later playthrough, so that the hand-over also starts the music.
        var g = Launch(Saved(1, firstRoute: false));
        var title = Title(g);
        Assert.Equal("-1", Picture(g));
        Expect.True(title.text_NotFirstRoute.ActiveSelf);

        var opening = Sound(g, TitleCue.Opening);
        var music = Sound(g, TitleCue.Music);
        var rows = new List<(bool anim, bool crt, float cover, float openingVolume, bool openingPlaying, float titleCover, bool musicPlaying, float musicVolume)>();
        void Record() => rows.Add((title.canvasAnimation.ActiveSelf, title.crt.Enabled, OpeningCover(g).Alpha, opening.Volume,
            opening.IsPlaying, TitleCover(g).Alpha, music.IsPlaying, music.Volume));
        // Recorded once before the loop, so an index into rows is the number of frames since
        // launch: rows[60] is one second in.
        Record();
        for (var f = 1; f <= 8 * OneSecond; f++)
        {
            g.Step();
            Record();
        }

        // Frame 0 is the one in which the opening started.
        Assert.Equal((true, true, 1f, 0f, true), (rows[0].anim, rows[0].crt, rows[0].cover, rows[0].openingVolume, rows[0].openingPlaying));
        Assert.Equal(0.25f, rows[30].cover, 3);                 // half way, eased out: 1 − 0.75
        Assert.Equal(0f, rows[60].cover);
        // Ease-out is one minus the square of the time left: with half of it left, 1 − 0.5² =
        // 0.75.
        Assert.Equal(0.75f, rows[150].openingVolume, 3);        // 2.5 s of 5, eased out
        Assert.Equal(1f, rows[300].openingVolume);
        Expect.True(rows[359].openingPlaying);
        Expect.False(rows[360].openingPlaying);
        Assert.Equal(0f, rows[360].openingVolume);
        // The opening's cover stays clear until frame 330 (5.5 s) and then darkens for a second;
        // at frame 390 the opening's canvas and the screen effect go off together.
        Assert.Equal(0f, rows[330].cover);
        Expect.True(rows[331].cover > 0);
        Expect.True(rows[389].anim && rows[389].crt);
        Expect.False(rows[390].anim || rows[390].crt);
        Assert.All(rows.Take(390), r => Expect.True(r.anim && r.crt));
        Assert.All(rows.Skip(390), r => Expect.False(r.anim || r.crt));

        // The title fades in from black while the music rises to 0.3 over 1 s.
        Assert.All(rows.Take(390), r => Expect.False(r.musicPlaying));
        Assert.Equal((1f, true, 0f), (rows[390].titleCover, rows[390].musicPlaying, rows[390].musicVolume));
        // Half of the one-second rise from frame 390, eased out: 0.3 × 0.75 = 0.225.
        Assert.Equal(0.225f, rows[420].musicVolume, 3);
        Assert.Equal(0.3f, rows[450].musicVolume, 4);
        Expect.True(rows[449].titleCover > 0);
        Assert.Equal(0f, rows[450].titleCover);
        Assert.Equal(0.3f, rows[^1].musicVolume, 4);
        Assert.Equal(1, music.PlayCount);
    }

    [Fact]
    public void ReturningToTheTitleKeepsTheStoreAndNeverReplaysTheOpening()
    {
        var g = Launch(Saved(1, firstRoute: false));
        g.Run(8);
        var store = g.Store;
        // Serves as a mark: a store made anew or reset by the returning title would not be the
        // same object with this still set.
        store.isFirst = true;

        // One frame to replace the scene, the next for its start steps.
        g.Engine.Scenes.LoadScene("Title");
        g.Step(2);
        var title = Title(g);
        Assert.Same(store, g.Store);
        Expect.True(store.isFirst);
        // The title brings the store and the advert objects on launch. A return must find them and
        // not add a second set.
        Assert.Equal(1, g.Engine.Components.Count(c => c is AdMobReward && !c.IsDestroyed));

        Expect.False(title.canvasAnimation.ActiveSelf);
        Expect.False(title.crt.Enabled);
        // These are the new scene's sources, so a count of zero means that the opening was not
        // played on this return.
        Assert.Equal(0, Sound(g, TitleCue.Opening).PlayCount);
        var music = Sound(g, TitleCue.Music);
        Expect.True(music.IsPlaying);
        Assert.Equal(0f, music.Volume);
        g.Step(OneSecond);
        Assert.Equal(0.3f, music.Volume, 4);

        // A first playthrough returns to a silent title.
        store.SetisFirstRoute(true);
        g.Engine.Scenes.LoadScene("Title");
        g.Step(2);
        Assert.Equal("-2", Picture(g));
        Expect.False(Title(g).text_NotFirstRoute.ActiveSelf);
        g.Run(2);
        Assert.All(Title(g).Sounds.All, s => Assert.Equal(0, s.PlayCount));
    }

    [Fact]
    public void ContinueWithoutASaveChangesNothing()
    {
        // Before the splash is over, so that not even the opening is given up.
        var g = Launch(splashFinished: false);
        // Two seconds follow the tap before the comparison, so a fade or load that started late
        // would show as well.
        var before = Snapshot(g);
        g.Tap("TapButton", 2);
        g.Run(2);
        Assert.Equal(before, Snapshot(g));
        Assert.Empty(g.Links.Opened);
        Expect.True(g.Session.firstPlay);

        // The opening must still be waiting: a tap on Continue without a save may not use up the
        // first play.
        g.Splash.IsFinished = true;
        g.Step();
        Expect.True(Title(g).canvasAnimation.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContinueLooksDisabledExactlyWhileThereIsNoSave(bool saved)
    {
        var g = Launch(saved ? Saved(3, true) : null);
        var button = g.Find("canvasBack/ButtonContinue");
        var newGame = g.Find("canvasBack/ButtonNewGame");
        var (fill, ink) = (button.Get<Image>().Color, button.Child("text").Get<Text>().Color);
        // With a save, both colours must equal New Game's. Without one, the line below asks for
        // both disabled colours, so a button changed in just one of them fails.
        Assert.Equal(saved, fill == newGame.Get<Image>().Color && ink == newGame.Child("text").Get<Text>().Color);
        Assert.Equal(!saved, fill == SaveGatedLook.DisabledFill && ink == SaveGatedLook.DisabledInk);
    }

    [Fact]
    public void NumbersOutsideTheFourButtonsDoNothing()
    {
        var g = Launch(Saved(4, firstRoute: false));
        g.Run(8);
        var title = Title(g);
        var before = Snapshot(g);
        var logLines = g.Log.Lines.Count;
        // Called directly, since the controls on screen carry the numbers 1 to 4; 0 and 5 are the
        // nearest values outside.
        title.TapButton(0);
        title.TapButton(5);
        g.Run(1.5f);
        Assert.Equal(before, Snapshot(g));
        Assert.Equal(logLines, g.Log.Lines.Count);
        Assert.Empty(g.Links.Opened);
    }

    [Fact]
    public void NewGameErasesTheSaveAtOnceAndLingersOnTheLoadingScreen()
    {
        var g = Launch(Saved(5, firstRoute: false));
        g.Run(8);
        var title = Title(g);
        var newGame = Sound(g, TitleCue.NewGame);
        var music = Sound(g, TitleCue.Music);
        // The music must be at its full 0.3 before the tap, or the fade checked below would start
        // from another value.
        Assert.Equal(0.3f, music.Volume, 4);

        g.Tap("TapButton", 1);
        // Frame 0: the tap's frame. The save is gone long before the fade is over.
        Expect.False(g.Settings.HasKey("isFirstRoute"));
        Expect.False(g.Settings.HasKey("storyNumber"));
        // With the keys gone the store answers stage 1 and first route, the state of a fresh game.
        Assert.Equal(1, g.Store.LoadStoryNumber());
        Expect.True(g.Store.IsFirstRoute);
        Expect.True(g.Store.isFirst);
        Expect.False(g.Session.firstPlay);
        Expect.True(newGame.IsPlaying);
        Expect.True(TitleCover(g).Alpha < 1);

        g.Step(30);
        // The darkening cover takes the taps: a second new game does not start a second transition.
        g.Tap("TapButton", 1);
        Assert.Equal(1, newGame.PlayCount);
        // The second tap takes a frame itself: 30 + 1 + 28 = 59, one frame short of the second at
        // which the screens change.
        g.Step(28);
        Expect.True(title.canvasBack.ActiveSelf);
        Expect.False(title.canvasLoad.ActiveSelf);

        g.Step(); // 1 s
        Expect.False(title.canvasBack.ActiveSelf);
        Expect.True(title.canvasLoad.ActiveSelf);
        Assert.Equal(1f, LoadCover(g).Alpha);
        Expect.True(title.canvasLoad.Child("text").ActiveSelf);
        Assert.Equal(0.3f, music.Volume, 4);

        g.Step(OneSecond / 2); // 1.5 s
        Assert.Equal(0f, LoadCover(g).Alpha);
        g.Step(OneSecond / 2); // 2 s
        // Still 0.3 at one second and silent at two: the music fades while the loading screen is
        // up, on its own clock and not with the new-game sound.
        Assert.Equal(0f, music.Volume);
        Assert.Equal(9f / 49, newGame.Volume, 4); // 2 s of 3.5, eased out: (1 − 4/7)²

        g.Step(OneSecond - 1); // one frame short of 3 s: still waiting, the bar untouched
        Assert.Null(title.async);
        Assert.Equal(0f, title.Slider.Value);
        Expect.True(title.canvasLoad.Child("text").ActiveSelf);
        g.Step(); // 3 s
        // The load begins three seconds after the tap, though the loading screen has stood since
        // the first second.
        Assert.NotNull(title.async);

        g.RunUntil(() => g.Scene.Name == "Main", 5);
        g.Run(2);
        Assert.Equal("Main", g.Scene.Name);
        Assert.Equal(Quorvel.Game.game.Status.HowToPlay, g.Game.status);
    }

    [Fact]
    public void ContinueLoadsAtOnceAndTheBarShowsTheLoadersProgress()
    {
        var g = Launch(Saved(3, firstRoute: false));
        g.Run(8);
        var title = Title(g);
        var music = Sound(g, TitleCue.Music);
        // Raised beforehand so that the tap's clearing of it can be seen; it would tell the main
        // scene to start as a new game.
        g.Store.isFirst = true;

        g.Tap("TapButton", 2);
        Expect.False(g.Store.isFirst);
        Expect.False(g.Session.firstPlay);
        Assert.Equal(0, Sound(g, TitleCue.NewGame).PlayCount);
        // After 59 frames the title is still up and nothing loads; the next step completes the
        // second.
        g.Step(OneSecond - 1);
        Assert.Null(title.async);
        Expect.True(title.canvasBack.ActiveSelf);

        g.Step(); // 1 s: the loading screen, without its text, and the load in the same frame
        Expect.True(title.canvasLoad.ActiveSelf);
        Expect.False(title.canvasBack.ActiveSelf);
        Expect.False(title.canvasLoad.Child("text").ActiveSelf);
        Assert.Equal(0f, LoadCover(g).Alpha);
        var load = title.async;
        Assert.NotNull(load);

        // The routine reads the progress before the loader advances in the same frame.
        var seen = new List<(float bar, float progress)> { (title.Slider.Value, load.Progress) };
        while (!load.IsDone)
        {
            g.Step();
            seen.Add((title.Slider.Value, load.Progress));
        }
        Assert.Equal(0f, seen[0].bar);
        for (var i = 1; i < seen.Count; i++)
            Assert.Equal(seen[i - 1].progress, seen[i].bar);
        var bars = seen.Select(s => s.bar).ToList();
        // Five or more different values show that the bar follows the loading instead of jumping
        // at the end; the sorted comparison below shows that it does not run backwards.
        Assert.True(bars.Distinct().Count() >= 5, $"the bar took only {bars.Distinct().Count()} values");
        Assert.Equal(bars.OrderBy(b => b), bars);
        // The scene is switched before the routine could read the finished progress, so the bar
        // does not reach 1.
        Expect.True(bars.Max() < 1);

        Assert.Equal("Main", g.Scene.Name);
        g.Step();
        // The save is untouched and the game waits for input, where a new game would open on how
        // to play.
        Assert.Equal(3, g.Store.LoadStoryNumber());
        Expect.False(g.Store.IsFirstRoute);
        Assert.Equal(Quorvel.Game.game.Status.Wait, g.Game.status);
    }

    [Fact]
    public void TheMainSceneStaysStillWhileItLoadsBehindTheBar()
    {
        var g = Launch(Saved(1, firstRoute: true));
        g.Run(8);
        g.Press("TapButton", 1);
        // A new game starts its load after three seconds; the limit of four leaves room for that
        // and fails if no load comes.
        g.RunUntil(() => Title(g).async != null, 4);
        while (g.Scene.Name == "Title")
        {
            // A scene being loaded is not running yet: no start step, no music, no how-to-play.
            foreach (var game in g.Engine.Components.OfType<Quorvel.Game.game.GameManager>())
            {
                Assert.Equal(Quorvel.Game.game.Status.Wait, game.status);
                Assert.DoesNotContain(game.GameObject.GetComponents<AudioSource>(), s => s.IsPlaying);
            }
            // The flag is used up by the main scene's start. Cleared during the load, it would
            // mean that the scene had started behind the bar.
            Expect.True(g.Store.isFirst);
            g.Step();
        }
        // Started in the very frame it was switched in, before anything of it is drawn.
        Assert.Equal(Quorvel.Game.game.Status.HowToPlay, g.Game.status);
        Expect.False(g.Store.isFirst);
    }

    [Fact]
    public void ContinueFadesTheMusicOverHalfASecondUntilTheMainSceneTakesOver()
    {
        var g = Launch(Saved(2, firstRoute: false));
        g.Run(8);
        var music = Sound(g, TitleCue.Music);
        g.Press("TapButton", 2);
        g.Step(OneSecond - 1);
        Assert.Equal(0.3f, music.Volume, 4);
        // One frame completes the second and six more are 0.1 s into the fade, before the scene
        // has switched.
        g.Step(1 + 6);
        Assert.Equal("Title", g.Scene.Name);
        Assert.Equal(0.3f * 0.64f, music.Volume, 3); // 0.1 s of 0.5, eased out: (1 − 0.2)²
        // The load is quicker than the fade; the fade ends with the title's sources.
        g.RunUntil(() => g.Scene.Name == "Main", 2);
        // The fade's target goes with the title, so the music ends at the switch even though its
        // half second is not over.
        Expect.True(music.IsDestroyed);
    }

    [Fact]
    public void TheOpeningAndTheTitlesFadeInTakeTaps()
    {
        // Frame 0 is the launch frame, in which the opening starts.
        var g = Launch(Saved(2, firstRoute: true));
        var newGame = Sound(g, TitleCue.NewGame);
        g.Step(3 * OneSecond);
        g.Tap("TapButton", 1);
        // Counts to frame 419: 180 steps, one for the tap, then 238. The press below makes it 420,
        // which is 7 s and half way through the title's fade-in.
        g.Step(7 * OneSecond - 3 * OneSecond - 2);
        Expect.True(TitleCover(g).Alpha > 0);
        Expect.True(g.Press("TapButton", 1)); // 7 s: the title is still fading in
        // Press finds the control and reports so, yet the cover takes the tap: no sound, and the
        // save is still there.
        Assert.Equal(0, newGame.PlayCount);
        Expect.True(g.Settings.HasKey("isFirstRoute"));

        // 36 frames on, at frame 456, the cover has been clear since frame 450 and the same tap
        // now starts a new game.
        g.Run(0.6f);
        Assert.Equal(0f, TitleCover(g).Alpha);
        g.Tap("TapButton", 1);
        Assert.Equal(1, newGame.PlayCount);
        Expect.False(g.Settings.HasKey("isFirstRoute"));
    }

    [Fact]
    public void ShareAndMailLeaveTheTitleAsItIs()
    {
        var g = Launch();
        g.Run(8);
        var before = Snapshot(g);

        g.Tap("TapButton", 3);
        Assert.Equal("Twitter", g.Log.Lines[^1]);
        Assert.Equal(Links.SharePost(Japanese.Texts.SharePostPlaying), g.Links.Opened.Single());

        g.Tap("TapButton", 4);
        // The button and the direct call must build the same link, hence three links in total: one
        // post and two equal mails.
        Title(g).SendMail();
        Assert.Equal(3, g.Links.Opened.Count);
        var mail = Mail.Link(Links.supportMailAddress, Japanese.Texts.BugReportSubject, Japanese.Texts.BugReportBody);
        Assert.Equal([mail, mail], g.Links.Opened.Skip(1));
        // The subject has to be percent-encoded, or its characters would break the link.
        Assert.StartsWith("mailto:support@quorvel.jp?subject=%E4%B8%8D", mail);

        // A transition begun by either button would have changed the screens or left a tween
        // within this time.
        g.Run(1.5f);
        Assert.Equal(before, Snapshot(g));
        Assert.DoesNotContain(g.Engine.Tweens.Running, t => t.Target == TitleCover(g));
    }

    [Fact]
    public void TheTitleCarriesItsScreenEffectAndSounds()
    {
        var g = Launch(splashFinished: false);
        var title = Title(g);
        Assert.Same(g.Find("Main Camera").Get<CRT>(), title.crt);
        Assert.Equal("crt", title.crt.material!.ShaderName);
        Assert.Equal(["title_newgame", "title_opening", "title_bgm"], title.Sounds.All.Select(s => s.Clip!.Name));
        // In the order of the clips above: the music loops, the two others play once.
        Assert.Equal([false, false, true], title.Sounds.All.Select(s => s.Loop));
        // Sorted, because the order in which the controls are listed does not matter; each number
        // must appear exactly once.
        Assert.Equal(Enumerable.Range(1, 4).Select(i => (int?)i),
            g.Engine.Input.ControlsFor("TapButton").Select(b => b.Argument).Order());
        Assert.Equal("Title", Quorvel.Game.GameSetup.FirstScene);
    }
}
