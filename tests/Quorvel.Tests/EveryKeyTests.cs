/*
 * Plays whole games by simulated key presses and checks what the keys do: digits open and fill the
 * keypad, and Tab moves a focus ring that Enter acts on. A test that needs a game gets a fresh one
 * from Room, or from Into for a named screen, then presses keys and lets frames pass before it
 * looks. The typed number is read both from the script command "state" and from the text on
 * screen, so the game's own value and the picture must agree. The checks of digit names and
 * program keys run without any game.
 */
using System.Text.Json;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.lang;
using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Tests;

/// <summary>Every key a player presses: the ten digits in the room and on the keypad, the program's own keys, the ring.</summary>
public class EveryKeyTests
{
    /// <summary>
    /// Stage and playthrough are set after the scene is loaded, and the 2.5 seconds that follow let
    /// the room settle on them before any key is pressed. The default stage 2 is the one whose
    /// number, 1600, the Enter test sends.
    /// </summary>
    private static TestGame Room(int stage = 2)
    {
        var g = new TestGame();
        g.Load("Main");
        g.Store.SetisFirstRoute(true);
        g.Store.SetStoryNumber(stage);
        g.Run(2.5f);
        return g;
    }

    private static JsonElement State(TestGame g)
    {
        // Runs a script of the single command "state", limited to one frame, so asking hardly
        // moves the game on. The printed line is the word "state", a space and then JSON; the
        // slice drops the first six characters so that the rest parses.
        var output = new StringWriter();
        g.Host.RunScript(new ScriptRunner(g.Engine, new TestScriptHost(g.Session), new[] { "state" }, output), maxFrames: 1);
        return JsonDocument.Parse(output.ToString().Trim()["state ".Length..]).RootElement;
    }

    /// <summary>
    /// A null result means the JSON holds an explicit null; a property that is absent would throw
    /// instead.
    /// </summary>
    private static string? Number(TestGame g) => State(g).GetProperty("number").GetString();

    private static string? Focus(TestGame g) => State(g).GetProperty("focus").GetString();

    /// <summary>The digits the keypad's four slots show, read off the screen.</summary>
    private static string Slots(TestGame g)
    {
        // A slot that is not on screen or has no text adds nothing, so after two digits the result
        // is two characters long and compares directly with the typed number.
        var tree = Seen.Tree(g);
        return string.Concat(Enumerable.Range(1, 4).Select(k =>
            tree.FirstOrDefault(l => l.Path.EndsWith("/number" + k, StringComparison.Ordinal))?.Words ?? ""));
    }

    [Fact]
    public void Both_rows_of_digit_keys_name_their_digit()
    {
        // Counts on the key codes of each row being consecutive: Zero + 7 is the key Seven and Kp0
        // + 7 is Kp7.
        for (var d = 0; d <= 9; d++)
        {
            Assert.Equal(d.ToString(), InputReader.NameOf(KeyboardKey.Zero + d));
            Assert.Equal(d.ToString(), InputReader.NameOf(KeyboardKey.Kp0 + d));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Each_digit_typed_in_the_room_opens_the_keypad_on_it_and_each_typed_on_the_keypad_follows(int digit)
    {
        var g = Room();
        var d = digit.ToString();
        g.Key(d);
        g.Run(0.5f);
        Assert.Equal("InputNumber", State(g).GetProperty("status").GetString());
        Assert.Equal((d, d), (Number(g), Slots(g)));
        // On the open keypad, the digit lands behind the others, up to the four slots.
        var next = ((digit + 3) % 10).ToString();
        // The second digit always differs from the first, so a swapped order would show. For 8 it
        // is (8 + 3) % 10 = 1: the slots fill as 8181, and the fifth key press, another 8, must
        // change nothing.
        g.Key(next);
        g.Key(d);
        g.Key(next);
        g.Key(d);
        var typed = d + next + d + next;
        Assert.Equal((typed, typed), (Number(g), Slots(g)));
    }

    [Fact]
    public void The_programs_keys_switch_fullscreen_and_take_a_screenshot_and_never_reach_the_game()
    {
        // The two callbacks count into these locals, which the loop sets back to zero for each
        // key, so each row is judged on its own presses alone.
        var (fullscreens, shots) = (0, 0);
        var keys = new ProgramKeys(() => fullscreens++, () => shots++);
        foreach (var (key, alt, name, fullscreen, shot) in new (KeyboardKey, bool, string?, int, int)[]
                 {
                     (KeyboardKey.F11, false, "F11", 1, 0), (KeyboardKey.F12, false, "F12", 0, 1),
                     (KeyboardKey.Enter, true, "Alt+Enter", 1, 0), (KeyboardKey.KpEnter, true, "Alt+Enter", 1, 0),
                     (KeyboardKey.Enter, false, null, 0, 0), (KeyboardKey.F10, false, null, 0, 0),
                 })
        {
            (fullscreens, shots) = (0, 0);
            Assert.Equal(name, ProgramKeys.NameOf(key, alt));
            // Handle is called only for a key that has a name. Without one both sides are false,
            // and the counts below confirm that nothing ran.
            Assert.Equal(name != null, name != null && keys.Handle(name));
            Assert.True((fullscreen, shot) == (fullscreens, shots), $"{key} (alt {alt}): {fullscreens} fullscreen, {shots} screenshots");
        }
        // The reader that names keys for the game has no name for F12, which is how that key stays
        // out of the game.
        Assert.Null(InputReader.NameOf(KeyboardKey.F12));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Digits_typed_after_Tab_put_the_ring_away_so_that_Enter_sends_the_number(bool keypadOpen)
    {
        var g = Room();
        // With the keypad closed, the first digit has to open it as well as put the ring away.
        if (keypadOpen)
        {
            g.Tap("TapInputNumber");
            g.Run(1);
        }
        g.Key("Tab");
        // The ring must be up first, or finding no focus after the digit would prove nothing.
        Assert.NotNull(Focus(g));
        g.Key("1");
        Assert.Equal((null, "1"), (Focus(g), Number(g)));
        foreach (var c in "600")
            g.Key(c.ToString());
        Assert.Equal((null, "1600"), (Focus(g), Number(g)));
        g.Key("Enter");
        // Stage 2's number sent: the fax answers with the next paper and the stage moves on.
        g.RunUntil(() => g.Store.LoadStoryNumber() == 3, 15);
    }

    /// <summary>The controls Tab stops on, one whole turn round the screen.</summary>
    private static List<Button> TabStops(TestGame g)
    {
        var stops = new List<Button>();
        // The turn ends when the ring is back on its first stop or has gone. The limit of 40
        // presses ends the loop if neither happens.
        for (var i = 0; i < 40; i++)
        {
            g.Key("Tab");
            if (g.Engine.Input.Focused is not { } focused || (stops.Count > 0 && focused == stops[0]))
                break;
            stops.Add(focused);
        }
        return stops;
    }

    /// <summary>
    /// These names are also the switch labels in Into. "keypad" has no label of its own and takes
    /// the default branch, as would any name not listed there.
    /// </summary>
    public static TheoryData<string> Screens => new() { "title without a save", "title with a save", "menu", "tray with one paper", "keypad" };

    private static TestGame Into(string screen)
    {
        switch (screen)
        {
            case "title without a save":
            case "title with a save":
                {
                    var settings = new MemoryPlayerPrefs();
                    // "title without a save" does not end in "with a save", so only the other
                    // title gets stage 3 stored. It is stored before the game is created on these
                    // settings.
                    if (screen.EndsWith("with a save", StringComparison.Ordinal))
                        settings.SetInt(Quorvel.Game.foundation.SaveDateManager.StoryNumberKey, 3);
                    var g = new TestGame(settings);
                    g.Load("Title");
                    g.Run(10);
                    return g;
                }
            case "menu":
                {
                    var g = Room();
                    g.Tap("TapMenu");
                    g.Run(1);
                    return g;
                }
            case "tray with one paper":
                {
                    var g = Room(1);
                    g.Run(10);
                    // Press reports whether there was a visible control to press, where Tap would
                    // fail the test, so an enlarged paper is closed only if one is open.
                    if (g.Press("TapZoomBack"))
                        g.Run(1);
                    g.Tap("TapItem");
                    g.Run(1);
                    return g;
                }
            default:
                {
                    var g = Room();
                    g.Tap("TapInputNumber");
                    g.Run(1);
                    return g;
                }
        }
    }

    [Theory, MemberData(nameof(Screens))]
    public void Tab_stops_only_on_live_controls_and_reaches_the_language_control_where_there_is_one(string screen)
    {
        var g = Into(screen);
        var stops = TabStops(g);
        Assert.NotEmpty(stops);
        foreach (var b in stops)
            Assert.True(b.Interactable && !b.Dimmed, $"{screen}: the ring stops on the greyed {b.GameObject.Path}");
        // Sorted, so the order in which Tab visits the two language buttons does not matter, while
        // a missing or doubled one still fails.
        var languages = stops.Where(b => b.Id == "TapLanguage").Select(b => b.Argument).Order().ToArray();
        if (screen.StartsWith("title", StringComparison.Ordinal) || screen == "menu")
            Assert.True(languages.SequenceEqual(new int?[] { (int)Language.Japanese, (int)Language.English }),
                $"{screen}: Tab reaches {string.Join(", ", stops.Select(b => b.Id + " " + b.Argument))}");
        if (screen == "title without a save")
            Assert.DoesNotContain(stops, b => b.Id == "TapButton" && b.Argument == 2);
    }
}
