using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The story's numbers as a player would type them, for tests that play far into the game.</summary>
internal static class StoryNumbers
{
    /// <summary>Papers in the tray at stages 1 to 8.</summary>
    public static readonly int[] PaperCount = { 1, 3, 5, 8, 10, 12, 14, 16 };

    private static readonly (string first, string? later)[] Accepted =
    {
        ("0000", "0000"), ("1600", "0100"), ("9536", "3579"), ("0101", null),
        ("2476", "1648"), ("0001", "2011"), ("1212", null),
    };

    /// <summary>Numbers worth sending at the last stage: every ending, the secret reply and a plain one.</summary>
    public static readonly string[] LastStageNumbers = { "3301", "0607", "5543", "6623", "0315", "8248", "1234" };

    /// <summary>The number that advances stage 1 to 7 (null stands for today as MMDD); null at any other stage.</summary>
    public static string? AcceptedNumber(int stage, bool firstRoute, DateOnly today)
    {
        if (stage is < 1 or > 7)
            return null;
        var (first, later) = Accepted[stage - 1];
        return firstRoute ? first : later ?? today.ToString("MMdd", CultureInfo.InvariantCulture);
    }

    /// <summary>How many papers the fax prints when stage <paramref name="stage"/> advances.</summary>
    public static int NewPapers(int stage) => PaperCount[stage] - PaperCount[stage - 1];
}

/// <summary>The built program as a child whose output is read line by line while it runs.</summary>
internal static class ProgramChild
{
    public const int Nobody = 65534;

    public static bool IsRoot => Environment.IsPrivilegedProcess;

    /// <summary>
    /// <c>dotnet Quorvel.dll ARGS</c>, standard input closed after <paramref name="stdin"/> unless kept open. With
    /// <paramref name="unprivileged"/> and a root test run, the program runs as nobody, since root passes every file
    /// permission; <paramref name="asUser"/> names another user id. <paramref name="shell"/> is run by sh just
    /// before the program (a umask, say, or a variable that only bytes can spell).
    /// </summary>
    public static Process Start(IEnumerable<string> args, string? stdin, bool unprivileged = false,
        Action<IDictionary<string, string?>>? environment = null, int? asUser = null, string? workingDirectory = null,
        bool keepInputOpen = false, string? shell = null)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory != null)
            info.WorkingDirectory = workingDirectory;
        if ((unprivileged || asUser != null) && IsRoot)
        {
            var user = asUser ?? Nobody;
            info.FileName = "setpriv";
            foreach (var a in new[] { $"--reuid={user}", $"--regid={user}", "--clear-groups" })
                info.ArgumentList.Add(a);
        }
        if (shell != null)
        {
            if (info.FileName == "setpriv")
                info.ArgumentList.Add("sh");
            else
                info.FileName = "sh";
            foreach (var a in new[] { "-c", shell + "; exec \"$@\"", "sh" })
                info.ArgumentList.Add(a);
        }
        if (info.FileName is "setpriv" or "sh")
            info.ArgumentList.Add("dotnet");
        else
            info.FileName = "dotnet";
        info.ArgumentList.Add(DesktopProgram.Dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);
        var p = Process.Start(info)!;
        if (stdin != null)
            p.StandardInput.Write(stdin);
        if (!keepInputOpen)
            p.StandardInput.Close();
        return p;
    }

    /// <summary>Runs to the end and returns what it said; fails after <paramref name="timeoutSeconds"/>.</summary>
    public static DesktopProgram.Result Run(IEnumerable<string> args, string? stdin, bool unprivileged = false,
        Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 60, int? asUser = null,
        string? workingDirectory = null, string? shell = null)
    {
        using var p = Start(args, stdin, unprivileged, environment, asUser, workingDirectory, shell: shell);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {timeoutSeconds} s. Output so far: {stdout.Result}");
        }
        p.WaitForExit();
        return new DesktopProgram.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The JSON objects of a run's <c>state</c> lines.</summary>
    public static List<JsonElement> States(IEnumerable<string> lines) =>
        lines.Where(l => l.StartsWith("state ", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l["state ".Length..]).RootElement.Clone()).ToList();

    /// <summary>A settings file's raw text, written as the game writes it.</summary>
    public static void WriteSettings(string dir, int stage, bool firstRoute)
    {
        var prefs = new FilePlayerPrefs(dir);
        prefs.DeleteAll();
        prefs.SetInt("storyNumber", stage);
        prefs.SetInt("isFirstRoute", firstRoute ? 1 : 0);
    }
}

/// <summary>Script lines for the headless program that play the story on screen, as a player would.</summary>
internal static class PlayScript
{
    /// <summary>The start-up card (1.5 s) and the opening with the title's fade-in: nothing can be tapped before.</summary>
    public const string PastTheOpening = "wait 9.6";

    public static IEnumerable<string> Continue() => new[] { PastTheOpening, "press TapButton 2", "wait 2", "state" };

    public static IEnumerable<string> Dial(string number)
    {
        yield return "press TapInputNumber";
        foreach (var c in number)
            yield return "press TapNumber " + c;
        yield return "press TapFaxSend";
    }

    /// <summary>Sends the accepted number of <paramref name="stage"/>, reads every new paper and closes the tray.</summary>
    public static IEnumerable<string> Advance(int stage, bool firstRoute, DateOnly today)
    {
        foreach (var l in Dial(StoryNumbers.AcceptedNumber(stage, firstRoute, today)!))
            yield return l;
        // Saved by now, the first new paper still above the screen.
        yield return "wait 1";
        yield return "state";
        var papers = StoryNumbers.NewPapers(stage);
        for (var i = 0; i < papers; i++)
        {
            // The paper has slid out of the fax and lies in the zoom view.
            yield return "wait 7.5";
            yield return "state";
            yield return "press TapZoomBack";
        }
        yield return "wait 0.5";
        yield return "press TapItem";
        yield return "wait 0.5";
        yield return "state";
    }

    /// <summary>Sends a plain number at the last stage, skips through the normal ending and shows its review screen.</summary>
    public static IEnumerable<string> NormalEnding()
    {
        foreach (var l in Dial("1234"))
            yield return l;
        yield return "wait 3.5";
        yield return "press TapSkip";
        yield return "wait 60";
        yield return "state";
    }
}

/// <summary>Seeds of the randomised reliability tests: fixed, so CI repeats itself; an environment variable replays another.</summary>
internal static class ReliabilitySeeds
{
    public static int From(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : fallback;
}
