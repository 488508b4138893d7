/*
 * Plays whole playthroughs through the script runner, from the title to an ending and back, and
 * checks the states the script prints, the ending log lines and the saved settings. The helpers
 * only append lines to one StringBuilder: Type enters a number, PlayStages uses it for stages 1 to
 * 7, and Finish uses it for the last send. The test method joins them, runs the script to its end
 * and only then asserts, so the position of every "state" line in the script fixes which index its
 * check must read.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorvel.Game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>Each of the eight endings reached by a script of presses from a new game on the title.</summary>
public class EndingRunTests
{
    /// <summary>
    /// Running totals rather than counts per stage: stage n hands out PaperCount[n] - PaperCount[n
    /// - 1] sheets, so stage 3 goes from 5 to 8 and needs three zoom-backs, while the other stages
    /// need two.
    /// </summary>
    private static readonly int[] PaperCount = { 1, 3, 5, 8, 10, 12, 14, 16 };
    /// <summary>
    /// One number per stage, with index 0 for stage 1. PlayStages reads exactly seven entries, so a
    /// shorter array would throw.
    /// </summary>
    private static readonly string[] FirstNumbers = { "0000", "1600", "9536", "0101", "2476", "0001", "1212" };


    private static void Type(StringBuilder s, string number)
    {
        s.AppendLine("press TapInputNumber").AppendLine("wait 0.5");
        foreach (var digit in number)
            s.AppendLine("press TapNumber " + digit);
        s.AppendLine("press TapFaxSend");
    }

    /// <summary>
    /// Leaves the game waiting at stage 8, and prints one state there, which the test reads as
    /// index 1 or 5.
    /// </summary>
    private static void PlayStages(StringBuilder s, string[] numbers)
    {
        for (var stage = 1; stage <= 7; stage++)
        {
            Type(s, numbers[stage - 1]);
            for (var paper = PaperCount[stage - 1]; paper < PaperCount[stage]; paper++)
                s.AppendLine("wait 8").AppendLine("press TapZoomBack");
            s.AppendLine("wait 0.3").AppendLine("press TapItem").AppendLine("wait 0.5");
        }
        s.AppendLine("state");
    }

    /// <summary>Sends the number at the last stage, skips, answers a tap wait, then goes back to the title.</summary>
    private static void Finish(StringBuilder s, string number)
    {
        // The ending starts 3 s after the send, so the skip at 3.2 s falls inside it. The
        // TapNextFlag press answers the endings that hold for a tap, and the 15 s leave room for
        // the final animation, which skipping does not shorten.
        Type(s, number);
        s.AppendLine("wait 3.2").AppendLine("press TapSkip").AppendLine("wait 2").AppendLine("press TapNextFlag");
        s.AppendLine("wait 15").AppendLine("state").AppendLine("press TouchTitle").AppendLine("wait 3").AppendLine("state");
    }

    /// <summary>
    /// 3301 and 0607 appear twice because the same number leads to ending 1 or 2 in a first
    /// playthrough and to 3 or 4 in a later one.
    /// </summary>
    [Theory]
    [InlineData(0, "1234")]
    [InlineData(1, "3301")]
    [InlineData(2, "0607")]
    [InlineData(3, "3301")]
    [InlineData(4, "0607")]
    [InlineData(5, "5543")]
    [InlineData(6, "6623")]
    [InlineData(7, "0315")]
    public void Every_ending_is_reached_from_a_new_game(int ending, string number)
    {
        var g = new TestGame();
        g.Load(GameSetup.TitleScene);
        // Two of the later stages take the current day as month and day, so it is read from the
        // game's own date and not from the machine's clock.
        var today = g.Date.Today.ToString("MMdd", CultureInfo.InvariantCulture);
        var later = new[] { "0000", "0100", "3579", today, "1648", "2011", today };
        var s = new StringBuilder();
        s.AppendLine("wait 8").AppendLine("press TapButton 1").AppendLine("wait 5").AppendLine("state");
        s.AppendLine("press TapZoomBack").AppendLine("wait 0.5");
        PlayStages(s, FirstNumbers);
        // Endings 3 to 7 need a later playthrough, so the script first reaches the normal ending
        // with 1234 and then plays all the stages again.
        var laterPlaythrough = ending >= 3;
        Finish(s, laterPlaythrough ? "1234" : number);
        if (laterPlaythrough)
        {
            s.AppendLine("press TapButton 2").AppendLine("wait 3").AppendLine("state");
            PlayStages(s, later);
            Finish(s, number);
        }

        var output = new StringWriter();
        var runner = new ScriptRunner(g.Engine, new TestScriptHost(g.Session), s.ToString().Split('\n'), output);
        // At 60 frames a second this cap is half an hour of play; the next assert tells a finished
        // script from one that was cut off.
        g.Host.RunScript(runner, maxFrames: 60 * 60 * 30);
        Assert.True(runner.Finished);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Checked before parsing, so that output of another kind fails here with its text instead
        // of as a JSON error.
        Assert.All(lines, l => Assert.StartsWith("state ", l));
        var states = lines.Select(l => JsonDocument.Parse(l["state ".Length..]).RootElement).ToArray();
        string Field(int i, string name) => states[i].GetProperty(name).ToString();

        Assert.Equal(("Main", "HowToPlay"), (Field(0, "scene"), Field(0, "status")));
        Assert.Equal(("Wait", "8"), (Field(1, "status"), Field(1, "stage")));
        Assert.Equal(("Main", "EndAnimation"), (Field(2, "scene"), Field(2, "status")));
        Assert.Equal("Title", Field(3, "scene"));
        var endings = g.Log.Lines.Where(l => l.StartsWith("EndAnimation: ", StringComparison.Ordinal)).ToArray();
        if (laterPlaythrough)
        {
            // The False is JsonElement's own text for a JSON boolean, hence the capital letter.
            Assert.Equal(("Main", "Wait", "1", "False"), (Field(4, "scene"), Field(4, "status"), Field(4, "stage"), Field(4, "isFirstRoute")));
            Assert.Equal(("Wait", "8"), (Field(5, "status"), Field(5, "stage")));
            Assert.Equal(("Main", "EndAnimation"), (Field(6, "scene"), Field(6, "status")));
            Assert.Equal("Title", Field(7, "scene"));
            Assert.Equal(new[] { "EndAnimation: 0", "EndAnimation: " + ending }, endings);
            // Ending 0 of the first playthrough logs this line, and the later ending must not add
            // a second one.
            Assert.Single(g.Log.Lines, "End");
            Assert.Equal((8, 0), (g.Settings.GetInt("storyNumber"), g.Settings.GetInt("isFirstRoute")));
        }
        else
        {
            Assert.Equal(new[] { "EndAnimation: " + ending }, endings);
            Assert.Single(g.Log.Lines, "End");
            // Endings 1 and 2 run on into the normal ending, so they leave the same save as ending
            // 0.
            Assert.Equal((1, 0), (g.Settings.GetInt("storyNumber"), g.Settings.GetInt("isFirstRoute")));
        }
    }
}
