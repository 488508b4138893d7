/*
 * Drives the built program as a child process through a script on its standard input and judges it
 * by its exit code and printed lines. States turns the "state" lines into JSON, Trees collects
 * what is printed between them, and Row cuts a state down to the four values compared. Both runs
 * get the same data directory, which is how the second finds the first one's progress.
 */
using System.Text.Json;

namespace Quorvel.Tests;

/// <summary>The program itself, from launch: splash, opening, title, loading and the main scene; then a second run.</summary>
[Collection(nameof(TitleRunTests))]
public class TitleRunTests
{
    /// <summary>
    /// What follows the marker must be one JSON object; anything else throws in Parse and fails the
    /// test.
    /// </summary>
    private static List<JsonElement> States(DesktopProgram.Result run) =>
        run.StdoutLines.Where(l => l.StartsWith("state ", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l["state ".Length..]).RootElement).ToList();

    /// <summary>The visible object paths of each <c>tree</c> command, split at the marker lines.</summary>
    private static List<string[]> Trees(DesktopProgram.Result run)
    {
        // Each "state" line closes the group before it and opens a new one, so group i belongs to
        // state i. Lines before the first state are dropped. A state with no tree command after it
        // still makes a group, holding whatever else the program printed, so only groups 0 to 2
        // are object trees here.
        var trees = new List<string[]>();
        List<string>? current = null;
        foreach (var line in run.StdoutLines)
        {
            if (line.StartsWith("state ", StringComparison.Ordinal))
            {
                if (current != null)
                    trees.Add(current.ToArray());
                current = new List<string>();
            }
            else
                current?.Add(line);
        }
        if (current != null)
            trees.Add(current.ToArray());
        return trees;
    }

    /// <summary>
    /// status is null in JSON while the title is up, hence the nullable string; the other three
    /// must be present.
    /// </summary>
    private static (string scene, string? status, int stage, bool firstRoute) Row(JsonElement s) =>
        (s.GetProperty("scene").GetString()!, s.GetProperty("status").GetString(), s.GetProperty("stage").GetInt32(),
            s.GetProperty("isFirstRoute").GetBoolean());

    [Fact]
    public void ANewGameGoesFromTheOpeningToAPlayedStageAndTheNextRunContinuesThere()
    {
        var data = DesktopProgram.TempDir();
        try
        {
            // The start-up card lasts 1.5 s, the opening 7.5 s after it.
            var first = DesktopProgram.Run(["--headless", "--script", "-", "--data-dir", data], """
                wait 1
                state
                tree
                wait 3
                state
                tree
                wait 5.6
                state
                tree
                press TapButton 1
                wait 3.5
                state
                press TapZoomBack
                wait 1
                state
                press TapInputNumber
                wait 1
                press TapNumber 0
                press TapNumber 0
                press TapNumber 0
                press TapNumber 0
                press TapFaxSend
                wait 6
                state
                """);
            Assert.Equal(0, first.ExitCode);
            var states = States(first).Select(Row).ToList();
            var trees = Trees(first);
            // Checked before indexing, so a script that stopped early fails with a count and not
            // an index error.
            Assert.Equal(6, states.Count);

            // The states are taken at 1 s, 4 s and 9.6 s. The card ends at 1.5 s and the opening
            // at 9 s, so only the middle tree may show the opening's canvas.
            Assert.Equal(("Title", null, 1, true), states[0]);
            Assert.DoesNotContain("Title/canvasAnimation", trees[0]);
            Assert.Contains("Title/canvasAnimation", trees[1]);
            Assert.DoesNotContain("Title/canvasAnimation", trees[2]);
            Assert.Contains("Title/canvasBack/ButtonNewGame -> TapButton 1", trees[2]);
            Assert.DoesNotContain(trees[2], l => l.StartsWith("Title/canvasBack/text_NotFirstRoute", StringComparison.Ordinal));

            // A new game lingers 3 s before it loads, so 3.5 s after the tap the main scene is up
            // with its instructions, which TapZoomBack then closes.
            Assert.Equal(("Main", "HowToPlay", 1, true), states[3]);
            Assert.Equal(("Main", "Wait", 1, true), states[4]);
            Assert.Equal("Main", states[5].scene);
            // Sending 0000 completed stage 1; the script's last wait leaves time for that.
            Assert.Equal(2, states[5].stage);
            Assert.Contains("SendFAX", first.StdoutLines);
            Assert.Contains("Load faxAnumation_Number: 1", first.StdoutLines);

            var second = DesktopProgram.Run(["--headless", "--script", "-", "--data-dir", data], """
                wait 9.6
                state
                press TapButton 2
                wait 1.5
                state
                """);
            Assert.Equal(0, second.ExitCode);
            var again = States(second).Select(Row).ToList();
            // The title already reports stage 2 before any button is pressed, so the number came
            // from the data directory.
            Assert.Equal(("Title", null, 2, true), again[0]);
            Assert.Equal(("Main", "Wait", 2, true), again[1]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
