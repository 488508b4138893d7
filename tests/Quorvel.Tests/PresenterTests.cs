/*
 * Checks how EndAnimationManager reveals ending text, skips, and waits for a tap, in a game that
 * moves only when stepped. StartMain loads the main scene and returns the game with its presenter;
 * a test then calls a writer, steps the clock and reads the content, the box size and the limit of
 * visible characters. The first frame after a writer only sets the start value, so timings count
 * from that frame, at 60 frames a second.
 */
using System.Numerics;
using Quorvel.Game.ending;
using Quorvel.Runtime;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

/// <summary>The typewriter presenter of the endings: writers, tap gate and skip, on the stepped clock.</summary>
public class PresenterTests
{
    // The factor 0.1 is a float constant: 21 × 0.1f is a hair above 2.1f.
    private const float Precision = 1e-5f;

    private static (TestGame g, EndAnimationManager p) StartMain()
    {
        var g = new TestGame().Load("Main");
        return (g, g.Game.GameObject.Get<EndAnimationManager>());
    }

    /// <summary>Runs whole frames for this many seconds; a writer called between frames takes its start value in the next one.</summary>
    private static void Seconds(TestGame g, float s) => g.Step((int)MathF.Round(s * 60));

    [Fact]
    public void Line_count_page_reveals_its_text_and_an_appended_page_continues_from_there()
    {
        var (g, p) = StartMain();
        var first = JapaneseEndings.Nomal[0];
        var second = JapaneseEndings.Nomal[1];
        Assert.Equal((33, 33), (first.Length, second.Length));

        // The int is a line count and fixes the box height; the heights in these tests fit 50 + 65
        // per line (1 gives 115, 9 gives 635, 12 gives 830). The time is 2.1 s, not 3.3 s, so the
        // reveal stops at 21 although the string has 33 characters.
        Assert.Equal(2.1f, p.WriteText(first, 9), Precision);
        Assert.Equal(new Vector2(900, 635), p.rt_text.Size);
        Assert.Equal(first, p.tmp_text.Content);
        g.Step();
        Assert.Equal(0, p.tmp_text.MaxVisibleCharacters);
        Seconds(g, 1.0f);
        Assert.Equal(10, p.tmp_text.MaxVisibleCharacters);
        Seconds(g, 1.0f);
        Assert.Equal(20, p.tmp_text.MaxVisibleCharacters);
        Seconds(g, 0.1f);
        Assert.Equal(21, p.tmp_text.MaxVisibleCharacters);
        Seconds(g, 0.5f);
        Assert.Equal(21, p.tmp_text.MaxVisibleCharacters);

        // The first page stays on screen, so the limit climbs from 21 and not from 0. It covers 26
        // steps in 1.4 s, hence 21 + 13 = 34 halfway and 47 at the end.
        Assert.Equal(1.4f, p.WriteNextText(second, 9), Precision);
        Assert.Equal(first + second, p.tmp_text.Content);
        Assert.Equal(new Vector2(900, 635), p.rt_text.Size);
        g.Step();
        Assert.Equal(21, p.tmp_text.MaxVisibleCharacters);
        Seconds(g, 0.7f);
        Assert.Equal(34, p.tmp_text.MaxVisibleCharacters);
        Seconds(g, 0.7f);
        Assert.Equal(47, p.tmp_text.MaxVisibleCharacters);
        // Both pages shown whole: 23 visible characters each, the closing line breaks included.
        Assert.True(p.tmp_text.MaxVisibleCharacters >= p.tmp_text.CharacterCount - 1);
    }

    [Fact]
    public void Centred_digits_are_all_shown_after_0_4_s()
    {
        var (g, p) = StartMain();
        p.WriteText("<space=60>" + new string('あ', 30) + "\n\n", 12);
        Assert.Equal(new Vector2(900, 830), p.rt_text.Size);
        Seconds(g, 4);

        // The tag's 14 characters cost time but draw nothing: 18 characters give 1.8 s, while the
        // four digits are out after 0.4 s. The limit then runs on to 18 with no visible change.
        // The longer page before this one shows that the limit restarts at 0 and the box shrinks.
        Assert.Equal(1.8f, p.WriteText("<align=center>5543"), Precision);
        Assert.Equal(new Vector2(900, 115), p.rt_text.Size);
        g.Step();
        Assert.Equal(0, p.tmp_text.MaxVisibleCharacters);
        Seconds(g, 0.3f);
        Assert.Equal(3, p.tmp_text.MaxVisibleCharacters);
        Seconds(g, 0.1f);
        Assert.Equal(4, p.tmp_text.MaxVisibleCharacters);
        Assert.Equal(4, p.tmp_text.CharacterCount);
        Seconds(g, 1.4f);
        Assert.Equal(18, p.tmp_text.MaxVisibleCharacters);
    }

    [Theory]
    [InlineData("<align=center>3   3   0   1")]
    [InlineData("<align=center>x")]
    [InlineData("<space=60><color=red>この物語には、とあるメッセージが隠されている。</color>")]
    public void Timed_page_takes_the_given_time_whatever_its_length(string text)
    {
        var (g, p) = StartMain();
        // A float means seconds where an int means lines, so the f suffix decides which is meant.
        // The limit runs over the raw length, tags included: the centred x is a string of 15
        // characters, so 6 to 8 are allowed after 2.5 s and exactly 15 after 5 s.
        Assert.Equal(5.0f, p.WriteText(text, 5.0f), Precision);
        Assert.Equal(new Vector2(900, 115), p.rt_text.Size);
        g.Step();
        Seconds(g, 2.5f);
        Assert.InRange(p.tmp_text.MaxVisibleCharacters, text.Length / 2 - 1, text.Length / 2 + 1);
        Seconds(g, 2.5f);
        Assert.Equal(text.Length, p.tmp_text.MaxVisibleCharacters);
    }

    [Fact]
    public void Normal_text_speed_is_a_tenth_of_a_second_per_unit_unless_a_time_is_given()
    {
        var (_, p) = StartMain();
        // Asking for the time also resizes the box. 33 units give 3.3 s, but a time passed in
        // comes back as it is, whatever the units.
        Assert.Equal(3.3f, p.GetNomalTextSpeed(33, 9), Precision);
        Assert.Equal(new Vector2(900, 635), p.rt_text.Size);
        Assert.Equal(2.5f, p.GetNomalTextSpeed(33, 1, false, 2.5f), Precision);
        Assert.Equal(new Vector2(900, 115), p.rt_text.Size);
    }

    [Fact]
    public void Two_skip_taps_return_to_normal_speed_and_the_next_one_skips_again()
    {
        var (g, p) = StartMain();
        Assert.Equal("SKIP", p.tmp_Skip.Content);

        p.TapSkip();
        Assert.Equal((10f, "SKIP中"), (g.Engine.Time.TimeScale, p.tmp_Skip.Content));
        p.TapSkip();
        Assert.Equal((1f, "SKIP"), (g.Engine.Time.TimeScale, p.tmp_Skip.Content));
        p.TapSkip();
        Assert.Equal((10f, "SKIP中"), (g.Engine.Time.TimeScale, p.tmp_Skip.Content));
    }

    [Fact]
    public void Ending_canvas_controls_reach_the_presenter()
    {
        var (g, p) = StartMain();
        p.DoEndAnimation((Quorvel.Game.content.EndingId)(1));
        g.Step();

        g.Tap(nameof(EndAnimationManager.TapSkip));
        Assert.Equal(10f, g.Engine.Time.TimeScale);
        g.Tap(nameof(EndAnimationManager.TapSkip));
        Assert.Equal(1f, g.Engine.Time.TimeScale);

        // The room under the ending canvas is out of reach: a finger on its item button meets the tap area.
        var itemButton = g.Find("canvasBack/Back_Menu/Back_Item/ButtonItem");
        Assert.Equal(nameof(EndAnimationManager.TapNextFlag), g.Engine.Input.HitTest(Layout.Of(itemButton).Center)?.Id);

        // Ending 1 waits for a tap after 7.1 s; the Space key is a tap too.
        Seconds(g, 7.2f);
        var waiting = p.tmp_text.Content;
        g.Key("Space");
        Assert.Equal(JapaneseEndings.FirstCicada[2], p.tmp_text.Content);
        Assert.NotEqual(waiting, p.tmp_text.Content);
    }
    [Fact]
    public void A_page_that_waits_for_a_click_blinks_its_cursor_in_real_time_and_is_whole_when_the_click_comes()
    {
        var (g, p) = StartMain();
        p.DoEndAnimation((Quorvel.Game.content.EndingId)(1));
        p.TapSkip();
        var page = JapaneseEndings.FirstCicada[0] + JapaneseEndings.FirstCicada[1];
        g.RunUntil(() => p.tmp_text.Content == page && !g.Engine.Tweens.IsTweening(p.tmp_text), 5);
        var whole = p.tmp_text.MaxVisibleCharacters;
        // Counts the characters in front of the last underscore, which are the ones still drawn
        // while the cursor is hidden.
        var cursor = RichText.CountCharacters(page[..page.LastIndexOf('_')]);
        Assert.True(whole > cursor);

        // Shown for half a second, hidden for the next, shown again: real seconds, skip or not. Only the drawing
        // blinks; what the page has revealed stays whole throughout.
        Seconds(g, 0.25f);
        Assert.Equal((whole, whole), (p.tmp_text.DrawnCharacters, p.tmp_text.MaxVisibleCharacters));
        // The checks fall at 0.25, 0.75, 1.25 and 1.75 s, the middle of each half-second phase, so
        // a frame of rounding cannot tip them. Skip is still on, so game time runs ten times
        // faster than the blink.
        Seconds(g, 0.5f);
        Assert.Equal((cursor, whole), (p.tmp_text.DrawnCharacters, p.tmp_text.MaxVisibleCharacters));
        Seconds(g, 0.5f);
        Assert.Equal((whole, whole), (p.tmp_text.DrawnCharacters, p.tmp_text.MaxVisibleCharacters));
        Seconds(g, 0.5f);
        Assert.Equal((cursor, whole), (p.tmp_text.DrawnCharacters, p.tmp_text.MaxVisibleCharacters));
        Assert.Equal(page, p.tmp_text.Content);

        p.TapNextFlag();
        g.Step();
        Assert.NotEqual(page, p.tmp_text.Content);
    }

    [Fact]
    public void The_wait_cue_puts_a_hidden_cursor_back_as_soon_as_the_wait_ends()
    {
        var (g, p) = StartMain();
        p.tmp_text.Content = "<space=60>ab _\n\n";
        // The tag counts for nothing, which leaves 6 characters: a, b, a space, the underscore and
        // two line breaks. After 40 frames, about 0.67 s, the cue is in its hidden phase and draws
        // only the 3 before the underscore.
        p.tmp_text.MaxVisibleCharacters = 6;
        var cue = new TapWaitCue(g.Engine, p.tmp_text, null);
        for (var i = 0; i < 40; i++)
        {
            g.Step();
            cue.Step(true);
        }
        Assert.Equal((3, 6), (p.tmp_text.DrawnCharacters, p.tmp_text.MaxVisibleCharacters));
        // No engine step follows, so the cue has to restore the full count within this call.
        cue.Step(false);
        Assert.Equal((6, 6), (p.tmp_text.DrawnCharacters, p.tmp_text.MaxVisibleCharacters));
    }
}
