using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Game;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>
/// What a player sees and hears, as a timeline: the state line and the sounds, sampled every 0.1 s while the
/// playthrough scripts play, compared with the recording in tests/timeline. Code that moves behaviour around must
/// leave it as it was; a deliberate change is recorded again with <c>scripts/record-timeline.sh</c>, and the commit says why.
/// </summary>
public class TimelineTests
{
    /// <summary>A script, the save it starts from, and the endings already found.</summary>
    public sealed record Run(string Script, string? Save = null, int[]? Found = null)
    {
        public override string ToString() => Path.GetFileNameWithoutExtension(Script);
    }

    private const string SecondStart = """{"storyNumber":1,"isFirstRoute":0}""";
    private const string LastStage = """{"storyNumber":8,"isFirstRoute":0}""";
    private const string FirstLastStage = """{"storyNumber":8,"isFirstRoute":1}""";

    public static readonly Run[] Runs =
    {
        new("e2e/1-first-playthrough.txt"),
        new("e2e/2-second-playthrough.txt", SecondStart),
        new("e2e/3-later-endings.txt", LastStage),
        new("timeline/first-route-endings.txt", FirstLastStage),
        new("timeline/first-route-cicada.txt", FirstLastStage),
        new("timeline/screens.txt", Found: [0, 3]),
    };

    /// <summary>The date the runs play on: the second playthrough asks for today's date, which must not move the recording.</summary>
    public static readonly DateOnly Today = new(2026, 3, 9);

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var run in Runs)
            foreach (var lang in new[] { "ja", "en" })
                data.Add(run.Script, lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_playthrough_shows_and_sounds_as_recorded(string script, string lang)
    {
        var run = Runs.Single(r => r.Script == script);
        var actual = Play(run, lang);
        var file = RecordingFile(run, lang);
        if (Environment.GetEnvironmentVariable("QUORVEL_RECORD_TIMELINE") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, string.Join("\n", actual) + "\n");
            return;
        }
        Assert.True(File.Exists(file), $"No recording {file}; make one with scripts/record-timeline.sh.");
        var expected = File.ReadAllLines(file);
        var difference = FirstDifference(expected, actual);
        Assert.True(difference == null, $"{run} ({lang}) differs from {Path.GetFileName(file)}: {difference}");
    }

    /// <summary>The first line where the two timelines part, with its time and both versions; null when they agree.</summary>
    public static string? FirstDifference(IReadOnlyList<string> expected, IReadOnlyList<string> actual)
    {
        for (var i = 0; i < Math.Max(expected.Count, actual.Count); i++)
        {
            var e = i < expected.Count ? expected[i] : null;
            var a = i < actual.Count ? actual[i] : null;
            if (e == a)
                continue;
            var at = (e ?? a)!.Split(' ', 2)[0];
            return $"line {i + 1}, at {at} s:\n  recorded: {e ?? "(the recording ends here)"}\n  now:      {a ?? "(the run ends here)"}";
        }
        return null;
    }

    private static string RecordingFile(Run run, string lang) =>
        Path.Combine(TestGame.RepoRoot, "tests", "timeline", $"{run}.{lang}.txt");

    /// <summary>
    /// Plays the script as the headless program does (the studio card's 1.5 s included), and writes a line whenever
    /// what is sampled at a tenth of a second has changed since the line before; the script's own output goes in too.
    /// </summary>
    /// <param name="everyFrame">Called after each frame (others' checks along the same play).</param>
    public static List<string> Play(Run run, string lang, Action<TestGame>? everyFrame = null)
    {
        var settings = new MemoryPlayerPrefs();
        if (run.Save != null)
            foreach (var (key, value) in JsonSerializer.Deserialize<Dictionary<string, int>>(run.Save)!)
                settings.SetInt(key, value);
        var record = new MemoryPlayerPrefs();
        var g = new TestGame(settings, Today, splashFinished: false, record: record,
            language: lang == "en" ? Language.English : Language.Japanese);
        foreach (var ending in run.Found ?? [])
            record.SetInt("ending" + ending.ToString(CultureInfo.InvariantCulture), 1);
        g.Engine.Scenes.LoadImmediately(GameSetup.FirstScene);

        var digits = Today.ToString("MMdd", CultureInfo.InvariantCulture);
        var lines = File.ReadAllLines(Path.Combine(TestGame.RepoRoot, "tests", "scripts", run.Script))
            .Select(l => Fill(l, digits))
            // Pictures and trees are for the window runs; the state is sampled here.
            .Where(l => l.Split('#')[0].Trim() is var c && !(c.StartsWith("shot ", StringComparison.Ordinal) || c is "tree" or "state"))
            .ToArray();
        var output = new StringWriter();
        var runner = new ScriptRunner(g.Engine, new TestScriptHost(g.Session), lines, output);
        var sources = new Dictionary<AudioSource, int>();
        var timeline = new List<string>();
        string? last = null;
        long frame = 0;
        while (frame < 60 * 60 * 30 && !g.Engine.Platform.Window.CloseRequested)
        {
            g.Splash.IsFinished = g.Engine.Time.RealNow >= 1.5;
            runner.BeforeFrame(HeadlessHost.FrameSeconds);
            if (runner.Finished)
                break;
            g.Host.Frame();
            everyFrame?.Invoke(g);
            frame++;
            var printed = output.ToString();
            output.GetStringBuilder().Clear();
            var at = (frame / 60.0).ToString("0.0##", CultureInfo.InvariantCulture);
            foreach (var line in printed.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                timeline.Add($"{at} out {line.TrimEnd('\r')}");
            if (frame % 6 != 0)
                continue;
            var sample = Sample(g, runner, sources);
            if (sample != last)
                timeline.Add($"{at} {sample}");
            last = sample;
        }
        Assert.True(runner.Finished, $"{run} ({lang}) did not finish within 30 minutes of play.");
        return timeline;
    }

    private static string Fill(string line, string today)
    {
        line = line.Replace("{SHOTS}", "/nonexistent", StringComparison.Ordinal);
        for (var i = 0; i < 4; i++)
            line = line.Replace("{TODAY" + (i + 1) + "}", today[i].ToString(), StringComparison.Ordinal);
        return line;
    }

    /// <summary>The state line without its clock, what sounds, what started sounding since the last sample, and what can be tapped.</summary>
    private static string Sample(TestGame g, ScriptRunner runner, Dictionary<AudioSource, int> playCounts)
    {
        var state = JsonNode.Parse(runner.StateJson())!.AsObject();
        // The game clock only tells the frame again; the time scale is kept.
        state.Remove("time");
        var sounding = new List<string>();
        var started = new List<string>();
        foreach (var source in g.Engine.Components.OfType<AudioSource>())
        {
            if (source.IsDestroyed || source.Clip == null)
                continue;
            var name = source.Clip.Name;
            if (source.IsPlaying)
                sounding.Add(source.Mute ? $"{name} muted" : $"{name} {source.Volume.ToString("0.00", CultureInfo.InvariantCulture)}");
            var before = playCounts.GetValueOrDefault(source);
            for (var i = before; i < source.PlayCount; i++)
                started.Add(name);
            playCounts[source] = source.PlayCount;
        }
        sounding.Sort(StringComparer.Ordinal);
        started.Sort(StringComparer.Ordinal);
        var text = new StringBuilder(state.ToJsonString());
        text.Append(" sounds [").Append(string.Join(", ", sounding)).Append(']');
        if (started.Count > 0)
            text.Append(" started [").Append(string.Join(", ", started)).Append(']');
        // Which screen is in front, as the controls a tap could reach.
        text.Append(" reach [").Append(string.Join(", ", g.Engine.Input.ReachableControls().Select(b => b.GameObject.Path))).Append(']');
        return text.ToString();
    }
}

public class TimelineComparisonTests
{
    [Fact]
    public void The_first_differing_line_is_named_with_its_time()
    {
        Assert.Null(TimelineTests.FirstDifference(["0.1 a", "0.2 b"], ["0.1 a", "0.2 b"]));
        Assert.Equal("line 2, at 0.2 s:\n  recorded: 0.2 b\n  now:      0.2 c",
            TimelineTests.FirstDifference(["0.1 a", "0.2 b"], ["0.1 a", "0.2 c"]));
        Assert.Equal("line 2, at 0.2 s:\n  recorded: 0.2 b\n  now:      (the run ends here)",
            TimelineTests.FirstDifference(["0.1 a", "0.2 b"], ["0.1 a"]));
    }
}
