/*
 * Plays the game's main scene from a script of presses and checks the state lines it prints. The
 * runner writes to a string, and each line's JSON is compared with the stage the story should have
 * reached by then, up to the ending.
 */
using System.Text.Json;
using Quorvel.Game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

public class PlaythroughTests
{

    [Fact]
    public void TheFirstPlaythroughPlaysThroughToAnEndingWithPressesOnly()
    {
        var g = new TestGame();
        g.Load(GameSetup.MainScene);
        var output = new StringWriter();
        var script = Path.Combine(TestGame.RepoRoot, "tests", "scripts", "first-playthrough.txt");
        var runner = new ScriptRunner(g.Engine, new TestScriptHost(g.Session), File.ReadAllLines(script), output);
        // The frame limit, 36000, keeps a stuck script from running on without end; Finished then
        // tells a completed script from one cut off.
        g.Host.RunScript(runner, maxFrames: 60 * 60 * 10);
        Assert.True(runner.Finished);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Every press found its control: the script would say so otherwise.
        Assert.All(lines, l => Assert.StartsWith("state ", l));
        var states = lines.Select(l => JsonDocument.Parse(l["state ".Length..]).RootElement).ToArray();
        Assert.Equal(8, states.Length);
        for (var stage = 2; stage <= 8; stage++)
        {
            // The first state printed is already stage 2, so stage 2 is entry 0 and stage 8 entry
            // 6; entry 7 is the ending, still at stage 8.
            var s = states[stage - 2];
            Assert.Equal("Wait", s.GetProperty("status").GetString());
            Assert.Equal(stage, s.GetProperty("stage").GetInt32());
            Assert.Equal("", s.GetProperty("number").GetString());
        }
        Assert.Equal("EndAnimation", states[7].GetProperty("status").GetString());
        Assert.Equal(8, states[7].GetProperty("stage").GetInt32());
        Assert.Contains("EndAnimation: 1", g.Log.Lines);
    }
}
