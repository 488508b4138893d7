/*
 * Checks how the player's settings are read, refused, written and put to use. The first tests work
 * on Preferences alone over a MemorySmallFile, which counts its writes and keeps the reason it was
 * set aside. The others load a TestGame, work the screen by presses, keys or pointer moves, and
 * compare the stored percentages with what the sounds give out. MenuSettings hands the volume and
 * drag tests a game with the screen already open.
 */
using System.Numerics;
using Quorvel.Game.foundation;
using Quorvel.Game.game;
using Quorvel.Game.scenes;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The settings screen and its file: defaults that change nothing, guards, and changes heard and seen at once.</summary>
public class SettingsTests
{
    /// <summary>
    /// One bad part refuses the whole file: 50 is a good musicVolume, but the unknown key beside it
    /// costs it too. Volumes go in tens up to 100, so 55 and 110 are both refused, as are a number
    /// written as text and a key given twice.
    /// </summary>
    [Theory]
    // Not exactly ours: set aside, and the game's own settings.
    [InlineData("[1, 2]")]
    [InlineData("{\"musicVolume\": 50, \"volume\": 3}")]
    [InlineData("{\"musicVolume\": 55}")]
    [InlineData("{\"musicVolume\": 110}")]
    [InlineData("{\"musicVolume\": \"50\"}")]
    [InlineData("{\"textSize\": 175}")]
    [InlineData("{\"motion\": \"none\"}")]
    [InlineData("{\"readAloud\": true}")]
    [InlineData("{\"musicVolume\": 50, \"musicVolume\": 40}")]
    [InlineData("{\"speechRate\": 60}")]
    [InlineData("not json")]
    public void A_file_that_is_not_ours_is_set_aside_and_the_defaults_hold(string text)
    {
        var file = new MemorySmallFile(text);
        var p = new Preferences(file);
        Assert.NotNull(file.SetAsideWhy);
        // The yardstick is Preferences over an empty file, so a good value inside a refused file,
        // such as a musicVolume of 50, cannot slip through.
        Assert.All(Preferences.Keys, k => Assert.Equal(new Preferences(new MemorySmallFile())[k], p[k]));
    }

    [Fact]
    public void A_file_of_ours_is_read_a_change_is_written_whole_and_a_run_option_is_not_kept()
    {
        var file = new MemorySmallFile("{\"musicVolume\": 40, \"textSize\": 125, \"screenEffect\": \"soft\"}");
        var p = new Preferences(file);
        Assert.Null(file.SetAsideWhy);
        Assert.Equal((40, 125, ScreenEffectLevel.Soft, 100), (p.MusicVolume, p.TextSize, p.ScreenEffect, p.EffectsVolume));

        // SetForRun answers false to a bad value or an unknown key instead of throwing, and none
        // of the three calls writes the file.
        Assert.True(p.SetForRun(Preferences.MotionKey, "reduced"));
        Assert.False(p.SetForRun(Preferences.MotionKey, "sideways"));
        Assert.False(p.SetForRun("colour", "red"));
        Assert.True(p.ReducedMotion);
        Assert.Equal(0, file.Writes);

        // Set writes the file at once, values read earlier included. Coming after SetForRun, this
        // is the write that could carry reduced motion along.
        p.Set(Preferences.EffectsVolumeKey, 70);
        var again = new Preferences(new MemorySmallFile(file.Text));
        Assert.Equal((40, 70, 125, ScreenEffectLevel.Soft), (again.MusicVolume, again.EffectsVolume, again.TextSize, again.ScreenEffect));
        // The run's own choice stays the run's.
        Assert.False(again.ReducedMotion);
        Assert.True(p.ReducedMotion);
    }

    [Fact]
    public void The_defaults_are_the_game_as_it_was()
    {
        var g = new TestGame().Load("Main");
        g.Run(3);
        Assert.Equal((1f, 1f, 1f, false), (g.Engine.Mix.Music, g.Engine.Mix.Effects, g.Engine.Comfort.TextScale, g.Engine.Comfort.ReducedMotion));
        foreach (var source in g.Game.Sounds.All)
            Assert.Equal(source.Volume, source.AudibleVolume);
        Assert.Equal(GameManager.MusicVolume, g.MainSound(MainCue.Music).AudibleVolume);
        Assert.Equal(0, ((MemorySmallFile)g.Preferences).Writes);
    }

    /// <summary>
    /// Opens the settings from the main scene's menu. The waits give the scene and then the menu
    /// time to get ready, and a press that is not taken fails here, before the caller's own checks.
    /// </summary>
    private static TestGame MenuSettings()
    {
        var g = new TestGame().Load("Main");
        g.Run(2.5f);
        Assert.True(g.Press("TapMenu"));
        g.Run(0.6f);
        Assert.True(g.Press(nameof(SettingsScreen.TapSettings)));
        return g;
    }

    [Fact]
    public void Volumes_reach_the_groups_at_once_and_the_mute_switches_still_work_on_top()
    {
        var g = MenuSettings();
        var music = g.MainSound(MainCue.Music);
        var tap = g.MainSound(MainCue.Tap);
        // Argument 0 takes a step of ten down and 1 a step up, so three presses go from 100
        // through 90 and 80 to 70.
        for (var i = 0; i < 3; i++)
            Assert.True(g.Press(nameof(SettingsScreen.TapMusicVolume), 0));
        Assert.True(g.Press(nameof(SettingsScreen.TapEffectsVolume), 0));
        Assert.Equal(70, g.Session.Preferences.MusicVolume);
        Assert.Equal(GameManager.MusicVolume * 0.7f, music.AudibleVolume, 4);
        Assert.Equal(tap.Volume * 0.9f, tap.AudibleVolume, 4);
        Assert.Equal(SoundGroup.Music, music.Group);
        Assert.All(g.Game.Sounds.All.Skip(1), s => Assert.Equal(SoundGroup.Effects, s.Group));
        // Steps stop at the ends.
        for (var i = 0; i < 12; i++)
            g.Press(nameof(SettingsScreen.TapEffectsVolume), 1);
        // From 90 the first press reaches 100 and the other eleven change nothing.
        Assert.Equal(100, g.Session.Preferences.EffectsVolume);

        g.Key("Escape");
        Assert.True(g.Press("TapBGM_Mute"));
        Assert.Equal(0f, music.AudibleVolume);
        Assert.True(g.Press("TapBGM_Mute"));
        // Unmuting returns to 70 percent, not to full volume, so the switch leaves the preference
        // alone.
        Assert.Equal(GameManager.MusicVolume * 0.7f, music.AudibleVolume, 4);
    }

    [Fact]
    public void Dragging_the_bar_is_heard_while_dragging_and_does_not_tap()
    {
        var g = MenuSettings();
        var bar = Layout.Of(g.Game.Menu.Screen.Child(SettingsPanel.Name + "/Panel/MusicVolume/Bar/Track"));
        var y = bar.Center.Y;
        g.Engine.Input.PointerDown(new Vector2(bar.Right - 1, y));
        // 31 percent of the width falls between two steps and gives 30.
        g.Engine.Input.PointerMove(new Vector2(bar.Left + bar.Width * 0.31f, y));
        g.Step();
        Assert.Equal(30, g.Session.Preferences.MusicVolume);
        Assert.Equal(GameManager.MusicVolume * 0.3f, g.MainSound(MainCue.Music).AudibleVolume, 4);
        // The drag goes on outside the bar, and a point to the left of it counts as 0.
        g.Engine.Input.PointerMove(new Vector2(bar.Left - 200, y));
        g.Engine.Input.PointerUp(new Vector2(bar.Left - 200, y));
        g.Step();
        Assert.Equal(0, g.Session.Preferences.MusicVolume);
        // A press and release on the bar sets it where it was pressed.
        g.Engine.Input.PointerDown(new Vector2(bar.Left + bar.Width * 0.5f, y));
        g.Engine.Input.PointerUp(new Vector2(bar.Left + bar.Width * 0.5f, y));
        g.Step();
        Assert.Equal(50, g.Session.Preferences.MusicVolume);
    }

    [Theory]
    [InlineData("Title")]
    [InlineData("Main")]
    public void Escape_closes_the_screen_and_the_ring_goes_back_to_the_control_that_opened_it(string scene)
    {
        var g = new TestGame();
        g.Load(scene);
        g.Run(scene == "Title" ? 11 : 2.5f);
        if (scene == "Main")
        {
            g.Press("TapMenu");
            g.Run(0.6f);
        }
        var opener = g.Engine.Input.ControlsFor(nameof(SettingsScreen.TapSettings)).Single();
        g.Key("Tab");
        // The limit of 30 ends the search if the ring never reaches the opener; the check after
        // the loop then fails.
        for (var i = 0; i < 30 && g.Engine.Input.Focused != opener; i++)
            g.Key("Tab");
        Assert.Same(opener, g.Engine.Input.Focused);
        g.Key("Enter");
        var screen = g.Engine.Input.ControlsFor(nameof(SettingsScreen.TapSettingsBack)).Single().GameObject.Parent!;
        Assert.True(screen.ActiveSelf);
        // Keys reach the screen, not what it covers.
        Assert.NotSame(opener, g.Engine.Input.Focused);
        g.Key("Escape");
        Assert.False(screen.ActiveSelf);
        Assert.Same(opener, g.Engine.Input.Focused);
        // One Escape closes the settings only, leaving the menu under them open.
        if (scene == "Main")
            Assert.Equal(Status.Menu, g.Game.status);
    }
}
