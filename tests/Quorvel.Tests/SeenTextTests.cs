/*
 * Reads the screen through the script command tree and compares its words with the texts of the
 * language being played. Seen.Tree runs the command and parses its lines into SeenLine records;
 * Words and Caption pick texts out of them, and AssertShows and AssertCaption compare these with
 * whitespace flattened on both sides. Title, Room and MenuOpen each bring a new game to a starting
 * screen, from which the tests tap onward. Order matters there: an opened page or question is
 * given time to appear and is closed before the next is tried.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>One line of what a script's <c>tree</c> prints: a visible object, the control it is, the words it shows.</summary>
internal sealed record SeenLine(string Path, string? Handler, int? Argument, string? Words);

/// <summary>What is on screen, read as the player (and a script's <c>tree</c>) reads it, never from the game's fields.</summary>
internal static class Seen
{
    /// <summary>
    /// Path, then an optional handler with an optional whole number, then optional quoted words.
    /// The path may contain spaces, so it is matched lazily; a greedy path would swallow the
    /// optional parts after it. "A/B -&gt; TapX 2" gives path "A/B", handler "TapX" and argument 2.
    /// </summary>
    private static readonly Regex Line = new(@"^(?<path>\S(?:.*?\S)?)(?: -> (?<handler>\S+)(?: (?<arg>-?\d+))?)?(?: (?<words>"".*""))?$");

    public static List<SeenLine> Tree(TestGame g)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(g.Engine, new TestScriptHost(g.Session), new[] { "tree" }, output);
        // A new runner holding only this command is given at most one frame, so reading the screen
        // barely moves the game on.
        g.Host.RunScript(runner, maxFrames: 1);
        var lines = new List<SeenLine>();
        foreach (var text in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var m = Line.Match(text);
            Assert.True(m.Success, $"tree printed a line it cannot read: {text}");
            // A missing handler, argument or text stays null, which keeps "no argument" apart from
            // argument 0. The words are printed as a JSON string, so deserialising removes the
            // quotes and undoes escapes such as \n.
            lines.Add(new SeenLine(m.Groups["path"].Value, m.Groups["handler"].Success ? m.Groups["handler"].Value : null,
                m.Groups["arg"].Success ? int.Parse(m.Groups["arg"].Value) : null,
                m.Groups["words"].Success ? JsonSerializer.Deserialize<string>(m.Groups["words"].Value) : null));
        }
        return lines;
    }

    /// <summary>Words as a reader takes them: a line break is a space.</summary>
    public static string Plain(string words) => Regex.Replace(words, @"\s+", " ").Trim();

    /// <summary>Every visible text, flattened.</summary>
    public static List<string> Words(TestGame g) =>
        Tree(g).Where(l => l.Words != null).Select(l => Plain(l.Words!)).ToList();

    /// <summary>What the visible control for this handler says: the words on it and under it.</summary>
    public static string? Caption(TestGame g, string handler, int? argument = null) => Caption(Tree(g), handler, argument);

    /// <summary>
    /// Works on a tree already read, so several questions can be put to one snapshot. Null means
    /// that no such control is visible; an empty string means that it is visible but has no words.
    /// </summary>
    public static string? Caption(List<SeenLine> tree, string handler, int? argument = null)
    {
        // The argument must match exactly: passing null finds only controls printed without one.
        var controls = tree.Where(l => l.Handler == handler && l.Argument == argument).ToList();
        if (controls.Count == 0)
            return null;
        // When several visible controls share the handler and argument, the last in tree order is
        // used.
        var control = controls[^1];
        // The slash keeps a sibling such as "Button10" from being counted as lying under
        // "Button1".
        var words = tree.Where(l => l.Words != null && (l.Path == control.Path || l.Path.StartsWith(control.Path + "/", StringComparison.Ordinal)))
            .Select(l => Plain(l.Words!));
        return string.Join(" ", words);
    }
}

/// <summary>Each screen's words, read off the screen in both languages: captions, questions, rows, switches.</summary>
public class SeenTextTests
{
    public static TheoryData<Language> Languages => new() { Language.Japanese, Language.English };

    private static TestGame Title(Language language, IPlayerPrefs? record = null)
    {
        var g = new TestGame(language: language, record: record);
        g.Load("Title");
        g.Run(10);
        return g;
    }

    private static TestGame Room(Language language)
    {
        var g = new TestGame(language: language);
        g.Load("Main");
        // The route and story number are set after the load and before any frame is run here.
        g.Store.SetisFirstRoute(true);
        g.Store.SetStoryNumber(2);
        g.Run(2.5f);
        return g;
    }

    private static void AssertShows(TestGame g, string where, params string[] expected)
    {
        // An expected text must equal a whole label once both are flattened; being part of a
        // longer label is not enough.
        var words = Seen.Words(g);
        foreach (var e in expected)
            Assert.True(words.Contains(Seen.Plain(e)), $"{where}: \"{Seen.Plain(e)}\" is not on screen; it shows: {string.Join(" | ", words)}");
    }

    private static void AssertCaption(TestGame g, string where, string handler, int? argument, string expected)
    {
        // The caption joins the words on the control and under it with spaces, so an extra label
        // inside the control makes this fail. A control that is not visible gives null and fails
        // too.
        var caption = Seen.Caption(g, handler, argument);
        Assert.True(caption == Seen.Plain(expected), $"{where}: {handler} {argument} says \"{caption}\", not \"{Seen.Plain(expected)}\"");
    }

    [Theory, MemberData(nameof(Languages))]
    public void The_title_its_quit_question_and_its_endings_list_say_what_they_are(Language language)
    {
        var t = language.Texts();
        var g = Title(language);
        AssertShows(g, "title", t.TitleSubtitle);
        foreach (var (arg, words) in new[] { (1, t.NewGame), (2, t.Continue), (3, t.Share), (4, t.BugReport) })
            AssertCaption(g, "title", "TapButton", arg, words);
        AssertCaption(g, "title", "TapQuit", null, t.Quit);
        // Each language is named in its own script, so these two captions are the same whichever
        // language is played.
        AssertCaption(g, "title", "TapLanguage", 0, "日本語");
        AssertCaption(g, "title", "TapLanguage", 1, "English");
        // The button also carries the count of endings seen, 0 of 8 in a new game, so the parts
        // are looked for separately.
        var endings = Seen.Caption(g, "TapEndings");
        Assert.True(endings != null && endings.Contains(Seen.Plain(t.EndingsList)) && endings.Contains("(0/8)"),
            $"title: the endings button says \"{endings}\"");

        g.Tap("TapQuit");
        g.Run(1);
        AssertShows(g, "title's quit question", t.QuitQuestion);
        AssertCaption(g, "title's quit question", "TapQuitYes", null, t.Yes);
        AssertCaption(g, "title's quit question", "TapQuitNo", null, t.No);
        // The question is answered with No, so the title is back before its endings button is
        // tapped.
        g.Tap("TapQuitNo");
        g.Run(1);

        g.Tap("TapEndings");
        g.Run(1);
        AssertShows(g, "endings list", t.EndingsList, t.EndingsHint);
        var tree = Seen.Tree(g);
        // The pattern ends at the digit, so it finds the rows and not their children. They are
        // then taken in tree order, which makes rows[n - 1] the row that must show n.
        var rows = tree.Where(l => Regex.IsMatch(l.Path, @"/Ending\d$")).ToList();
        Assert.Equal(8, rows.Count);
        for (var n = 1; n <= 8; n++)
        {
            var row = rows[n - 1].Path;
            var said = tree.Where(l => l.Words != null && l.Path.StartsWith(row + "/", StringComparison.Ordinal)).Select(l => Seen.Plain(l.Words!)).ToList();
            Assert.True(said.Contains(n.ToString()) && said.Contains(Seen.Plain(t.EndingMissing)),
                $"endings list row {n} says {string.Join(" | ", said)}");
        }
        // Finds the close button by its caption and canvas, so the name of its handler does not
        // matter. The captions come from the snapshot already taken.
        Assert.Contains(tree, l => l.Handler != null && Seen.Caption(tree, l.Handler, l.Argument) == Seen.Plain(t.Close) && l.Path.Contains("canvasEndings"));
    }

    [Theory, MemberData(nameof(Languages))]
    public void The_language_control_lights_the_language_being_played_on_the_title_and_in_the_menu(Language language)
    {
        var played = language.Code();
        var other = language == Language.Japanese ? Language.English.Code() : Language.Japanese.Code();
        foreach (var (g, at) in new[] { (Title(language), "canvasBack/LanguageControl"), (MenuOpen(language), "canvasMenu/LanguageControl") })
        {
            var lit = g.Find($"{at}/Button{played}").Get<Image>().Color;
            var unlit = g.Find($"{at}/Button{other}").Get<Image>().Color;
            // Either a higher alpha or a greater brightness counts as lit, so the check does not
            // depend on which of the two marks the choice.
            Assert.True(lit.A > unlit.A || Brightness(lit) > Brightness(unlit),
                $"{at}: {played} is played but {other} looks as lit ({lit} against {unlit})");
        }
    }

    /// <summary>
    /// Alpha weights the colour, so white at alpha 0.5 and mid-grey at alpha 1 both give 1.5.
    /// </summary>
    private static float Brightness(Color c) => (c.R + c.G + c.B) * c.A;

    private static TestGame MenuOpen(Language language)
    {
        var g = Room(language);
        g.Tap("TapMenu");
        g.Run(1);
        return g;
    }

    [Theory, MemberData(nameof(Languages))]
    public void The_keypad_shows_its_digits_and_its_two_keys(Language language)
    {
        var t = language.Texts();
        var g = Room(language);
        g.Tap("TapInputNumber");
        g.Run(1);
        for (var d = 0; d <= 9; d++)
            AssertCaption(g, "keypad", "TapNumber", d, d.ToString());
        AssertCaption(g, "keypad", "TapFaxSend", null, t.Send);
        AssertShows(g, "keypad", t.InputPrompt);
    }

    [Theory, MemberData(nameof(Languages))]
    public void The_menus_switches_say_what_they_are_set_to_and_its_pages_say_what_they_ask(Language language)
    {
        var t = language.Texts();
        var g = MenuOpen(language);
        AssertShows(g, "menu", t.Menu);
        // The second item is the caption expected at first, the third the one after a press. Full
        // screen starts off, so its pair is in the opposite order to the sound switches.
        foreach (var (handler, on, off) in new[] { ("TapSE_Mute", t.EffectsOn, t.EffectsOff), ("TapBGM_Mute", t.MusicOn, t.MusicOff), ("TapFullscreen", t.SwitchOff, t.SwitchOn) })
        {
            // Only the end of the caption is compared, since other words on the control may come
            // before its setting. The second press below puts the switch back as it was found.
            Assert.True(Seen.Caption(g, handler)!.EndsWith(Seen.Plain(on), StringComparison.Ordinal), $"menu: {handler} says \"{Seen.Caption(g, handler)}\" at first");
            g.Tap(handler);
            Assert.True(Seen.Caption(g, handler)!.EndsWith(Seen.Plain(off), StringComparison.Ordinal), $"menu: {handler} says \"{Seen.Caption(g, handler)}\" once pressed");
            g.Tap(handler);
            Assert.True(Seen.Caption(g, handler)!.EndsWith(Seen.Plain(on), StringComparison.Ordinal), $"menu: {handler} says \"{Seen.Caption(g, handler)}\" pressed twice");
        }
        AssertCaption(g, "menu", "EndMenu", null, t.Close);
        AssertCaption(g, "menu", "TapControls", null, t.Controls);
        AssertCaption(g, "menu", "TapQuit", null, t.Quit);
        AssertCaption(g, "menu", "TapMoveTitle", null, t.ToTitle);

        g.Tap("TapControls");
        g.Run(1);
        // Each row of the page: what to press beside what it does, under its device.
        var words = Seen.Words(g);
        foreach (var (device, rows) in t.ControlsSections)
        {
            Assert.Contains(Seen.Plain(device), words);
            // Input and action must each be a whole label, so a row written as one text would
            // fail.
            foreach (var (input, action) in rows)
                Assert.True(words.Contains(Seen.Plain(input)) && words.Contains(Seen.Plain(action)),
                    $"controls page: the row \"{input}\" / \"{action}\" is not shown as two columns");
        }
        // Leaves the controls page, so that the menu's own buttons can be tapped next.
        g.Key("Escape");
        g.Run(1);

        foreach (var (handler, question) in new[] { ("TapQuit", t.QuitQuestion), ("TapMoveTitle", t.ConfirmToTitle) })
        {
            g.Tap(handler);
            g.Run(1);
            AssertShows(g, $"menu's {handler} question", question, t.Yes, t.No);
            // Escape dismisses the question without answering it, and the menu is there again for
            // the next handler.
            g.Key("Escape");
            g.Run(1);
        }
    }
}
