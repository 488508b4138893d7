/*
 * Loads a scene through TestGame, changes the language, and reads labels, typefaces and picture
 * paths back to show that what is already on screen changes with it. A choice arrives either as a
 * press of TapLanguage carrying the enum value, or straight through Session.ChooseLanguage. Where
 * a list is hung on Session.LanguageChosen, it records what the program is told, in order. The
 * first two tests count on Japanese being in force after loading, since they check Japanese
 * content before the first choice.
 */
using Quorvel.Game.game;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The language control: it switches every word and paper at once, and the program is told to remember it.</summary>
public class LanguageSwitchTests
{
    private static string Label(TestGame g, string path) => g.Find(path).Get<Text>().Content;

    [Fact]
    public void The_menus_control_rewords_the_menu_the_room_and_the_banner_in_the_same_frame_and_is_remembered()
    {
        var g = new TestGame(adverts: new AdNetwork(0.5f)).Load("Main");
        var chosen = new List<Language>();
        // List.Add is the callback itself, so the exact list comparisons below catch a missing
        // report as well as a repeated one.
        g.Session.LanguageChosen = chosen.Add;
        g.Run(0.5f);
        g.Engine.Platform.Adverts.RunDue();
        Assert.True(g.Press("TapMenu"));
        g.Run(1);
        Assert.Equal("メニュー", Label(g, "canvasMenu/Title"));

        // The enum value is the press's argument and selects the side of the control. Nothing runs
        // between this press and the checks, so the new words must be in place when it returns.
        Assert.True(g.Press("TapLanguage", (int)Language.English));
        Assert.Equal([Language.English], chosen);
        Assert.Equal(Language.English, g.Session.Language);
        Assert.Equal("Menu", Label(g, "canvasMenu/Title"));
        Assert.Equal("Items", Label(g, "canvasBack/Back_Menu/Back_Item/ButtonItem/text"));
        Assert.Equal("Stage 1 ▶ Dial", Label(g, "canvasBack/Back_Menu/Back_Item/jInputNumber/Screen/text"));
        Assert.Equal(Typeface.Sans, g.Find("canvasMenu/Title").Get<Text>().Typeface);
        Assert.Equal(Typeface.Typewriter, g.Game.Hints.HintText.Typeface);
        // The other side of the control keeps its own language and face.
        var japanese = g.Find("canvasMenu/LanguageControl/Buttonja/text").Get<Text>();
        Assert.Equal(("日本語", Typeface.Gothic), (japanese.Content, japanese.Typeface));
        Assert.Equal(Status.Menu, g.Game.status);

        Assert.True(g.Press("TapLanguage", (int)Language.Japanese));
        Assert.Equal([Language.English, Language.Japanese], chosen);
        Assert.Equal("メニュー", Label(g, "canvasMenu/Title"));
        Assert.Equal(Typeface.Gothic, g.Find("canvasMenu/Title").Get<Text>().Typeface);
    }

    [Fact]
    public void A_paper_on_show_turns_into_the_same_paper_in_the_other_language()
    {
        var g = new TestGame().Load("Main");
        // The scene is loaded again after the story number is stored, so that it starts from that
        // number.
        g.Store.SetStoryNumber(3);
        g.Load("Main");
        Assert.True(g.Press("TapItem"));
        g.Run(1);
        var picture = g.Game.Papers.TrayPicture;
        var japanese = picture.Sprite!;
        // Separators on both sides make this match a whole folder called "en", not a name that
        // merely contains those letters.
        Assert.DoesNotContain(Path.DirectorySeparatorChar + "en" + Path.DirectorySeparatorChar, japanese.Path);

        g.Session.ChooseLanguage(Language.English);
        g.Step();
        var english = picture.Sprite!;
        Assert.Equal(japanese.Name, english.Name);
        Assert.Equal(Path.Combine(TestGame.AssetRoot, "Sprites", "SpriteAtlas", "en", japanese.Name + ".png"), english.Path);
        // Same compares references: the tray and the zoomed view must share one sprite object, not
        // two equal ones.
        Assert.Same(english, g.Game.Papers.ZoomPicture.Sprite);

        // The room's picture carries no words: it stays the one picture there is.
        var room = g.Game.Room.Backdrop.Sprite!;
        Assert.Equal(Path.Combine(TestGame.AssetRoot, "Sprites", "SpriteAtlas", room.Name + ".png"), room.Path);
    }

    [Fact]
    public void The_titles_control_switches_the_scramble_too_and_a_number_outside_the_two_does_nothing()
    {
        var g = new TestGame().Load("Title");
        var chosen = new List<Language>();
        g.Session.LanguageChosen = chosen.Add;
        g.Run(0.1f);
        // Mid-scramble: the subtitle comes back in the language chosen, not the one it began in.
        g.Session.ChooseLanguage(Language.English);
        g.Run(11);
        Assert.Equal(English.Texts.TitleSubtitle, Label(g, "canvasBack/SubTitle"));
        Assert.Equal("New Game", Label(g, "canvasBack/ButtonNewGame/text"));

        // 7 is neither language's number, so the manager is called directly instead of through a
        // press. Language and list both stay as they were: an ignored number is not reported
        // either.
        g.Engine.Components.OfType<Quorvel.Game.title.TitleManager>().Single().TapLanguage(7);
        Assert.Equal(Language.English, g.Session.Language);
        Assert.Equal([Language.English], chosen);
        Assert.True(g.Press("TapLanguage", (int)Language.Japanese));
        Assert.Equal("はじめから", Label(g, "canvasBack/ButtonNewGame/text"));
    }
}
