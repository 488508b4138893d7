using Quorvel.Game.lang;

namespace Quorvel.Tests;

/// <summary>
/// The program reading aloud through a stand-in speech-dispatcher on PATH that records every call's arguments: the text
/// arrives whole as one argument, after the options, in the language played; without a voice one line says so.
/// </summary>
[Collection(nameof(ReadAloudProgramTests))]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ReadAloudProgramTests : IDisposable
{
    private readonly string dir = DesktopProgram.TempDir();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const string Play = """
        wait 10
        press TapButton 1
        wait 5
        press TapZoomBack
        wait 1
        press TapItem
        wait 1
        key R
        wait 1
        press TapItem
        wait 1
        press TapInputNumber
        wait 1
        press TapNumber 1
        press TapNumber 2
        press TapNumber 3
        press TapNumber 4
        press TapFaxSend
        wait 5
        """;

    /// <summary>The calls the stand-in got, each as its list of arguments.</summary>
    private List<string[]> Run(string lang, bool withVoice, out DesktopProgram.Result result, params string[] settings)
    {
        var bin = Path.Combine(dir, "bin-" + lang);
        Directory.CreateDirectory(bin);
        var record = Path.Combine(dir, "said-" + lang);
        if (withVoice)
        {
            var voice = Path.Combine(bin, "spd-say");
            // One line a call, its arguments apart by the unit separator.
            File.WriteAllText(voice, $"#!/bin/sh\n{{ for a in \"$@\"; do printf '%s\\037' \"$a\"; done; printf '\\n'; }} >> '{record}'\n");
            File.SetUnixFileMode(voice, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data-" + lang), "--script", "-", "--lang", lang,
            "--setting", "readAloud=on" };
        foreach (var s in settings)
            args.AddRange(["--setting", s]);
        result = DesktopProgram.Run(args, Play, environment: e => e["PATH"] = bin + ":/usr/bin:/bin");
        Assert.Equal(0, result.ExitCode);
        // The last stand-in may still be writing as the game ends.
        for (var i = 0; i < 50 && withVoice && !File.Exists(record); i++)
            Thread.Sleep(100);
        Thread.Sleep(300);
        return File.Exists(record)
            ? File.ReadAllLines(record).Select(l => l.TrimEnd('\u001f').Split('\u001f')).ToList()
            : [];
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void Every_screen_is_said_through_the_voice_with_the_text_as_one_argument(string lang)
    {
        var texts = Languages.FromCode(lang)!.Value.Texts();
        var calls = Run(lang, withVoice: true, out _, "speechRate=150");
        Assert.NotEmpty(calls);
        Assert.All(calls, c => Assert.Equal(["-l", lang, "-r", "50", "--"], c[..5]));
        Assert.All(calls, c => Assert.Equal(6, c.Length));
        var said = calls.Select(c => c[5]).ToList();
        var paper = texts.Settings.PaperOf(1, 1) + " " + texts.Settings.Papers["-3"];
        // The how-to-play sheet as the game opens on it, the tray on the same paper, and once more for the key.
        Assert.Equal(3, said.Count(s => s == paper));
        Assert.Contains(texts.ReplyDefault, said);
        Assert.Contains(texts.InputPrompt, said);
    }

    [Fact]
    public void Without_a_voice_one_line_says_so_and_the_game_plays_on()
    {
        Run("ja", withVoice: false, out var result);
        var lines = result.Stdout.Split('\n').Where(l => l.Contains("No speech on this system")).ToList();
        Assert.Single(lines);
        Assert.Contains("SendFAX", result.Stdout);
    }
}
