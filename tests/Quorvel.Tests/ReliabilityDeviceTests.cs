/*
 * Runs the real program without sound or without a network and checks that play continues. The
 * sound test opens a window on a virtual display with the ways to a sound device blocked, then
 * looks for the notice in the output and in the log. The network test plays one hint script
 * offline and, where the machine has a network, plays it again online to prove that the script
 * does show the advert parts when it can.
 */
using Quorvel.Desktop.Services;
using Xunit.Abstractions;

namespace Quorvel.Tests;

/// <summary>The real program on a machine that lacks a sound device or a network: it plays on, silent or offline.</summary>
[Collection(nameof(ReliabilityDeviceTests))]
public class ReliabilityDeviceTests(ITestOutputHelper output)
{
    /// <summary>
    /// Compared as the whole output line and as the end of the log line, so it must match the
    /// program's wording exactly.
    /// </summary>
    private const string Silent = "No audio device; the game runs silent.";

    [Fact, Trait(Speed.Name, Speed.Window)]
    public void Without_a_sound_device_a_window_run_says_so_once_and_plays_on_silent()
    {
        var dir = DesktopProgram.TempDir();
        // A sound system with no device at all: an empty configuration, no sound server, no home file.
        var emptyConfig = Path.Combine(dir, "asound.conf");
        File.WriteAllText(emptyConfig, "");
        var script = Path.Combine(dir, "play.txt");
        // The two "state" commands give the two states checked below: one on the how-to-play page,
        // one after 0000 has been dialled and stage 2 has begun.
        File.WriteAllLines(script, new[] { PlayScript.PastTheOpening, "press TapButton 1", "wait 5", "state", "press TapZoomBack" }
            .Concat(PlayScript.Dial("0000")).Concat(new[] { "wait 3", "state", "quit" }));
        var data = Path.Combine(dir, "data");

        var run = DesktopProgram.Run(new[] { "--fixed-step", "--data-dir", data, "--script", script }, virtualDisplay: true,
            environment: env =>
            {
                // Each variable closes another way to a sound device: the ALSA configuration, a
                // file in the home folder, a PulseAudio server and a JACK server started on
                // demand. Leave one out and a machine with sound could still find a device.
                env["ALSA_CONFIG_PATH"] = emptyConfig;
                env["HOME"] = dir;
                env["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-such-server");
                env["JACK_NO_START_SERVER"] = "1";
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain("   at ", run.Stderr);
        // Single fails on no line as well as on two, so this covers both a missing notice and a
        // repeated one.
        Assert.Single(run.StdoutLines, l => l == Silent);
        Assert.Single(File.ReadAllLines(Path.Combine(data, "quorvel.log")), l => l.EndsWith(" " + Silent, StringComparison.Ordinal));
        var states = ProgramChild.States(run.StdoutLines);
        Assert.Equal(2, states.Count);
        Assert.Equal("HowToPlay", states[0].GetProperty("status").GetString());
        Assert.Equal(2, states[1].GetProperty("stage").GetInt32());
        Assert.Equal("FaxAnimation", states[1].GetProperty("status").GetString());
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The line at which a printed tree is taken to begin; the offline test looks for its second
    /// occurrence.
    /// </summary>
    private const string TreeStart = "Main/GameManager";

    /// <summary>
    /// Prints the tree twice, before the hint is asked for and after the question has been answered
    /// and given time, so the second can be searched for what the answer brought up.
    /// </summary>
    private static string OfflineScript => string.Join('\n', PlayScript.Continue().Concat(new[]
    {
        "wait 3", "tree",
        "press StartHintPack", "wait 0.5", "press TapHintCheckYes", "wait 1", "press TapHintCheckYes", "wait 7", "tree", "state", "press TapHintCheckNo",
        "press TapMenu", "wait 1", "press TapMenuTwitter", "press EndMenu", "wait 1", "state", "quit",
    }));

    private static DesktopProgram.Result PlayHint(bool offline)
    {
        // Each run gets its own folder saved at stage 3, so both start alike and differ only in
        // the --offline option. The folder can go before the checks because the result already
        // holds the output.
        var data = DesktopProgram.TempDir();
        ProgramChild.WriteSettings(data, 3, firstRoute: true);
        var args = new List<string> { "--headless", "--data-dir", data, "--script", "-" };
        if (offline)
            args.Add("--offline");
        var run = ProgramChild.Run(args, OfflineScript);
        Directory.Delete(data, recursive: true);
        return run;
    }

    [Fact]
    public void Offline_there_is_no_banner_and_no_advert_and_the_hint_question_stays_open()
    {
        var run = PlayHint(offline: true);

        Assert.True(run.ExitCode == 0 && run.Stderr == "", $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain(run.StdoutLines, l => l.StartsWith("DontDestroyOnLoad/AdBanner", StringComparison.Ordinal));
        Assert.DoesNotContain(run.StdoutLines, l => l.StartsWith("DontDestroyOnLoad/RewardedVideoAd", StringComparison.Ordinal));
        // The second tree, 7.5 s after the question was answered: still the question, no hint.
        var lines = run.StdoutLines.ToList();
        var secondTree = lines.Skip(lines.FindIndex(lines.FindIndex(l => l == TreeStart) + 1, l => l == TreeStart))
            .TakeWhile(l => !l.StartsWith("state ", StringComparison.Ordinal)).ToList();
        Assert.Contains("Main/hintPack/Panel/ButtonYes -> TapHintCheckYes", secondTree);
        Assert.DoesNotContain(secondTree, l => l.StartsWith("Main/hintHintPack", StringComparison.Ordinal));
        var states = ProgramChild.States(run.StdoutLines);
        Assert.All(states, s => Assert.Equal("Main", s.GetProperty("scene").GetString()));
        Assert.Equal("Wait", states[^1].GetProperty("status").GetString());
        // The share post is handed to the system all the same; whether it opens is the system's affair.
        Assert.Contains(run.StdoutLines, l => l.StartsWith("link ", StringComparison.Ordinal));

        // On a machine with a network the same script shows both, so the absence above is the option's doing.
        if (!new SystemNetwork(forcedOffline: false).IsReachable)
        {
            output.WriteLine("This machine has no network: the online comparison was left out.");
            return;
        }
        var online = PlayHint(offline: false);
        Assert.True(online.ExitCode == 0 && online.Stderr == "", online.Stderr);
        // Exact names here, while the offline checks match prefixes, so that there even a child of
        // these objects would count as present.
        Assert.Contains(online.StdoutLines, l => l == "DontDestroyOnLoad/AdBanner");
        Assert.Contains(online.StdoutLines, l => l == "DontDestroyOnLoad/RewardedVideoAd");
        Assert.Contains(online.StdoutLines, l => l == "Main/hintHintPack");
    }
}
