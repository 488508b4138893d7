using Quorvel.Game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>Backing out of any panel puts the focus ring back on the control that opened it.</summary>
public class FocusReturnTests
{
    private static TestGame AtTitle(int stage)
    {
        var g = new TestGame(SavedGames.Saved(stage, firstRoute: true));
        g.Engine.Scenes.LoadImmediately(GameSetup.TitleScene);
        g.Step();
        g.Run(9.6f);
        return g;
    }

    /// <summary>The ringed control's id, in the names scripts use (an alias given is turned into its id).</summary>
    private static string? Ringed(TestGame g) => g.Engine.Input.Focused?.Id;

    private static string Id(TestGame g, string name) => g.Engine.Input.IdOf(name);

    /// <summary>Tabs to the control bound to <paramref name="handler"/>; fails when the ring never gets there.</summary>
    private static void TabTo(TestGame g, string handler)
    {
        for (var i = 0; i < 40 && Ringed(g) != Id(g, handler); i++)
        {
            g.Key("Tab");
            g.Step();
        }
        Assert.True(Ringed(g) == Id(g, handler), $"Tab never reached {handler}");
    }

    private static void Press(TestGame g, string key, float settle = 0.8f)
    {
        g.Key(key);
        g.Run(settle);
    }

    [Theory]
    // The keys that open and back out, as a keyboard player and a pad player press them.
    [InlineData("Enter", "Escape")]
    [InlineData("Space", "Escape")]
    [InlineData("PadA", "PadB")]
    public void Backing_out_of_the_endings_list_or_the_quit_question_never_leaves_the_ring_on_new_game(string press, string back)
    {
        var g = AtTitle(5);
        foreach (var opener in new[] { "TapEndings", "TapQuit" })
        {
            TabTo(g, opener);
            Press(g, press);
            Assert.NotEqual(Id(g, opener), Ringed(g));
            Press(g, back);
            Assert.Equal(Id(g, opener), Ringed(g));
        }
        // Pressing again only opens the list again: the saved game is never touched.
        TabTo(g, "TapEndings");
        Press(g, press);
        Press(g, back);
        Press(g, press);
        Assert.True(g.Engine.Input.ControlsFor("TapEndingsBack").Any(g.Engine.Input.IsReachable), "the endings list did not open again");
        Assert.Equal((5, 1), (g.Settings.GetInt("storyNumber"), g.Settings.GetInt("isFirstRoute")));
        Assert.Equal(GameSetup.TitleScene, g.Scene.Name);
    }

    [Fact]
    public void The_keys_of_the_report_Tab_Tab_Tab_Enter_Escape_Enter_keep_the_saved_game()
    {
        var g = AtTitle(5);
        foreach (var key in new[] { "Tab", "Tab", "Tab", "Enter", "Escape", "Enter" })
            Press(g, key);
        g.Run(2);
        Assert.Equal(GameSetup.TitleScene, g.Scene.Name);
        Assert.Equal((5, 1), (g.Settings.GetInt("storyNumber"), g.Settings.GetInt("isFirstRoute")));
    }

    /// <summary>Each panel of the room: the control that opens it, and any control inside it that opens another.</summary>
    public static TheoryData<string, string?> RoomPanels => new()
    {
        { "TapItem", "TapZoom" },
        { "TapInputNumber", null },
        { "StartHintPack", null },
        { "TapMenu", "TapControls" },
        { "TapMenu", "TapMoveTitle" },
        { "TapMenu", "TapQuit" },
    };

    [Theory]
    [MemberData(nameof(RoomPanels))]
    public void In_the_room_each_panel_and_the_panel_opened_from_it_hand_the_ring_back_to_their_openers(string opener, string? inner)
    {
        var g = FaxPlay.AtStage(2);
        g.Run(3);
        TabTo(g, opener);
        Press(g, "Enter");
        Assert.NotEqual(Id(g, opener), Ringed(g));
        if (inner != null)
        {
            TabTo(g, inner);
            Press(g, "Enter");
            Press(g, "Escape");
            Assert.Equal(Id(g, inner), Ringed(g));
        }
        Press(g, "Escape");
        Assert.Equal(Id(g, opener), Ringed(g));
    }

    [Fact]
    public void A_panel_opened_by_the_pointer_and_closed_by_a_key_shows_the_ring_on_its_opener_at_the_first_Tab()
    {
        var g = FaxPlay.AtStage(2);
        g.Run(3);
        g.Tap("TapMenu");
        g.Run(0.8f);
        Press(g, "Escape");
        Assert.Null(g.Engine.Input.Focused);
        g.Key("Tab");
        Assert.Equal(Id(g, "TapMenu"), Ringed(g));
    }

    [Fact]
    public void After_the_advert_and_the_hint_it_paid_for_the_ring_is_back_on_the_hint_button()
    {
        var g = FaxPlay.AtStage(2);
        var ads = g.Engine.Platform.Adverts;
        g.Session.Reward = g.Scene.CreateRoot("AdMobReward").AddComponent<Quorvel.Game.services.AdMobReward>();
        g.Step();
        g.Run(AdNetwork.MaxLoadSeconds + 0.5f);
        ads.RunDue();
        TabTo(g, "StartHintPack");
        Press(g, "PadA");
        TabTo(g, "TapHintCheckYes");
        Press(g, "PadA");
        for (var i = 0; i < 30 && g.Engine.Scenes.Persistent.Find(RewardedAdView.RootName) == null; i++)
        {
            g.Run(0.1f);
            ads.RunDue();
        }
        Assert.NotNull(g.Engine.Scenes.Persistent.Find(RewardedAdView.RootName));
        g.Step();
        // The advert's own close, then the hint it paid for, each backed out of by the pad.
        Press(g, "PadB");
        Assert.Null(g.Engine.Scenes.Persistent.Find(RewardedAdView.RootName));
        Assert.NotNull(g.Engine.Input.Focused);
        Press(g, "PadB");
        Assert.Equal(Id(g, "StartHintPack"), Ringed(g));
    }
}
