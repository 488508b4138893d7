/*
 * Checks what the main scene shows the player: captions, dimmed controls, flashes and the mark
 * that asks for a click. Each test starts a game, mostly through FaxPlay at a chosen stage, acts
 * by tapping handlers, and reads texts, colours and shades from scene objects found by path.
 * Several tests depend on exact timing, so the seconds they run are placed just before and just
 * after the moment something should change.
 */
using Quorvel.Runtime;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

/// <summary>What the main scene shows the player about what is going on and what to do next.</summary>
public class FeedbackTests
{
    /// <summary>
    /// Ends in a slash so that a key's or slot's name can be appended directly.
    /// </summary>
    private const string Keypad = "canvasInputNumber/PaperPack/";
    private const string ZoomBackCaption = "canvasPaperZoom/ImageBack/ButtonBack/text";

    private static string Caption(TestGame g, string path) => g.Find(path).Get<Text>().Content;

    /// <summary>Whether the control is shown dimmed: its shade lies over it.</summary>
    private static bool Dimmed(TestGame g, string path) => g.Find(path + "/Shade").ActiveInHierarchy;

    [Fact]
    public void The_words_of_the_hint_the_title_and_the_menu_agree_with_the_buttons()
    {
        var g = new TestGame().Load("Title");
        // The title's captions are read before Main is loaded into the same game, and then
        // compared with the menu's.
        var (share, mail) = (Caption(g, "canvasBack/ButtonPost/text"), Caption(g, "canvasBack/ButtonMail/text"));
        g.Load("Main");
        Assert.Equal(share, Caption(g, "canvasMenu/ButtonTwitter/text"));
        Assert.Equal(mail, Caption(g, "canvasMenu/ButtonMail/text"));
        var item = Caption(g, "canvasBack/Back_Menu/Back_Item/ButtonItem/text");
        Assert.Contains(item + "ボタン", JapaneseHints.FirstRouteHints[0]);
        Assert.Contains(item + "ボタン", JapaneseHints.LaterRouteHints[0]);
    }

    [Fact]
    public void The_keys_look_dimmed_for_exactly_as_long_as_they_ignore_taps()
    {
        var g = FaxPlay.AtStage(2);
        g.Send("1234");
        var keys = new[] { "Button0", "Button5", "Button9", "ButtonAC", "ButtonFAX" };
        var seen = new HashSet<(bool live, bool bright)>();
        // Five seconds at 60 frames a second, checked on every frame so that even one frame of
        // disagreement between look and behaviour fails.
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            var live = g.Game.status == Quorvel.Game.game.Status.InputNumber;
            foreach (var key in keys)
            {
                var bright = !Dimmed(g, Keypad + key);
                Assert.True(live == bright, $"frame {frame}: {key} looks {(bright ? "live" : "dimmed")} in {g.Game.status}");
                // Since live and bright were just found equal, only two pairs can ever enter the
                // set; a count of two therefore proves that the keys were both blocked and usable
                // during the run.
                seen.Add((live, bright));
            }
            g.Step();
        }
        // Both looks were seen: the reply and the input after it.
        Assert.Equal(2, seen.Count);
        // The refused number stays on the keypad after the reply.
        Assert.Equal("1234", g.Game.Keypad.number_FAX);
    }

    [Fact]
    public void A_reply_is_large_and_the_digit_slots_flash_once_as_it_starts()
    {
        var g = FaxPlay.AtStage(2);
        var message = g.Message();
        Assert.True(message.FontSize >= 52, $"reply at {message.FontSize} units");
        var frame = g.Find(Keypad + "Slot1").Get<Image>();
        var rest = frame.Color;
        // Sums the differences of the three colour channels and allows a tiny rounding error,
        // since a fade may not return to the very same float.
        bool AtRest() => Math.Abs(frame.Color.R - rest.R) + Math.Abs(frame.Color.G - rest.G) + Math.Abs(frame.Color.B - rest.B) < 1e-4f;
        g.Send("1234");
        // The flash must start between 0.9 and 1.1 seconds after sending and be over by 2.1
        // seconds.
        g.Run(0.9f);
        Assert.True(AtRest());
        g.Run(0.2f);
        Assert.False(AtRest());
        g.Run(1f);
        Assert.True(AtRest());
        // Once: the reply typing on does not light them again.
        g.Run(3f);
        Assert.True(AtRest());
    }

    [Fact]
    public void Arriving_papers_say_how_many_are_coming_and_the_last_one_closes()
    {
        var g = FaxPlay.AtStage(3);
        // The stage was set after the scene was loaded, so one frame runs before the fax screen's
        // text is read.
        g.Step();
        Assert.Equal("Q3 ▶ 番号入力", Caption(g, "canvasBack/Back_Menu/Back_Item/jInputNumber/Screen/text"));
        g.Send("9536");
        g.Run(1.5f);
        // The first second: nothing has come out yet, and the room's fax says it is receiving.
        Assert.Equal("受信中…", Caption(g, "canvasBack/Back_Menu/Back_Item/jInputNumber/Screen/text"));

        var captions = new List<string>();
        while (g.Game.status == Quorvel.Game.game.Status.FaxAnimation)
        {
            // Each paper must come to rest before its caption is read, and the caption must be
            // read before the tap, which brings on the next paper or ends the loop.
            g.RunUntil(() => g.ZoomBack().ActiveInHierarchy, 20);
            captions.Add(Caption(g, ZoomBackCaption));
            g.Tap("TapZoomBack");
        }
        Assert.Equal(new[] { "次の紙へ (1/3)", "次の紙へ (2/3)", "とじる" }, captions);
        g.Run(0.5f);
        // The same button serves arriving papers and papers from the tray, so its caption has to
        // change back once the last arrival is closed.
        Assert.Equal("もどる", Caption(g, ZoomBackCaption));
        g.Tap("TapItem");
        g.Run(0.5f);
        Assert.Equal("Q4 ▶ 番号入力", Caption(g, "canvasBack/Back_Menu/Back_Item/jInputNumber/Screen/text"));
    }

    [Fact]
    public void The_how_to_play_sheet_closes_and_a_paper_from_the_tray_goes_back()
    {
        var g = new TestGame();
        // Must be set before Main is loaded, because the scene decides while starting whether to
        // open with the how-to-play sheet.
        g.Store.isFirst = true;
        g.Load("Main");
        Assert.Equal("とじる", Caption(g, ZoomBackCaption));
        g.Tap("TapZoomBack");
        g.Tap("TapItem");
        g.Run(0.6f);
        g.Tap("TapZoom");
        g.Run(0.6f);
        Assert.Equal("もどる", Caption(g, ZoomBackCaption));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void The_trays_arrows_are_dimmed_when_there_is_nothing_to_step_to(int stage, bool dimmed)
    {
        var g = FaxPlay.AtStage(stage);
        g.Tap("TapItem");
        g.Run(0.6f);
        Assert.Equal(dimmed, Dimmed(g, "canvasPaper/PaperPack/ButtonLeft"));
        Assert.Equal(dimmed, Dimmed(g, "canvasPaper/PaperPack/ButtonRight"));
        // They still answer, wrapping onto the same paper.
        g.Tap("TapPaperRight");
        Assert.Equal(1, g.Game.Papers.itemNumber);
    }

    [Fact]
    public void A_switched_off_sound_looks_off()
    {
        var g = FaxPlay.AtStage(2);
        g.Tap("TapMenu");
        g.Run(0.5f);
        var plate = g.Find("canvasMenu/Button3/Image").Get<Image>();
        var music = g.Find("canvasMenu/Button2/Image").Get<Image>();
        var on = plate.Color;
        g.Tap("TapSE_Mute");
        Assert.NotEqual(on, plate.Color);
        // Darker is judged by the sum of red, green and blue, so a mere change of hue would not
        // pass.
        Assert.True(plate.Color.R + plate.Color.G + plate.Color.B < on.R + on.G + on.B, "an off switch is darker");
        // The other switch keeps its colour: only the one tapped may change.
        Assert.Equal(on, music.Color);
        g.Tap("TapSE_Mute");
        Assert.Equal(on, plate.Color);
    }

    [Fact]
    public void A_page_waiting_for_a_click_shows_the_quiet_mark_after_three_seconds_until_the_click()
    {
        var g = FaxPlay.AtStage(8);
        var p = g.Game.GameObject.Get<Quorvel.Game.ending.EndAnimationManager>();
        var mark = "canvasEndAnimation/WaitMark";
        p.DoEndAnimation((Quorvel.Game.content.EndingId)(1));
        // Ending 1 waits for a click 7.1 s in.
        g.Run(7.2f);
        Assert.False(g.Shown(mark));
        // The wait starts at 7.1 s, so the mark is due at 10.1 s. This run reaches 9.9 s, still
        // without it, and the next reaches 10.4 s, with it.
        g.Run(2.7f);
        Assert.False(g.Shown(mark));
        g.Run(0.5f);
        Assert.True(g.Shown(mark));
        Assert.Equal("クリックで次へ", Caption(g, mark));
        // Space counts as the click, and the mark must be gone as soon as that key press has been
        // handled.
        g.Key("Space");
        Assert.False(g.Shown(mark));
    }
}
