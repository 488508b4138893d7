/*
 * Plays the endings in a simulated game, frame by frame, and checks when pages, sounds, panels and
 * saved values change. Each test builds its own Ending, which loads the main scene at stage 8, so
 * nothing carries over from one test to another. DoEndAnimation then starts a sequence, Until
 * steps the game to the next event and returns the seconds it took, and AssertPanel checks the
 * review screen at the end. Each Until measures from where the previous step stopped, so the
 * expected times in a test are intervals that add up, and an extra Run between them shifts the
 * ones after it.
 */
using Quorvel.Game.ending;
using Quorvel.Game.game;
using Quorvel.Game.services;
using Quorvel.Runtime;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

/// <summary>The hand-off, the eight ending sequences, the save-data change and the review screen.</summary>
public class EndingTests
{
    private const float Frame = TestGame.Frame;
    /// <summary>
    /// Events are seen only at frame borders, so a wait may read up to two frames long; the extra
    /// thousandth absorbs float rounding. Waits measured from the start of an ending allow this
    /// only upwards, while waits between two observed events allow it both ways, because the first
    /// event may itself have been seen late.
    /// </summary>
    private const float Slack = 2 * Frame + 1e-3f;

    /// <summary>
    /// One game with its ending manager, plus lookups that search the scene again on each read and
    /// so show its present state.
    /// </summary>
    private sealed class Ending
    {
        public Ending(bool firstRoute)
        {
            G = new TestGame().Load("Main");
            // A new game is already on its first playthrough, so only the later one has to be set.
            if (!firstRoute)
                G.Store.SetisFirstRoute(false);
            G.Store.SetStoryNumber(8);
            P = G.Game.GameObject.Get<EndAnimationManager>();
        }

        public TestGame G { get; }
        public EndAnimationManager P { get; }
        public GameObject Review => G.Find("canvasEndReview");
        public GameObject Canvas => G.Find("canvasEndAnimation");
        public GameObject Pack => G.Find("canvasEndAnimation/AnimationPack");
        /// <summary>
        /// The text now on screen, which may be several pages joined: a sequence can append a page
        /// to the one before it.
        /// </summary>
        public string Page => P.tmp_text.Content;
        /// <summary>
        /// Read from the raw settings keys instead of through the store, so a test sees the values
        /// as they were saved.
        /// </summary>
        public (int stage, int isFirstRoute) Saved => (G.Settings.GetInt("storyNumber"), G.Settings.GetInt("isFirstRoute"));

        /// <summary>Seconds until the condition holds, tapping the screen every frame if asked.</summary>
        public float Until(Func<bool> condition, bool tapping = false, float max = 120)
        {
            // Real time does not follow the time scale, so pages played at ten times the speed
            // measure a tenth as long. A condition that already holds returns 0 without a step.
            var start = G.Engine.Time.RealNow;
            while (!condition())
            {
                // The limit turns an ending that hangs, for example at a tap gate nobody answers,
                // into a failure instead of an endless loop.
                if (G.Engine.Time.RealNow - start > max)
                    throw new TimeoutException("The ending did not get there.");
                // The key is entered before the step, so the frame about to run sees it.
                if (tapping)
                    G.Engine.Input.Key("Space");
                G.Step();
            }
            return (float)(G.Engine.Time.RealNow - start);
        }

        /// <summary>
        /// Checks that just one of the two panels is open and carries the title. It runs the game
        /// for a second, so any timing has to be measured before this call.
        /// </summary>
        public void AssertPanel(string title, bool isTwitter)
        {
            var shown = Review.Child(isTwitter ? "TwitterPack" : "ReviewPack");
            var other = Review.Child(isTwitter ? "ReviewPack" : "TwitterPack");
            Expect.True(Review.ActiveSelf);
            Expect.True(shown.ActiveSelf);
            Expect.False(other.ActiveSelf);
            Assert.Equal(title, shown.Child("text").Get<Text>().Content);
            // Gives the panel time to finish fading in before its alpha is compared with 1.
            G.Run(1f);
            Assert.Equal(1f, shown.Get<CanvasGroup>().Alpha, 1e-4f);
            Assert.Equal(0f, other.Get<CanvasGroup>().Alpha);
        }
    }

    /// <summary>
    /// Ending number, seconds from start to review screen, title, and whether the share panel opens
    /// instead of the review panel. The star marks the second place for Cicada and the third for
    /// True; endings 5 and 6 have none.
    /// </summary>
    public static TheoryData<int, float, string, bool> LaterEndings => new()
    {
        { 3, 31.4f, "Cicada End\n【】【＊】【】", false },
        { 4, 38.6f, "True End\n【】【】【＊】", false },
        { 5, 30.7f, "Writer End\n【】【】【】", true },
        { 6, 31.5f, "Cicada3301 End\n【】【】【】", true },
    };

    [Theory]
    [MemberData(nameof(LaterEndings))]
    public void Later_ending_reaches_its_review_panel_on_time_and_saves_nothing(int number, float seconds, string title, bool isTwitter)
    {
        var e = new Ending(firstRoute: false);
        // Taken before the start, so the comparison at the end shows that the ending itself wrote
        // nothing new.
        var before = e.Saved;
        e.P.DoEndAnimation((Quorvel.Game.content.EndingId)(number));
        Assert.Equal("EndAnimation: " + number, e.G.Log.Lines[^1]);

        Assert.InRange(e.Until(() => e.Review.ActiveSelf), seconds - 1e-3f, seconds + Slack);
        // The last page stays under the review screen; the final animation belongs to the normal ending only.
        Expect.True(e.Canvas.ActiveSelf);
        Expect.False(e.Pack.ActiveSelf);
        e.AssertPanel(title, isTwitter);
        Assert.Equal((8, 0), before);
        Assert.Equal(before, e.Saved);
        // This compares whole log lines, so "EndAnimation: 3" does not count as "End", the line
        // the normal ending logs when its final animation is over.
        Assert.DoesNotContain("End", e.G.Log.Lines);
    }

    [Fact]
    public void Caesar_ending_opens_its_tap_gate_while_the_example_types_and_a_tap_ends_it_at_once()
    {
        var e = new Ending(firstRoute: false);
        var keyboard = e.G.MainSound(7);
        e.P.DoEndAnimation((Quorvel.Game.content.EndingId)(7));

        // Taps before the gate opens are dropped; the first one after 12.2 s ends the ending.
        Assert.InRange(e.Until(() => e.Review.ActiveSelf, tapping: true), 12.2f - 1e-3f, 12.2f + Slack);
        // The first two pages end in a blank line and stay on screen, so the text is all three
        // joined.
        Assert.Equal(JapaneseEndings.SecondCaesar[0] + JapaneseEndings.SecondCaesar[1] + JapaneseEndings.SecondCaesar[2], e.Page);
        // The tap came before the last page was fully typed, and the ending does not complete the
        // reveal first.
        Expect.True(e.P.tmp_text.MaxVisibleCharacters < e.P.tmp_text.CharacterCount);
        Expect.True(keyboard.IsPlaying);
        // The tap does not cut the keyboard sound: it runs on for its remaining 0.4 s under the
        // review screen. The check falls two frames early and then at the full time, to allow for
        // the frame in which the tap was seen.
        e.G.Run(0.4f - 2 * Frame);
        Expect.True(keyboard.IsPlaying);
        e.G.Run(2 * Frame);
        Expect.False(keyboard.IsPlaying);

        e.AssertPanel("Caesar End\n【】【】【】", true);
        Assert.Equal((8, 0), e.Saved);
    }

    [Fact]
    public void Normal_ending_types_its_pages_plays_the_final_animation_and_starts_the_later_playthrough()
    {
        var e = new Ending(firstRoute: true);
        var g = e.G;
        var keyboard = g.MainSound(7);
        var noise = g.MainSound(MainCue.Noise);
        e.P.DoEndAnimation(0);
        Expect.True(e.Canvas.ActiveSelf);
        Assert.Equal(JapaneseEndings.Nomal[0], e.Page);

        // Step 0: the keyboard sounds for the 2.1 s reveal; step 1 starts 2.6 s in and sounds for 1.1 s.
        Expect.True(keyboard.IsPlaying);
        Assert.InRange(e.Until(() => !keyboard.IsPlaying), 2.1f - 1e-3f, 2.1f + Slack);
        Assert.InRange(e.Until(() => keyboard.IsPlaying), 0.5f - Slack, 0.5f + Slack);
        Assert.Equal(JapaneseEndings.Nomal[0] + JapaneseEndings.Nomal[1], e.Page);
        // The three waits so far add up to 2.1 + 0.5 + 1.1 = 3.7 s, which is what the next check
        // takes off 41.3 s.
        Assert.InRange(e.Until(() => !keyboard.IsPlaying), 1.1f - Slack, 1.1f + Slack);

        // The last page comes at 41.3 s with the noise cue, whose noise starts 2 s later.
        Assert.InRange(e.Until(() => e.Page == JapaneseEndings.Nomal[12]), 41.3f - 3.7f - Slack, 41.3f - 3.7f + Slack);
        // Thirteen pages but twelve starts of the keyboard, since the last page comes with the
        // noise instead.
        Assert.Equal(12, keyboard.PlayCount);
        // Counting from here makes the next wait end on a new start of the noise, whatever was
        // played before.
        var noisePlays = noise.PlayCount;
        Assert.InRange(e.Until(() => noise.PlayCount > noisePlays), 2f - Slack, 2f + Slack);

        // Final animation from 44.8 s: the effect is on, the cover clears over 3 s, the closing line fades in at 2.5 s.
        Assert.InRange(e.Until(() => e.Pack.ActiveSelf), 1.5f - Slack, 1.5f + Slack);
        var crt = g.Find("Main Camera").Get<Quorvel.Game.effects.CRT>();
        var black = e.Pack.Child("Black").Get<CanvasGroup>();
        var closing = e.Pack.Child("Text");
        Expect.True(crt.Enabled);
        Assert.Equal(1f, black.Alpha);
        Assert.Equal("", e.P.tmp_Skip.Content);
        g.Run(1.5f);
        // Halfway through the 3 s clearing: 1 - 1.5 / 3 = 0.5, with a margin for frame rounding.
        Assert.Equal(0.5f, black.Alpha, 0.02f);
        Expect.False(closing.ActiveSelf);
        // Reaches 2.5 s into the animation, when the closing line is switched on; the half second
        // after it completes both fades at 3 s.
        g.Run(1f);
        Expect.True(closing.ActiveSelf);
        g.Run(0.5f);
        Assert.Equal(0f, black.Alpha, 1e-4f);
        Assert.Equal(1f, closing.Get<CanvasGroup>().Alpha, 1e-4f);
        Assert.Equal(JapaneseEndings.FinalLine, closing.Child("text").Get<Text>().Content);
        // The save must not have changed yet: the log line that goes with it comes only once the
        // cover has closed.
        Assert.DoesNotContain("End", g.Log.Lines);

        // The cover closes again by 49.8 s; then the save changes and the review screen opens.
        Assert.InRange(e.Until(() => g.Log.Lines.Contains("End")), 2f - Slack, 2f + Slack);
        Assert.Equal(1f, black.Alpha, 1e-4f);
        Expect.False(crt.Enabled);
        Expect.False(e.Canvas.ActiveSelf);
        // Stage 8 of the first playthrough becomes stage 1 of a later one. The raw settings and
        // the store's own view must agree on it.
        Assert.Equal((1, 0), e.Saved);
        Expect.False(g.Store.IsFirstRoute);
        Assert.Equal(1, g.Store.LoadStoryNumber());
        e.AssertPanel("Normal End\n【＊】【】【】", true);
    }

    [Fact]
    public void Normal_ending_takes_49_8_s_and_keeps_a_later_playthrough_at_the_last_stage()
    {
        var e = new Ending(firstRoute: false);
        e.P.DoEndAnimation(0);
        Assert.InRange(e.Until(() => e.Review.ActiveSelf), 49.8f - 1e-3f, 49.8f + Slack);
        // A player already past the first playthrough keeps stage 8, unlike in the test above,
        // where the stage goes back to 1.
        Assert.Equal((8, 0), e.Saved);
        e.AssertPanel("Normal End\n【＊】【】【】", true);
    }

    [Fact]
    public void Skipping_runs_the_pages_ten_times_faster_and_the_final_animation_at_normal_speed()
    {
        var e = new Ending(firstRoute: true);
        // Skipping is switched on before the ending starts, so it covers the pages from the first
        // one.
        e.P.TapSkip();
        e.P.DoEndAnimation(0);

        // 44.8 s of pages; each of the 13 waits may end up to one 1/6 s frame late at ten times the speed.
        Assert.InRange(e.Until(() => e.Pack.ActiveSelf), 4.48f - 1e-3f, 4.48f + 13 * Frame + 1e-3f);
        // The scale must be back at 1 here, or the final animation would take half a second
        // instead of the 5 s checked below.
        Assert.Equal(1f, e.G.Engine.Time.TimeScale);
        Assert.Equal("", e.P.tmp_Skip.Content);
        Assert.InRange(e.Until(() => e.Review.ActiveSelf), 5f - 1e-3f, 5f + Slack);
        e.AssertPanel("Normal End\n【＊】【】【】", true);

        // Skip mode is still on, so the next skip tap only puts the caption back.
        e.P.TapSkip();
        Assert.Equal((1f, "SKIP"), (e.G.Engine.Time.TimeScale, e.P.tmp_Skip.Content));
    }

    /// <summary>
    /// Ending number, seconds until the page after the tap, seconds from there to the first normal
    /// page, and title. With the normal ending's 49.8 s, ending 1 lasts 7.1 + 14.0 + 49.8 = 70.9 s
    /// when tapped at once.
    /// </summary>
    public static TheoryData<int, float, float, string> FirstEndings => new()
    {
        { 1, 7.1f, 14.0f, "Cicada End\n【】【＊】【】" },
        { 2, 6.0f, 19.2f, "True End\n【】【】【＊】" },
    };

    [Theory]
    [MemberData(nameof(FirstEndings))]
    public void First_playthrough_ending_waits_for_a_tap_then_plays_the_normal_ending_under_its_own_title(
        int number, float beforeTap, float afterTap, string title)
    {
        var e = new Ending(firstRoute: true);
        var pages = number == 1 ? JapaneseEndings.FirstCicada : JapaneseEndings.FirstTrue;
        e.P.DoEndAnimation((Quorvel.Game.content.EndingId)(number));

        // Tapping all along: only a tap after the gate opened counts, one frame after it.
        Assert.InRange(e.Until(() => e.Page == pages[2], tapping: true), beforeTap - 1e-3f, beforeTap + Slack);
        Assert.InRange(e.Until(() => e.Page == JapaneseEndings.Nomal[0]), afterTap - Slack, afterTap + Slack);
        // The last page is index 4 of five in ending 1 and index 5 of six in ending 2.
        Assert.Equal(pages[^1], pages[number == 1 ? 4 : 5]);

        // From its first page on, the normal ending takes its usual time and needs no tap; only
        // the title differs.
        Assert.InRange(e.Until(() => e.Review.ActiveSelf), 49.8f - Slack, 49.8f + Slack);
        e.AssertPanel(title, true);
        // These endings change the save as the normal one does, because they finish through it.
        Assert.Equal((1, 0), e.Saved);
    }

    [Fact]
    public void A_tap_before_the_page_waits_is_not_remembered()
    {
        var e = new Ending(firstRoute: true);
        var waiting = JapaneseEndings.FirstCicada[0] + JapaneseEndings.FirstCicada[1];
        e.P.DoEndAnimation((Quorvel.Game.content.EndingId)(1));
        // Still before the gate: with constant tapping the next page comes at 7.1 s.
        e.G.Run(5f);
        Expect.True(e.G.Press(nameof(EndAnimationManager.TapNextFlag)));
        // Now 9 s in, past the 7.1 s at which a remembered tap would already have turned the page.
        e.G.Run(4f);
        Assert.Equal(waiting, e.Page);

        Expect.True(e.G.Press(nameof(EndAnimationManager.TapNextFlag)));
        Assert.Equal(JapaneseEndings.FirstCicada[2], e.Page);
        // The gate is shut again: the next tap is not carried into a later wait either.
        Expect.True(e.G.Press(nameof(EndAnimationManager.TapNextFlag)));
        Assert.Equal(JapaneseEndings.FirstCicada[2], e.Page);
    }

    [Fact]
    public void An_unknown_ending_number_shows_an_empty_canvas_and_starts_nothing()
    {
        var e = new Ending(firstRoute: true);
        // Text put there beforehand shows that the canvas is cleared even when no sequence matches
        // the number.
        e.P.tmp_text.Content = "left over";
        var routines = e.G.Engine.Routines.Count;
        e.P.DoEndAnimation((Quorvel.Game.content.EndingId)(8));
        Assert.Equal(routines, e.G.Engine.Routines.Count);
        Assert.Equal("EndAnimation: 8", e.G.Log.Lines[^1]);
        // Longer than the 49.8 s of the normal ending, so a normal ending started by mistake would
        // have reached its review screen.
        e.G.Run(60f);
        Expect.True(e.Canvas.ActiveSelf);
        Assert.Equal("", e.Page);
        Expect.False(e.Review.ActiveSelf);
        Assert.Equal(1f, e.G.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Digits sent at stage 8 and the ending number they lead to.
    /// </summary>
    public static TheoryData<string, int> StageEightSends => new()
    {
        { "1234", 0 },
        { "3301", 1 },
        { "0607", 2 },
    };

    [Theory]
    [MemberData(nameof(StageEightSends))]
    public void A_send_at_the_last_stage_fades_the_keypad_to_black_and_starts_the_ending_3_s_later(string digits, int number)
    {
        var e = new Ending(firstRoute: true);
        var g = e.G;
        var keypad = g.Find("canvasInputNumber");
        var sheet = keypad.Child("PaperPack").Get<CanvasGroup>();
        var block = keypad.Child("ImageBlock").Get<Image>();
        var music = g.MainSound(MainCue.Music);
        g.Tap("TapInputNumber");
        g.Run(1f);
        // Subtracting '0' turns a digit character into its value: '3' - '0' is 3.
        foreach (var d in digits)
            g.Tap("TapNumber", d - '0');
        g.Tap("TapFaxSend");
        // The status changes with the send itself, well before the ending appears.
        Assert.Equal(Status.EndAnimation, g.Game.status);

        // First half of the hand-off: paper and music reach zero at 1.5 s, and the check two
        // frames earlier rules out a sudden cut.
        g.Run(1.5f - 2 * Frame);
        Expect.True(sheet.Alpha > 0f);
        g.Run(2 * Frame);
        Assert.Equal(0f, sheet.Alpha);
        Assert.Equal(0f, music.Volume);
        // The music is only faded down to silence, not stopped.
        Expect.True(music.IsPlaying);

        // Second half, ending at 1.5 + 1.5 = 3 s: the block turns fully black and the ending
        // canvas replaces the keypad.
        g.Run(1.5f - 2 * Frame);
        Expect.True(keypad.ActiveSelf);
        Expect.False(e.Canvas.ActiveSelf);
        Assert.NotEqual(Color.Black, block.Color);
        g.Run(2 * Frame);
        Assert.Equal(Color.Black, block.Color);
        Expect.False(keypad.ActiveSelf);
        Expect.True(e.Canvas.ActiveSelf);
        Assert.Equal("EndAnimation: " + number, g.Log.Lines[^1]);
        Assert.Equal((number == 0 ? JapaneseEndings.Nomal : number == 1 ? JapaneseEndings.FirstCicada : JapaneseEndings.FirstTrue)[0], e.Page);

        Assert.Equal(Status.EndAnimation, g.Game.status);
        // The sent number stays as text, so the leading zero of "0607" is kept.
        Assert.Equal(digits, g.Game.Keypad.number_FAX);
        Assert.Equal(8, g.Store.LoadStoryNumber());
        // Starting an ending saves nothing; the stage and playthrough change only when it
        // finishes.
        Assert.Equal((8, 1), e.Saved);
    }

    [Fact]
    public void Noise_cue_rises_hands_over_to_the_second_sound_and_stops()
    {
        var e = new Ending(firstRoute: true);
        var g = e.G;
        var noise = g.MainSound(8);
        var after = g.MainSound(9);
        // A volume other than zero makes the reset by the cue visible.
        noise.Volume = 0.6f;
        g.Game.PlayEndAnimationNoise();
        Assert.Equal(0f, noise.Volume);
        Expect.False(noise.IsPlaying);

        // Running to one frame short and then one frame more pins an event to its exact frame; the
        // same pattern is used for each step below.
        g.Run(2f - Frame);
        Expect.False(noise.IsPlaying);
        g.Run(Frame);
        Expect.True(noise.IsPlaying);
        Assert.Equal(0f, noise.Volume);
        // The rise ends 2 + 3.5 = 5.5 s after the cue. The second sound follows at 6.25 s, and the
        // noise stops at 8.75 s.
        g.Run(3.5f);
        Assert.Equal(0.8f, noise.Volume, 1e-4f);

        g.Run(0.75f - Frame);
        Assert.Equal(0, after.PlayCount);
        g.Run(Frame);
        Assert.Equal(1, after.PlayCount);
        g.Run(2.5f - Frame);
        Expect.True(noise.IsPlaying);
        Expect.True(noise.Volume > 0f);
        g.Run(Frame);
        Expect.False(noise.IsPlaying);
        Assert.Equal(0f, noise.Volume);
        Assert.Equal(1, noise.PlayCount);
    }

    /// <summary>Ending 5 or 3 on skip, to reach the share or the review panel quickly.</summary>
    private static Ending AtReview(bool isTwitter)
    {
        var e = new Ending(firstRoute: false);
        e.P.TapSkip();
        e.P.DoEndAnimation((Quorvel.Game.content.EndingId)(isTwitter ? 5 : 3));
        e.Until(() => e.Review.ActiveSelf);
        e.G.Run(1f);
        return e;
    }

    [Fact]
    public void Title_button_fades_both_panels_and_loads_the_title_half_a_second_later()
    {
        var e = AtReview(isTwitter: true);
        var g = e.G;
        double? loadStarted = null;
        g.Engine.Scenes.Register("Title", s =>
        {
            loadStarted = g.Engine.Time.RealNow;
            s.CreateRoot("stub");
        });

        g.Tap(nameof(EndAnimationManager.TouchTitle));
        var tapped = g.Engine.Time.RealNow;
        g.Run(0.5f - Frame);
        Assert.Null(loadStarted);
        Expect.True(e.Review.Child("TwitterPack").Get<CanvasGroup>().Alpha > 0f);
        g.Run(Frame);
        Assert.NotNull(loadStarted);
        Assert.Equal(0.5, loadStarted!.Value - tapped, 1e-3);
        Assert.Equal(0f, e.Review.Child("TwitterPack").Get<CanvasGroup>().Alpha);
        Assert.Equal(0f, e.Review.Child("ReviewPack").Get<CanvasGroup>().Alpha);
        // Loading has begun, but the main scene stays current until the switch, which the wait
        // below covers.
        Assert.Equal("Main", g.Scene.Name);

        g.RunUntil(() => g.Scene.Name == "Title", 5);
        Assert.NotNull(g.Scene.Find("stub"));
    }

    [Fact]
    public void Share_panel_posts_the_cleared_text_and_the_review_panel_opens_the_store_review()
    {
        var share = AtReview(isTwitter: true);
        Expect.True(share.G.Press(nameof(EndAnimationManager.TouchTwitter)));
        var post = Assert.Single(share.G.Links.Opened);
        // The helper gives the full expected link; the checks below look at its parts, so an error
        // within the helper does not go unseen.
        Assert.Equal(Links.SharePost(Japanese.Texts.SharePostCleared), post);
        Assert.StartsWith("https://twitter.com/intent/tweet?text=", post, StringComparison.Ordinal);
        Assert.Contains(Links.EscapeForm("「\u3000」"), post, StringComparison.Ordinal);
        Assert.EndsWith(Links.EscapeForm("#Quorvel\n" + Links.storePageUrl), post, StringComparison.Ordinal);
        // The button of the panel that is not shown cannot be pressed.
        Expect.False(share.G.Press(nameof(EndAnimationManager.TouchReview)));

        var review = AtReview(isTwitter: false);
        Expect.True(review.G.Press(nameof(EndAnimationManager.TouchReview)));
        // The store's web page: a desktop has no handler for the phone store's own scheme.
        Assert.Equal(Links.Review(review.G.Engine.Platform.ApplicationIdentifier), Assert.Single(review.G.Links.Opened));
        // Written out in full, because the line above builds its expectation with the same helper
        // the game may use.
        Assert.Equal("https://play.google.com/store/apps/details?id=jp.quorvel.fax", review.G.Links.Opened[0]);
        Expect.False(review.G.Press(nameof(EndAnimationManager.TouchTwitter)));
        // Opening the link leaves the review screen in place.
        Expect.True(review.Review.ActiveSelf);
    }
}
