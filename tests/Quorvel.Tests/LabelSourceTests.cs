/*
 * Checks that labels already on screen change words when the language does. The usual course is to
 * bring a label up in Japanese, the language a test game starts in here, compare it with the
 * catalogue, call Switch, and compare it again with the other catalogue. Typed replies and
 * revealed ending pages are also switched halfway, to show that progress survives. The last test
 * walks one game through its screens, then an advert rig and a title screen, and asks the
 * LiveLanguage components whether they know each visible label.
 */
using Quorvel.Game.content;
using Quorvel.Game.ending;
using Quorvel.Game.game;
using Quorvel.Game.lang;
using Quorvel.Game.title;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>
/// The labels that the game writes as it plays (not once when a screen is built) carry where their words come from,
/// so a language switch while one shows rewords it at once, and what it shows next follows the new language.
/// </summary>
public class LabelSourceTests
{
    /// <summary>
    /// Expected words are read from the catalogues, so rewording a text there does not break these
    /// tests.
    /// </summary>
    private static readonly Texts Ja = Japanese.Texts, En = English.Texts;

    /// <summary>
    /// A frame is run after the choice, so callers read the labels as they stand after an update.
    /// </summary>
    private static void Switch(TestGame g, Language language)
    {
        g.Session.ChooseLanguage(language);
        g.Step();
    }

    [Fact]
    public void The_keypads_prompt_and_a_reply_being_typed_switch_and_type_on_in_the_other_language()
    {
        var g = FaxPlay.AtStage(2);
        g.Tap("TapInputNumber");
        g.Run(0.5f);
        Assert.Equal(Ja.InputPrompt, g.Message().Content);
        Switch(g, Language.English);
        Assert.Equal(En.InputPrompt, g.Message().Content);
        Switch(g, Language.Japanese);

        g.Dial("1234");
        g.Tap("TapFaxSend");
        // The reply starts typing 1 s after the send and takes 2 s: halfway through it now.
        g.Run(2f);
        var typed = g.Message().Content;
        // Guards the test itself: with nothing typed yet, or the reply already whole, the switch
        // would not be tried in mid-typing.
        Assert.InRange(typed.Length, 1, Ja.ReplyDefault.Length - 1);
        Assert.StartsWith(typed, Ja.ReplyDefault, StringComparison.Ordinal);

        Switch(g, Language.English);
        var shown = g.Message().Content;
        Assert.StartsWith(shown, En.ReplyDefault, StringComparison.Ordinal);
        Assert.InRange(shown.Length, 1, En.ReplyDefault.Length - 1);
        // As far along the English reply as the Japanese one had come, give or take a frame's letters.
        Assert.InRange((float)shown.Length / En.ReplyDefault.Length, (float)typed.Length / Ja.ReplyDefault.Length - 0.1f,
            (float)typed.Length / Ja.ReplyDefault.Length + 0.1f);

        // The reply must finish in the language switched to, and the prompt that follows it must
        // come in that language too.
        g.RunUntil(() => g.Message().Content == En.ReplyDefault, 2);
        g.RunUntil(() => g.Game.status == Status.InputNumber, 2);
        Assert.Equal(En.InputPrompt, g.Message().Content);
        Switch(g, Language.Japanese);
        Assert.Equal(Ja.InputPrompt, g.Message().Content);
    }

    [Fact]
    public void The_hint_on_show_switches_to_the_other_languages_hint_of_the_same_stage()
    {
        var g = FaxPlay.AtStage(4, firstRoute: false);
        // Setting the flag directly stands for a hint that has been earned; the next step opens
        // the panel.
        g.Store.rewardFlag = true;
        g.Step();
        Assert.True(g.Game.Hints.Panel.ActiveSelf);
        // Stages count from 1 and the hint arrays from 0, so stage 4 reads index 3. The later
        // route has its own array.
        Assert.Equal(JapaneseHints.LaterRouteHints[3], g.Game.Hints.HintText.Content);
        Switch(g, Language.English);
        Assert.Equal(EnglishHints.LaterRouteHints[3], g.Game.Hints.HintText.Content);
    }

    [Fact]
    public void The_menus_switches_keep_their_state_in_the_other_language()
    {
        var g = new TestGame().Load("Main");
        g.Tap("TapMenu");
        g.Run(0.5f);
        g.Tap("TapSE_Mute");
        // The same Text object is read throughout, so a switch has to reword this label in place;
        // a label built anew would leave the old words here.
        var effects = g.Find("canvasMenu/Button3/Image/text").Get<Text>();
        Assert.Equal(Ja.EffectsOff, effects.Content);
        Switch(g, Language.English);
        Assert.Equal(En.EffectsOff, effects.Content);
        // Turned on again while in English, so the switch back must show the new state and not the
        // one from before the first switch.
        g.Tap("TapSE_Mute");
        Assert.Equal(En.EffectsOn, effects.Content);
        Switch(g, Language.Japanese);
        Assert.Equal(Ja.EffectsOn, effects.Content);
    }

    [Fact]
    public void The_endings_lists_rows_switch_both_the_found_and_the_missing()
    {
        var g = new TestGame();
        g.Load("Title");
        // One ending is marked found before the list opens, so the list holds a found row and
        // missing ones together.
        g.Engine.Platform.Record.SetInt(EndingRecord.Key(EndingId.SecondWriter), 1);
        g.Run(10);
        g.Tap(nameof(EndingsList.TapEndings));
        Text Row(int n, string part) => g.Find($"canvasBack/canvasEndings/Panel/Ending{n}/{part}").Get<Text>();
        // Rows count from 1 and titles from 0: row 6 shows EndingTitles[5]. Row 1 has no record,
        // so it shows the missing text and an empty route in both languages.
        Assert.Equal((Ja.EndingTitles[5], Ja.LaterRoute), (Row(6, "text").Content, Row(6, "Route").Content));
        Assert.Equal((Ja.EndingMissing, ""), (Row(1, "text").Content, Row(1, "Route").Content));

        Switch(g, Language.English);
        Assert.Equal((En.EndingTitles[5], En.LaterRoute), (Row(6, "text").Content, Row(6, "Route").Content));
        Assert.Equal((En.EndingMissing, ""), (Row(1, "text").Content, Row(1, "Route").Content));
    }

    [Fact]
    public void Skip_and_the_review_title_switch_while_they_show()
    {
        var g = new TestGame().Load("Main");
        var p = g.Game.GameObject.Get<EndAnimationManager>();
        // Started directly on the component, so no fax has to be sent to reach this ending.
        p.DoEndAnimation(EndingId.SecondCicada);
        g.Run(0.5f);
        Assert.Equal(Ja.Skip, p.tmp_Skip.Content);
        g.Tap(nameof(EndAnimationManager.TapSkip));
        Assert.Equal(Ja.Skipping, p.tmp_Skip.Content);
        Switch(g, Language.English);
        Assert.Equal(En.Skipping, p.tmp_Skip.Content);
        // TapSkip is a toggle: this second tap turns skipping off, and the label must go back to
        // its first wording in the language now chosen.
        g.Tap(nameof(EndAnimationManager.TapSkip));
        Assert.Equal(En.Skip, p.tmp_Skip.Content);
        Switch(g, Language.Japanese);
        Assert.Equal(Ja.Skip, p.tmp_Skip.Content);

        g.RunUntil(() => g.Find("canvasEndReview").ActiveSelf);
        var title = g.Find("canvasEndReview/ReviewPack/text").Get<Text>();
        Assert.Equal(Ja.EndingTitles[3], title.Content);
        Switch(g, Language.English);
        Assert.Equal(En.EndingTitles[3], title.Content);
    }

    [Theory]
    [InlineData(Language.Japanese, Language.English)]
    [InlineData(Language.English, Language.Japanese)]
    public void An_ending_page_switched_mid_reveal_shows_the_other_languages_page_and_still_ends_whole_on_time(Language from, Language to)
    {
        var g = new TestGame(language: from).Load("Main");
        var p = g.Game.GameObject.Get<EndAnimationManager>();
        var page = p.tmp_text;
        p.DoEndAnimation(EndingId.SecondCicada);
        // The first page (framed) is whole 3.9 s in; the second is appended to it 4.4 s in.
        g.Run(1.5f);
        var shownBefore = page.MaxVisibleCharacters;
        Assert.InRange(shownBefore, 1, page.CharacterCount - 1);

        Switch(g, to);
        var texts = to.Texts();
        // The content is the whole new page at once; MaxVisibleCharacters is what still holds part
        // of it back, and it must neither drop to nothing nor jump to the end.
        Assert.Equal(texts.Endings[3].Pages[0], page.Content);
        Assert.InRange(page.MaxVisibleCharacters, 1, page.CharacterCount - 1);
        // Brings the time to about 4 s, after the page should be whole at 3.9 s and before the
        // second part arrives at 4.4 s.
        g.Run(2.5f);
        Assert.True(page.MaxVisibleCharacters >= page.CharacterCount, "the page is not whole when its reveal has ended");

        // The next step appends the other language's next part to the page.
        g.RunUntil(() => page.Content.Length > texts.Endings[3].Pages[0].Length, 2);
        Assert.Equal(texts.Endings[3].Pages[0] + texts.Endings[3].Pages[1], page.Content);
        Switch(g, from);
        var back = from.Texts();
        Assert.Equal(back.Endings[3].Pages[0] + back.Endings[3].Pages[1], page.Content);
        // Switched during the appended part, what the first part showed stays shown.
        Assert.True(page.MaxVisibleCharacters >= RichText.CountCharacters(back.Endings[3].Pages[0]));
    }

    /// <summary>
    /// Every label on show that has words in it takes them from the catalogue (or is a language's own name), so
    /// that none can be left in the language before a switch: labels of digits and marks alone need none.
    /// </summary>
    private static void AssertEveryWordedLabelHasItsSource(TestGame g, string where)
    {
        // Destroyed components are left out, so a label cannot pass on the word of one from a
        // screen that is gone.
        var lives = g.Engine.Components.OfType<Game.scenes.LiveLanguage>().Where(l => !l.IsDestroyed).ToList();
        // The banner and the advert live in the scene that outlasts the others.
        var stale = g.Scene.AllObjects().Concat(g.Engine.Scenes.Persistent.AllObjects()).Where(o => o.ActiveInHierarchy)
            .SelectMany(o => o.GetComponents<Text>())
            .Where(t => t.Content.Any(char.IsLetter) && !lives.Any(l => l.IsWorded(t) || l.IsFixed(t)))
            .Select(t => $"{t.GameObject.Name} \"{t.Content}\"").ToList();
        Assert.True(stale.Count == 0, $"{where}: labels with words of no source: " + string.Join(", ", stale));
    }

    [Fact]
    public void Every_label_with_words_on_every_screen_knows_where_they_come_from()
    {
        var g = FaxPlay.AtStage(3);
        g.Run(1);
        AssertEveryWordedLabelHasItsSource(g, "room");
        g.Tap("TapItem");
        g.Run(1);
        AssertEveryWordedLabelHasItsSource(g, "tray");
        g.Tap("TapZoom");
        g.Run(1);
        AssertEveryWordedLabelHasItsSource(g, "zoom view");
        // The first Escape leaves the zoom view and the second the tray, so that the send starts
        // from the room.
        g.Key("Escape");
        g.Run(1);
        g.Key("Escape");
        g.Run(1);
        g.Send("4545");
        g.Run(2);
        AssertEveryWordedLabelHasItsSource(g, "reply");
        g.Run(3);
        AssertEveryWordedLabelHasItsSource(g, "keypad");
        // The refused number is still in the pad, so one Escape clears it and another closes the
        // pad. The limit of six keeps the loop from running for ever if Wait does not come.
        for (var i = 0; i < 6 && g.Game.status != Status.Wait; i++)
        {
            g.Key("Escape");
            g.Run(1);
        }
        g.Tap("TapMenu");
        g.Run(1);
        AssertEveryWordedLabelHasItsSource(g, "menu");
        g.Tap("TapControls");
        g.Run(1);
        AssertEveryWordedLabelHasItsSource(g, "controls page");
        g.Tap("TapControlsBack");
        g.Run(1);
        g.Tap("TapSettings");
        g.Run(1);
        AssertEveryWordedLabelHasItsSource(g, "settings");
        g.Key("Escape");
        g.Run(1);
        g.Tap("TapMoveTitle");
        g.Run(1);
        AssertEveryWordedLabelHasItsSource(g, "back-to-title question");
        // The question is answered with no and the menu closed, because the hint question is
        // opened from the room.
        g.Tap("TapMoveTitleNo");
        g.Tap("EndMenu");
        g.Run(1);
        g.Tap("StartHintPack");
        g.Run(1);
        AssertEveryWordedLabelHasItsSource(g, "hint question");
        g.Store.rewardFlag = true;
        g.Run(1);
        AssertEveryWordedLabelHasItsSource(g, "hint");

        var p = g.Game.GameObject.Get<EndAnimationManager>();
        p.DoEndAnimation(EndingId.SecondWriter);
        g.Run(3);
        AssertEveryWordedLabelHasItsSource(g, "ending");
        g.RunUntil(() => g.Find("canvasEndReview").ActiveSelf);
        g.Run(1);
        AssertEveryWordedLabelHasItsSource(g, "review");

        // The advert needs a rig with a loaded video, so it gets a game of its own. The presses
        // are asserted, as an unopened advert would leave the check below with the wrong screen.
        var rig = new AdRig().WithWrappers().LoadMain();
        rig.RunUntil(rig.Video.IsLoaded);
        Assert.True(rig.Press("StartHintPack"));
        Assert.True(rig.Press("TapHintCheckYes"));
        rig.Game.Run(1);
        Assert.NotNull(rig.AdvertView);
        AssertEveryWordedLabelHasItsSource(rig.Game, "advert");

        var t = new TestGame();
        t.Load("Title");
        // Recorded before the list opens, so that a found row with its title and route is among
        // the labels checked.
        t.Engine.Platform.Record.SetInt(EndingRecord.Key(EndingId.Nomal), 1);
        t.Run(12);
        AssertEveryWordedLabelHasItsSource(t, "title");
        t.Tap(nameof(EndingsList.TapEndings));
        t.Run(1);
        AssertEveryWordedLabelHasItsSource(t, "endings list");
        t.Key("Escape");
        t.Run(1);
        t.Tap("TapQuit");
        t.Run(1);
        AssertEveryWordedLabelHasItsSource(t, "quit question");
    }
}
