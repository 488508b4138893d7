/*
 * Taps controls of the main scene and checks which sound sources start and how a keypad key
 * changes colour. In brings a stage 3 game into a named situation; a row's name must match one of
 * its cases, or it throws. The sound test counts plays before the tap, right after it and 1.5 s
 * later, and compares the differences with the row's two lists. The flash test follows the pressed
 * key's colour frame by frame.
 */
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>
/// What each press of the main scene sounds like and how its key flashes: every sound source is watched, so a
/// missing sound and a stray one both show.
/// </summary>
public class PressFeedbackTests
{
    /// <summary>
    /// Counts reads ids 0 to 9 only, so a row can expect no id beyond them.
    /// </summary>
    private const int Sources = 10;

    /// <summary>The room in a given situation, one frame after reaching it.</summary>
    private static TestGame In(string where)
    {
        var g = FaxPlay.AtStage(3);
        switch (where)
        {
            case "room":
                break;
            case "tray":
                g.Tap("TapItem");
                break;
            case "zoom":
                g.Tap("TapItem");
                g.Run(0.6f);
                g.Tap("TapZoom");
                break;
            case "keypad":
                g.Tap("TapInputNumber");
                break;
            case "keypad 12":
                g.Tap("TapInputNumber");
                g.Run(0.6f);
                g.Dial("12");
                break;
            case "keypad 1234":
                g.Tap("TapInputNumber");
                g.Run(0.6f);
                g.Dial("1234");
                break;
            case "menu":
                g.Tap("TapMenu");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(where));
        }
        // Runs on after the last setup tap, so whatever that tap plays within 0.8 s is already in
        // the caller's first count.
        g.Run(0.8f);
        return g;
    }

    private static int[] Counts(TestGame g) => Enumerable.Range(0, Sources).Select(g.Plays).ToArray();

    /// <summary>
    /// Repeats each id as often as its count rose: source 3 going from 1 to 3 gives [3, 3], so a
    /// sound played twice fails against [3]. Ids come out ascending, not in playing order, so
    /// expected lists must be ascending too.
    /// </summary>
    private static int[] Played(int[] before, int[] after) =>
        Enumerable.Range(0, Sources).SelectMany(id => Enumerable.Repeat(id, after[id] - before[id])).ToArray();

    // Where, the press, its argument, the sources it plays at once, then the sources it plays over the next 1.5 s.
    public static TheoryData<string, string, int?, int[], int[]> Presses => new()
    {
        { "room", "TapItem", null, [4], [] },
        { "room", "TapMenu", null, [4], [] },
        { "room", "TapInputNumber", null, [1], [] },
        { "tray", "TapItem", null, [4], [] },
        { "tray", "TapZoom", null, [], [] },
        { "tray", "TapPaperLeft", null, [], [] },
        { "tray", "TapPaperRight", null, [], [] },
        { "zoom", "TapZoomBack", null, [], [] },
        { "zoom", "TapPaperLeft", null, [], [] },
        { "keypad", "TapNumber", 0, [3], [] },
        { "keypad", "TapNumber", 9, [3], [] },
        { "keypad", "TapBackAndAC", null, [2], [] },
        { "keypad 12", "TapBackAndAC", null, [3], [] },
        { "keypad 1234", "TapNumber", 5, [3], [] },
        // A wrong number: the send key's sound, then the reply's a second later.
        { "keypad 1234", "TapFaxSend", null, [3], [5] },
        { "menu", "EndMenu", null, [4], [] },
        { "menu", "TapSE_Mute", null, [], [] },
        { "menu", "TapBGM_Mute", null, [], [] },
        { "menu", "TapMoveTitle", null, [], [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_plays_exactly_its_sounds(string where, string handler, int? argument, int[] atOnce, int[] later)
    {
        var g = In(where);
        var before = Counts(g);
        g.Tap(handler, argument);
        // This count ends the first comparison and starts the second, so no play is charged to
        // both; a wrong number gives [3] here and [5] later.
        var pressed = Counts(g);
        Assert.True(atOnce.SequenceEqual(Played(before, pressed)),
            $"{handler} {argument} in the {where}: played [{string.Join(", ", Played(before, pressed))}], expected [{string.Join(", ", atOnce)}]");
        g.Run(1.5f);
        Assert.True(later.SequenceEqual(Played(pressed, Counts(g))),
            $"{handler} {argument} in the {where}, afterwards: played [{string.Join(", ", Played(pressed, Counts(g)))}], expected [{string.Join(", ", later)}]");
    }

    // Every key of the pad, with the number typed before it.
    public static TheoryData<string, string, int?> Keys
    {
        get
        {
            var rows = new TheoryData<string, string, int?>();
            for (var d = 0; d <= 9; d++)
                rows.Add("keypad", "TapNumber", d);
            rows.Add("keypad 12", "TapBackAndAC", null);
            rows.Add("keypad 1234", "TapFaxSend", null);
            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_of_the_pad_flashes_grey_and_comes_back_white(string where, string handler, int? argument)
    {
        var g = In(where);
        var keypad = g.Game.Keypad;
        var face = handler switch
        {
            "TapNumber" => keypad.DigitKeys[argument!.Value],
            "TapBackAndAC" => keypad.ClearKey,
            _ => keypad.SendKey,
        };
        Assert.Equal(Color.White, face.Color);
        g.Tap(handler, argument);
        var darkest = face.Color;
        // The darkest moment may fall on any frame, so the lowest red seen is kept. Starting from
        // the colour right after the tap also catches a key that darkens at once.
        for (var t = 0f; t < 0.1f; t += TestGame.Frame)
        {
            g.Step();
            if (face.Color.R < darkest.R)
                darkest = face.Color;
        }
        // The 0.05 margin allows for a flash whose darkest point falls between two frames.
        Assert.True(darkest.R <= Idioms.PressGrey.R + 0.05f, $"{handler} {argument}: the key only darkened to {darkest.R:0.00}");
        // About 0.2 s after the tap the key must be exactly white again, with no margin.
        g.Run(0.1f);
        Assert.Equal(Color.White, face.Color);
    }
}
