/*
 * Drives the hint flow from the confirmation question to the hint panel, and checks what the
 * reward flag does to it. The flag in the store is the only link between the advert and the game:
 * something sets it outside the frame loop, and the next frame of the main scene clears it, closes
 * the question and opens the panel with the text for the saved stage and route. Tests on a bare
 * TestGame set the flag themselves, while those on an AdRig go through a simulated advert. In
 * both, progress has to be set before the frame that consumes the flag, because the text is chosen
 * then.
 */
using Quorvel.Game.game;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

/// <summary>Hints: the confirmation, the advert that pays for them, and the hint of the stage in the frame after the reward.</summary>
public class HintTests
{
    /// <summary>
    /// Stages count from 1 while the hint lists count from 0, so stage 6 on the first route expects
    /// FirstRouteHints[5].
    /// </summary>
    private static void SetProgress(TestGame g, int stage, bool firstRoute)
    {
        g.Store.SetStoryNumber(stage);
        g.Store.SetisFirstRoute(firstRoute);
    }

    /// <summary>Sets the flag the way the advert's callback does: from a thread other than the frame loop.</summary>
    private static void GrantFromAnotherThread(TestGame g)
    {
        // Join returns only after the write is done and visible to this thread, so the flag is
        // certain to be set before the caller steps the next frame.
        var t = new Thread(() => g.Store.rewardFlag = true);
        t.Start();
        t.Join();
    }

    /// <summary>
    /// Stages 1 to 8 have a text on both routes. Stages 0 and 9 lie just outside that range, and
    /// null there means the text must stay as it was.
    /// </summary>
    [Theory]
    [InlineData(1, true, "左上のアイテムボタンから操作説明の下の文章を見よう")]
    [InlineData(2, true, "これは時計の時刻を聞いている\n４：００以外にも読み方があるはずだ")]
    [InlineData(3, true, "5231を逆から読むと1325\nでは6359では？")]
    [InlineData(4, true, "みどり（の日）は0504\nこども（の日）は0505\n元（日）は？")]
    [InlineData(5, true, "スマホの数字を打ち込むときにこの画面が見れるはずだ")]
    [InlineData(6, true, "apricotに含まれるaの数は1コ\nbの数は0コ\ncの数は1コ\ndの数は0コ")]
    [InlineData(7, true, "これは十二支を表している\nね、うし、とら、う、たつ、み、うま、ひつじ、さる、とり、いぬ、い")]
    [InlineData(8, true, "これは99パーセントの人が解けないように作られている\n恐れず適当に打ち込もう！")]
    [InlineData(1, false, "左上のアイテムボタンから操作説明の下の文章を見よう")]
    [InlineData(2, false, "これは時計を見ながらだとわかりやすいかもしれない\n13:00以外にも読み方があるはずだ")]
    [InlineData(3, false, "13678になかに含まれない1～9の数字は2459\nでは12468では？")]
    [InlineData(4, false, "素直に今日の日付を打ち込もう\n例）1月２日 -> ０１０２")]
    [InlineData(5, false, "スマホの数字を打ち込むときにこの画面が見れるはずだ")]
    [InlineData(6, false, "abaloneに含まれるaの数は2コ\nbの数は1コ\ncの数は0コ\ndの数は0コ")]
    [InlineData(7, false, "どこかでこの周りの図形をみたことがないだろうか？\nそれと同じものを打ち込めがOKだ")]
    [InlineData(8, false, "3301")]
    [InlineData(0, true, null)]
    [InlineData(9, false, null)]
    public void A_reward_shows_the_hint_of_the_stage_and_playthrough(int stage, bool firstRoute, string? expected)
    {
        var g = new TestGame().Load("Main");
        SetProgress(g, stage, firstRoute);
        // A known text put in beforehand lets the null rows tell a label left alone from one that
        // was emptied.
        g.Game.Hints.HintText.Content = "前のヒント";
        g.Tap("StartHintPack");

        GrantFromAnotherThread(g);
        g.Step();
        Assert.Equal(expected ?? "前のヒント", g.Game.Hints.HintText.Content);
        // This holds for stages 0 and 9 too: with no text to show, the reward still opens the
        // panel and is used up.
        Expect.True(g.Game.Hints.Panel.ActiveSelf);
        Expect.False(g.Store.rewardFlag);
    }

    [Fact]
    public void The_panels_open_and_close_without_sound_or_state_change()
    {
        var g = new TestGame().Load("Main");
        // The total is taken before the first tap and compared after the last, so a sound from any
        // step in between would show.
        var plays = g.Game.Sounds.All.Sum(s => s.PlayCount);
        g.Tap("StartHintPack");
        Assert.Equal((true, false), (g.Game.Hints.Question.ActiveSelf, g.Game.Hints.Panel.ActiveSelf));
        g.Tap("TapHintCheckNo");
        Expect.False(g.Game.Hints.Question.ActiveSelf);

        g.Tap("StartHintPack");
        GrantFromAnotherThread(g);
        g.Step();
        g.Tap("TapHintHintBack");
        Assert.Equal((false, false), (g.Game.Hints.Question.ActiveSelf, g.Game.Hints.Panel.ActiveSelf));
        Assert.Equal(plays, g.Game.Sounds.All.Sum(s => s.PlayCount));
        Assert.Equal(Status.Wait, g.Game.status);
    }

    [Fact]
    public void Yes_with_no_advert_loaded_leaves_the_confirmation_open_and_shows_no_hint()
    {
        var rig = new AdRig(online: false).WithWrappers().LoadMain();
        var game = rig.Game.Game;
        Expect.True(rig.Press("StartHintPack"));
        // Yes is pressed twice with time between, so neither the first try nor a later one may
        // open an advert or set the flag.
        Expect.True(rig.Press("TapHintCheckYes"));
        rig.Run(3);
        Expect.True(rig.Press("TapHintCheckYes"));
        rig.Run(1);

        Assert.Equal((true, false), (game.Hints.Question.ActiveSelf, game.Hints.Panel.ActiveSelf));
        Assert.Null(rig.AdvertView);
        Expect.False(rig.Game.Store.rewardFlag);
    }

    [Fact]
    public void Yes_in_a_main_scene_without_advert_wrapper_does_nothing()
    {
        var g = new TestGame().Load("Main");
        // Without the wrappers the session has no reward object, and Yes must cope with that null.
        Assert.Null(g.Session.Reward);
        g.Tap("StartHintPack");
        g.Tap("TapHintCheckYes");
        Expect.True(g.Game.Hints.Question.ActiveSelf);
    }

    [Fact]
    public void A_watched_advert_closes_the_question_and_shows_the_hint_in_the_next_frame()
    {
        var rig = new AdRig().WithWrappers().LoadMain();
        var game = rig.Game.Game;
        SetProgress(rig.Game, 6, true);
        // Yes before the advert has loaded would only leave the question open, as in the offline
        // test.
        rig.RunUntil(rig.Video.IsLoaded);
        Expect.True(rig.Press("StartHintPack"));
        Expect.True(rig.Press("TapHintCheckYes"));
        Assert.NotNull(rig.AdvertView);

        // Frame by frame: the reward lands between two frames, from the SDK's thread.
        rig.RunUntil(() => rig.Game.Store.rewardFlag);
        // The flag alone changes nothing on screen; the swap of question for panel needs the one
        // step that follows.
        Assert.Equal((true, false), (game.Hints.Question.ActiveSelf, game.Hints.Panel.ActiveSelf));
        rig.Step();
        Assert.Equal((false, true), (game.Hints.Question.ActiveSelf, game.Hints.Panel.ActiveSelf));
        Assert.Equal(JapaneseHints.FirstRouteHints[5], game.Hints.HintText.Content);
        Assert.Equal(Status.Wait, game.status);

        // The hint came up while the advert was still open, so the advert is closed first and then
        // the panel.
        Expect.True(rig.Press("TapClose"));
        Expect.True(rig.Press("TapHintHintBack"));
        Expect.False(game.Hints.Panel.ActiveSelf);
    }

    [Fact]
    public void A_reward_while_the_menu_is_open_shows_the_hint_above_it_and_keeps_the_state()
    {
        var g = new TestGame().Load("Main");
        g.Tap("TapMenu");
        g.Run(0.5f);

        GrantFromAnotherThread(g);
        g.Step();
        Expect.True(g.Game.Hints.Panel.ActiveSelf);
        // No progress was set here, so a new store must count as stage 1 of the first route.
        Assert.Equal(JapaneseHints.FirstRouteHints[0], g.Game.Hints.HintText.Content);
        Assert.Equal(Status.Menu, g.Game.status);

        g.Tap("TapHintHintBack");
        Expect.False(g.Game.Hints.Panel.ActiveSelf);
        Expect.True(g.Game.Menu.Screen.ActiveSelf);
        Assert.Equal(Status.Menu, g.Game.status);
    }

    [Fact]
    public void A_reward_granted_after_leaving_the_main_scene_shows_in_the_next_one()
    {
        var rig = new AdRig().WithWrappers().LoadMain();
        SetProgress(rig.Game, 4, false);
        rig.RunUntil(rig.Video.IsLoaded);
        Expect.True(rig.Press("StartHintPack"));
        Expect.True(rig.Press("TapHintCheckYes"));
        rig.Engine.Scenes.LoadScene("Elsewhere");

        rig.RunUntil(() => rig.Game.Store.rewardFlag);
        rig.Run(1);
        // Frames run in another scene leave the flag set, so the reward is kept rather than lost.
        Expect.True(rig.Game.Store.rewardFlag);
        Expect.True(rig.Press("TapClose"));

        rig.LoadMain();
        var game = rig.Game.Game;
        // The waiting flag is consumed by the time LoadMain returns, with no further step and no
        // new press of the hint button.
        Expect.True(game.Hints.Panel.ActiveSelf);
        Assert.Equal(JapaneseHints.LaterRouteHints[3], game.Hints.HintText.Content);
        Expect.False(rig.Game.Store.rewardFlag);
    }
}
