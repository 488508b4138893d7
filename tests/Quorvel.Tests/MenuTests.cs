/*
 * Drives the in-game menu of a headless-style TestGame by tapping handlers by name, then reads the
 * resulting state, labels, fades, sounds, scene and opened links. Time moves by Step, Run and
 * RunUntil, so a check placed straight after Tap sees the moment before a fade has progressed, and
 * the order of taps and steps is part of what is tested. Tests that start from an open menu share
 * MainWithMenuOpen; those that watch the opening itself load Main and tap TapMenu on their own.
 * Each test builds its own TestGame, so no mute or scene state passes between them.
 */
using System.Numerics;
using Quorvel.Game;
using Quorvel.Game.game;
using Quorvel.Game.services;
using Quorvel.Runtime;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

/// <summary>The in-game menu: opening and closing, the sound switches, back to the title and the links.</summary>
public class MenuTests
{
    /// <summary>
    /// Both paths are relative to the menu's Screen, as Label looks them up there; a path given to
    /// g.Find starts with canvasMenu instead.
    /// </summary>
    private const string SeLabelPath = "Button3/Image/text";
    private const string BgmLabelPath = "Button2/Image/text";

    [Fact]
    public void An_off_switch_looks_off_hollow_and_sharp_not_greyed()
    {
        var g = MainWithMenuOpen();
        var plate = g.Find("canvasMenu/Button3/Image");
        Assert.False(plate.Child("Rim").ActiveSelf);
        g.Tap("TapSE_Mute");
        g.Step();
        Assert.True(g.Game.Menu.isSeMute);
        // Off: a light rim and light words on a dark plate, as far apart as the lit plate's dark words on gold.
        Assert.True(plate.Child("Rim").ActiveSelf);
        // Words and plate are both read while the switch is off, since the ratio below is about
        // that look only.
        var ink = plate.Child("text").Get<Text>().Color;
        var face = plate.Get<Image>().Color;
        // 7:1 is the WCAG level AAA threshold for normal text.
        Assert.True(Contrast(ink, face) >= 7, $"off words {Contrast(ink, face):0.0}:1 on their plate");
        g.Tap("TapSE_Mute");
        g.Step();
        Assert.False(plate.Child("Rim").ActiveSelf);
    }

    /// <summary>
    /// WCAG contrast ratio from the relative luminance of two colours. It runs from 1 for equal
    /// colours to 21 for black on white: (1 + 0.05) / (0 + 0.05). The order of the arguments
    /// doesn't matter, and alpha is ignored, so both colours are taken as opaque.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        static double L(Color c)
        {
            // Undoes the sRGB curve, linear near black and a power above it; channels must be in 0
            // to 1. The weights below apply to linear light only.
            static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        }
        var (x, y) = (L(a), L(b));
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    /// <summary>
    /// Half a second is enough for the opening fade to reach alpha 1, so callers start from a
    /// settled menu.
    /// </summary>
    private static TestGame MainWithMenuOpen()
    {
        var g = new TestGame();
        g.Load("Main");
        g.Tap("TapMenu");
        g.Run(0.5f);
        return g;
    }

    private static string Label(TestGame g, string path) => g.Game.Menu.Screen.Child(path).Get<Text>().Content;

    [Fact]
    public void Opening_fades_the_menu_in_shrinks_the_room_and_pauses_the_pulse()
    {
        var g = new TestGame();
        g.Load("Main");
        // Counted before the tap, so that the check is for one more play whatever loading the
        // scene has played.
        var taps = g.MainSound(4).PlayCount;
        g.Tap("TapMenu");

        Assert.Equal(Status.Menu, g.Game.status);
        Assert.True(g.Game.Menu.Screen.ActiveSelf);
        Assert.True(g.Game.Room.Pulse.IsPaused);
        Assert.Equal(taps + 1, g.MainSound(4).PlayCount);
        Assert.Contains("Tap Menu", g.Log.Lines);
        // The screen is already active but still fully transparent: the fade has yet to move.
        Assert.Equal(0f, g.Game.Menu.Screen.Get<CanvasGroup>().Alpha);
        Assert.Equal(("SE ON", "BGM ON"), (Label(g, SeLabelPath), Label(g, BgmLabelPath)));

        g.Run(0.5f);
        Assert.Equal(1f, g.Game.Menu.Screen.Get<CanvasGroup>().Alpha);
        Assert.Equal(new Vector3(0.5f), g.Game.Room.Whole.LocalScale);
    }

    [Fact]
    public void Closing_keeps_the_state_Menu_until_the_fade_out_ends()
    {
        var g = MainWithMenuOpen();
        g.Tap("EndMenu");
        // One frame short of the end: the fade-out is still running after 11 steps and the next
        // one finishes it. A change to its length must move this count.
        g.Step(11);
        Assert.Equal(Status.Menu, g.Game.status);
        Assert.True(g.Game.Menu.Screen.ActiveSelf);
        Assert.True(g.Game.Room.Pulse.IsPaused);

        g.Step();
        Assert.Equal(Status.Wait, g.Game.status);
        Assert.False(g.Game.Menu.Screen.ActiveSelf);
        Assert.False(g.Game.Room.Pulse.IsPaused);
        Assert.Equal(Vector3.One, g.Game.Room.Whole.LocalScale);
    }

    /// <summary>
    /// The last two numbers are the first and last sound id the switch mutes, both inclusive: 1 to
    /// 9 for effects, 0 alone for music.
    /// </summary>
    [Theory]
    [InlineData("TapSE_Mute", SeLabelPath, "SE ON", "SE OFF", 1, 9)]
    [InlineData("TapBGM_Mute", BgmLabelPath, "BGM ON", "BGM OFF", 0, 0)]
    public void Two_taps_on_a_switch_mute_its_group_and_then_unmute_it(string handler, string label, string on, string off, int first, int last)
    {
        var g = MainWithMenuOpen();
        bool Muted(int id) => g.MainSound(id).Mute;
        var plays = Enumerable.Range(0, 10).Select(i => g.MainSound(i).PlayCount).ToArray();

        g.Tap(handler);
        Assert.Equal(off, Label(g, label));
        // All ten ids are checked, so muting a sound of the other group fails as well.
        for (var id = 0; id <= 9; id++)
            Assert.Equal(id >= first && id <= last, Muted(id));
        // The range's start tells the rows apart: 1 expects (true, false), 0 expects (false,
        // true).
        Assert.Equal((first != 0, first == 0), (g.Game.Menu.isSeMute, g.Game.Menu.isBgmMute));

        g.Tap(handler);
        Assert.Equal(on, Label(g, label));
        Assert.All(Enumerable.Range(0, 10), id => Assert.False(Muted(id)));
        Assert.Equal((false, false), (g.Game.Menu.isSeMute, g.Game.Menu.isBgmMute));
        // The switches play nothing and leave the state alone.
        Assert.Equal(plays, Enumerable.Range(0, 10).Select(i => g.MainSound(i).PlayCount).ToArray());
        Assert.Equal(Status.Menu, g.Game.status);
    }

    [Fact]
    public void A_music_switch_during_the_fade_in_leaves_the_fade_running()
    {
        var g = new TestGame();
        g.Load("Main");
        g.Tap("TapMenu");
        // These 28 frames and the 15 below feed the 46 in the formula further down; change either
        // and that number must change with it.
        g.Step(28);
        var music = g.MainSound(0);

        g.Tap("TapBGM_Mute");
        // Volume is the faded level, which keeps rising while muted; AudibleVolume is what is
        // heard, 0 under mute.
        var mutedAt = music.Volume;
        Assert.Equal(0f, music.AudibleVolume);
        g.Step(15);
        Assert.True(music.Volume > mutedAt);

        g.Tap("TapBGM_Mute");
        // 46 frames into the 2 s fade from 0 to 0.8, quadratic ease-out.
        var t = 46 / 60f / 2f;
        // t is 46 / 120 = 0.383, so the level is 0.8 × 0.383 × 1.617, about 0.496. A fade that had
        // stopped or restarted at the mute would be lower.
        Assert.Equal(0.8f * t * (2 - t), music.AudibleVolume, 4);
        // 46 frames plus 1.5 s is about 2.27 s, past the end of the 2 s fade.
        g.Run(1.5f);
        Assert.Equal(GameManager.MusicVolume, music.AudibleVolume);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Back_to_the_title_takes_the_button_and_then_yes()
    {
        var g = MainWithMenuOpen();
        var titles = 0;
        // Counts activations of the title scene from here on, to show at the end that two
        // confirmations gave one load.
        g.Engine.Scenes.SceneActivated += s => titles += s.Name == GameSetup.TitleScene ? 1 : 0;
        new Scenario()
            .Step("the title button asks first", () =>
            {
                g.Tap("TapMoveTitle");
                Assert.True(g.Game.Menu.titlePack_CanvasMenu.ActiveInHierarchy);
            })
            .Step("no keeps the menu open in the room", () =>
            {
                g.Tap("TapMoveTitleNo");
                Assert.False(g.Game.Menu.titlePack_CanvasMenu.ActiveSelf);
                g.Run(1);
                Assert.Equal((GameSetup.MainScene, Status.Menu), (g.Scene.Name, g.Game.status));
            })
            .Step("yes: the room runs on while the title loads", () =>
            {
                g.Tap("TapMoveTitle");
                g.Tap("TapMoveTitleYes");
                // Checked before any more time is run: the confirmation alone doesn't switch the
                // scene.
                Assert.Equal(GameSetup.MainScene, g.Scene.Name);
            })
            .Step("the menu still answers while the title loads", () =>
            {
                g.Tap("TapMoveTitleNo");
                Assert.False(g.Game.Menu.titlePack_CanvasMenu.ActiveSelf);
                g.Tap("TapBGM_Mute");
                Assert.True(g.Game.Menu.isBgmMute);
            })
            .Step("a second yes loads nothing more", () =>
            {
                g.Tap("TapMoveTitle");
                g.Tap("TapMoveTitleYes");
                g.RunUntil(() => g.Scene.Name == GameSetup.TitleScene, maxSeconds: 10);
                // Two more seconds give a second load time to show up in the count.
                g.Run(2);
                Assert.Equal(1, titles);
            });
    }

    [Fact]
    public void Music_switched_off_is_audible_again_in_the_next_main_scene()
    {
        var g = MainWithMenuOpen();
        g.Tap("TapBGM_Mute");
        g.Tap("TapSE_Mute");
        g.Tap("TapMoveTitle");
        g.Tap("TapMoveTitleYes");
        g.RunUntil(() => g.Scene.Name == GameSetup.TitleScene, maxSeconds: 10);

        g.Engine.Scenes.LoadScene(GameSetup.MainScene);
        g.RunUntil(() => g.Scene.Name == GameSetup.MainScene);
        // Just past the 2 s music fade, so the full volume can be compared exactly.
        g.Run(2.1f);
        Assert.Equal((false, false), (g.Game.Menu.isSeMute, g.Game.Menu.isBgmMute));
        Assert.True(g.MainSound(0).IsPlaying);
        Assert.Equal(GameManager.MusicVolume, g.MainSound(0).AudibleVolume);
        Assert.All(Enumerable.Range(1, 9), id => Assert.False(g.MainSound(id).Mute));
        Assert.Equal(("SE ON", "BGM ON"), (Label(g, SeLabelPath), Label(g, BgmLabelPath)));
    }

    [Fact]
    public void The_links_open_the_share_post_the_shipped_privacy_page_and_the_bug_report()
    {
        var g = MainWithMenuOpen();
        g.Tap("TapMenuTwitter");
        g.Tap("TapPlivacyPolicy");
        g.Tap("SendMail");

        // Links are recorded in the order of the taps: share post, privacy page, bug report.
        Assert.Equal(3, g.Links.Opened.Count);
        Assert.Equal(Links.SharePost(Japanese.Texts.SharePostPlaying), g.Links.Opened[0]);
        Assert.Equal(Mail.Link(Links.supportMailAddress, Japanese.Texts.BugReportSubject, Japanese.Texts.BugReportBody), g.Links.Opened[2]);
        var privacy = new Uri(g.Links.Opened[1]);
        Assert.True(privacy.IsFile);
        Assert.Equal(Path.Combine(TestGame.AssetRoot, "privacy", "index.html"), privacy.LocalPath);
        var page = File.ReadAllText(privacy.LocalPath);
        Assert.Contains("lang=\"ja\"", page);
        Assert.Contains("settings.json", page);
        Assert.Equal(Status.Menu, g.Game.status);
    }

    [Fact]
    public void The_privacy_link_escapes_an_awkward_install_folder()
    {
        // The folder needn't exist, as only the address is built. An unescaped # would begin a
        // fragment and cut the path short, and a bare % could be read as an escape.
        var root = Path.Combine(Path.GetTempPath(), "ゲーム #1 100%", "assets");
        var url = GameMenu.PrivacyPolicyUrl(root);

        Assert.StartsWith("file:///", url);
        Assert.DoesNotContain(' ', url);
        Assert.DoesNotContain('#', url);
        // Decoding must give back the exact path, which also catches a % escaped twice or not at
        // all.
        Assert.Equal(Path.Combine(root, "privacy", "index.html"), new Uri(url).LocalPath);
    }
}
