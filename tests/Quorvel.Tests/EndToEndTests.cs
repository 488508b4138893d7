using System.Numerics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel.Desktop.Windowing;

namespace Quorvel.Tests;

/// <summary>
/// The whole game in a real window on the virtual display: the first playthrough from a new game to the normal
/// ending, back to the title, the second playthrough to stage 8, and every later ending, with a screenshot of each
/// stage and ending screen that is checked to show the screen the script expects in front.
/// </summary>
[Collection(nameof(EndToEndTests)), Trait(Speed.Name, Speed.Window)]
public class EndToEndTests
{
    /// <summary>One script of tests/scripts/e2e, the save it starts from and what it must leave.</summary>
    private sealed record Part(string Script, string? Seed, string FinalSave, int[] Endings, int NormalEnds);

    // Each part starts from exactly the save the one before it leaves (checked below), so the three can run side by
    // side: about three minutes for the whole game instead of six.
    private const string SecondStart = """{"storyNumber":1,"isFirstRoute":0}""";
    private const string LastStage = """{"storyNumber":8,"isFirstRoute":0}""";

    private static readonly Part[] Parts =
    {
        new("1-first-playthrough.txt", null, SecondStart, [0], 1),
        new("2-second-playthrough.txt", SecondStart, LastStage, [], 0),
        new("3-later-endings.txt", LastStage, LastStage, [3, 4, 5, 6, 7], 0),
    };

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public async Task TheWholeGamePlaysThroughInAWindowAndEveryScreenshotShowsTheExpectedScreen(string lang)
    {
        var root = DesktopProgram.TempDir();
        var today = DateTime.Now.ToString("MMdd", CultureInfo.InvariantCulture);
        var runs = new List<(Part part, string data, List<Shot> shots, Task<DesktopProgram.Result> run)>();
        foreach (var part in Parts)
        {
            var dir = Path.Combine(root, Path.GetFileNameWithoutExtension(part.Script));
            var data = Path.Combine(dir, "data");
            var shotDir = Path.Combine(dir, "shots");
            Directory.CreateDirectory(data);
            if (part.Seed != null)
                File.WriteAllText(Path.Combine(data, "settings.json"), part.Seed);
            var template = File.ReadAllLines(Path.Combine(DesktopProgram.RepoRoot, "tests", "scripts", "e2e", part.Script));
            var lines = template.Select(l => Fill(l, shotDir, today)).ToArray();
            var script = Path.Combine(dir, "script.txt");
            File.WriteAllLines(script, lines);
            var shots = Shots(part.Script, lines);
            // xvfb-run picks a free display number; starting a moment apart keeps two from taking the same one.
            if (runs.Count > 0)
                await Task.Delay(2000);
            runs.Add((part, data, shots, Task.Run(() => DesktopProgram.Run(
                ["--fixed-step", "--lang", lang, "--data-dir", data, "--script", script], virtualDisplay: true, timeoutSeconds: 900))));
        }

        var failures = new List<string>();
        foreach (var (part, data, shots, task) in runs)
        {
            var result = await task;
            var name = part.Script;
            if (result.ExitCode != 0 || result.Stderr.Contains("   at ", StringComparison.Ordinal))
                failures.Add($"{name}: exit {result.ExitCode}, {result.Stderr}");
            // A press or tap that found nothing to press, or a picture that could not be loaded, is said on the output.
            foreach (var line in result.StdoutLines.Where(l =>
                         l.StartsWith("press:", StringComparison.Ordinal) || l.StartsWith("tap:", StringComparison.Ordinal) ||
                         l.StartsWith("shot:", StringComparison.Ordinal) || l.StartsWith("script line", StringComparison.Ordinal) ||
                         l.Contains("Resources do not have the Sprite", StringComparison.Ordinal)))
                failures.Add($"{name}: {line}");

            var endings = result.StdoutLines.Where(l => l.StartsWith("EndAnimation: ", StringComparison.Ordinal))
                .Select(l => int.Parse(l["EndAnimation: ".Length..], CultureInfo.InvariantCulture)).ToArray();
            if (!endings.SequenceEqual(part.Endings))
                failures.Add($"{name}: endings [{string.Join(", ", endings)}], expected [{string.Join(", ", part.Endings)}]");
            var normalEnds = result.StdoutLines.Count(l => l == "End");
            if (normalEnds != part.NormalEnds)
                failures.Add($"{name}: the normal ending's end actions ran {normalEnds} times, expected {part.NormalEnds}");
            var save = File.ReadAllText(Path.Combine(data, "settings.json"));
            if (!SameSave(save, part.FinalSave))
                failures.Add($"{name}: the run leaves the save {save}, expected {part.FinalSave}");

            var states = States(result.StdoutLines);
            if (states.Count != shots.Count)
            {
                failures.Add($"{name}: {states.Count} state lines for {shots.Count} shots; output:\n{result.Stdout}");
                continue;
            }
            for (var i = 0; i < shots.Count; i++)
            {
                failures.AddRange(Check(shots[i], states[i]).Select(f => $"{Path.GetFileName(shots[i].File)}: {f}"));
                if (states[i].Json.GetProperty("lang").GetString() != lang)
                    failures.Add($"{Path.GetFileName(shots[i].File)}: played in {states[i].Json.GetProperty("lang")}, not {lang}");
                // In English the only Japanese on screen is the language control's own name.
                if (lang == "en")
                    failures.AddRange(states[i].Tree.Where(l => JapaneseText.IsMatch(l.Replace("\"日本語\"", "", StringComparison.Ordinal)))
                        .Select(l => $"{Path.GetFileName(shots[i].File)}: Japanese in English: {l}"));
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\nThe screenshots are kept in {root}.");
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Kana, kanji, full-width forms and the Japanese marks, in a tree line (quoted as in JSON, or escaped).</summary>
    private static readonly Regex JapaneseText = new(@"[\u3000-\u30FF\u3400-\u9FFF\uFF00-\uFFEF]|\\u(30|3[4-9A-F]|[4-9][0-9A-F]|FF)[0-9A-F]{2}",
        RegexOptions.IgnoreCase);

    private static string Fill(string line, string shotDir, string today)
    {
        line = line.Replace("{SHOTS}", shotDir, StringComparison.Ordinal);
        for (var i = 0; i < 4; i++)
            line = line.Replace("{TODAY" + (i + 1) + "}", today[i].ToString(), StringComparison.Ordinal);
        return line;
    }

    private static bool SameSave(string a, string b)
    {
        static Dictionary<string, int> Read(string json) =>
            JsonSerializer.Deserialize<Dictionary<string, int>>(json) ?? new Dictionary<string, int>();
        var x = Read(a);
        var y = Read(b);
        return x.Count == y.Count && x.All(kv => y.TryGetValue(kv.Key, out var v) && v == kv.Value);
    }

    // ---- what each screenshot is expected to show ----

    /// <summary>A screenshot of the script, with what its name expects: the screen in front, the stage and the playthrough.</summary>
    private sealed record Shot(string File, string Kind, int Stage, bool FirstRoute);

    private static readonly Regex ShotName = new(@"-(?<kind>[a-z]+)-s(?<stage>\d)-(?<route>first|later)\.png$");

    /// <summary>Every shot of the script; each must be followed by <c>state</c> and <c>tree</c>, which the checks read.</summary>
    private static List<Shot> Shots(string script, string[] lines)
    {
        var commands = lines.Select(l => (l.Contains('#') ? l[..l.IndexOf('#')] : l).Trim()).Where(l => l.Length > 0).ToList();
        var shots = new List<Shot>();
        for (var i = 0; i < commands.Count; i++)
        {
            if (!commands[i].StartsWith("shot ", StringComparison.Ordinal))
            {
                Assert.False(commands[i] == "state", $"{script}: a state line that follows no shot");
                continue;
            }
            var file = commands[i]["shot ".Length..];
            var m = ShotName.Match(file);
            Assert.True(m.Success, $"{script}: the shot {file} does not say what it shows (-KIND-sSTAGE-first|later.png)");
            Assert.True(Screens.ContainsKey(m.Groups["kind"].Value), $"{script}: unknown screen {m.Groups["kind"].Value}");
            Assert.True(i + 2 < commands.Count && commands[i + 1] == "state" && commands[i + 2] == "tree",
                $"{script}: {file} is not followed by state and tree");
            shots.Add(new Shot(file, m.Groups["kind"].Value, int.Parse(m.Groups["stage"].Value, CultureInfo.InvariantCulture),
                m.Groups["route"].Value == "first"));
            i += 2;
        }
        return shots;
    }

    /// <summary>A state line and the tree printed with it: the visible objects, in draw order.</summary>
    private sealed record State(JsonElement Json, string[] Tree)
    {
        public string Scene => Json.GetProperty("scene").GetString() ?? "";
        public string? Status => Json.GetProperty("status").GetString();

        /// <summary>The last screen drawn, the one in front.</summary>
        public string? Front => Tree.Where(p => p.StartsWith(Scene + "/canvas", StringComparison.Ordinal) && p.Count(c => c == '/') == 1)
            .Select(p => p[(Scene.Length + 1)..]).LastOrDefault();
    }

    private static List<State> States(string[] output)
    {
        var states = new List<State>();
        for (var i = 0; i < output.Length; i++)
        {
            if (!output[i].StartsWith("state ", StringComparison.Ordinal))
                continue;
            var tree = output.Skip(i + 1).TakeWhile(l => l.StartsWith("Main/", StringComparison.Ordinal) ||
                l.StartsWith("Title/", StringComparison.Ordinal) || l.StartsWith("DontDestroyOnLoad/", StringComparison.Ordinal)).ToArray();
            states.Add(new State(JsonDocument.Parse(output[i]["state ".Length..]).RootElement, tree));
        }
        return states;
    }

    /// <summary>A screen: its scene, the canvas in front, the states it is shown in, and what its pixels must show.</summary>
    private sealed record Screen(string Scene, string Front, string?[] Statuses, string? PanelButton, string Look);

    private static readonly Dictionary<string, Screen> Screens = new()
    {
        ["title"] = new("Title", "canvasBack", [null], null, "title"),
        ["room"] = new("Main", "canvasBack", ["Wait"], null, "room"),
        ["keypad"] = new("Main", "canvasInputNumber", ["InputNumber"], null, "keypad"),
        ["paper"] = new("Main", "canvasPaperZoom", ["FaxAnimation", "HowToPlay"], null, "paper"),
        ["page"] = new("Main", "canvasEndAnimation", ["EndAnimation"], null, "page"),
        ["final"] = new("Main", "canvasEndAnimation", ["EndAnimation"], null, "final"),
        ["share"] = new("Main", "canvasEndReview", ["EndAnimation"], "TwitterPack/ButtonTwitter -> TouchTwitter", "panel"),
        ["review"] = new("Main", "canvasEndReview", ["EndAnimation"], "ReviewPack/ButtonReview -> TouchReview", "panel"),
    };

    private static IEnumerable<string> Check(Shot shot, State state)
    {
        var screen = Screens[shot.Kind];
        if (state.Scene != screen.Scene)
            yield return $"scene {state.Scene}, expected {screen.Scene}";
        if (!screen.Statuses.Contains(state.Status))
            yield return $"status {state.Status ?? "none"}, expected {string.Join(" or ", screen.Statuses)}";
        if (state.Json.GetProperty("stage").GetInt32() != shot.Stage)
            yield return $"stage {state.Json.GetProperty("stage").GetInt32()}, expected {shot.Stage}";
        if (state.Json.GetProperty("isFirstRoute").GetBoolean() != shot.FirstRoute)
            yield return $"isFirstRoute {state.Json.GetProperty("isFirstRoute").GetBoolean()}, expected {shot.FirstRoute}";
        if (state.Front != screen.Front)
            yield return $"{state.Front ?? "no screen"} in front, expected {screen.Front}";
        if (screen.PanelButton != null && !state.Tree.Contains($"Main/canvasEndReview/{screen.PanelButton}"))
            yield return $"the review screen does not show {screen.PanelButton}";

        if (!File.Exists(shot.File))
        {
            yield return "no screenshot was written";
            yield break;
        }
        var picture = new Picture(DecodedPng.Read(shot.File));
        if (picture.Blank() is { } blank)
            yield return blank;
        if (Looks[screen.Look](picture) is { } wrong)
            yield return wrong;
        // The checks must tell the screens apart: every other look has to reject this picture.
        foreach (var (look, check) in Looks)
            if (look != screen.Look && check(picture) == null)
                yield return $"the picture passes for the {look} screen too";
    }

    // ---- pixel checks, in canvas units (1080 × 1920, origin at the centre, y up) ----

    private static readonly Dictionary<string, Func<Picture, string?>> Looks = new()
    {
        // The title's large buttons, beside their captions (continue greyed on a first start), and no keypad button of the room.
        ["title"] = p => TitleButton(p, 0, "new-game button", Picture.Cream, -500)
            ?? TitleButton(p, 1, "continue button", c => Picture.Cream(c) || Picture.Grey(c), 135)
            ?? p.AtMost("room's keypad screen", 0.05, Picture.Green, -150, -210, 150, -155),
        // The fax's green keypad screen and the bright item button: the room with nothing over it.
        ["room"] = p => p.AtLeast("room's keypad screen", 0.4, Picture.Green, -150, -210, 150, -155)
            ?? p.AtLeast("item button", 0.9, Picture.Cream, -513, 770, -501, 850),
        // Twelve white keys with dark gaps between them, and a digit in each of the four slots.
        ["keypad"] = p => KeypadKeys(p) ?? p.AtLeast("gap between the keys", 0.9, Picture.Dark, -162, -600, -148, 150)
            ?? Enumerable.Range(0, 4).Select(k => p.AtLeast($"digit in slot {k + 1}", 0.02, Picture.Bright,
                -330 + k * 220 - 95, 455, -330 + k * 220 + 95, 665)).FirstOrDefault(f => f != null),
        // One paper at rest, large and bright, on the dark backdrop, with its back key.
        ["paper"] = p => p.AtLeast("paper", 0.75, Picture.Bright, -440, -580, 440, 680) ?? PaperControls(p),
        // Typed text on the ending's plain dark field.
        // The page is read at a desktop's size, between SKIP and the banner, beyond the canvas's sides where it may.
        ["page"] = p => p.AtLeast("dark field", 0.9, Picture.Field, -540, -800, 540, 960)
            ?? p.AtLeast("typed text", 0.0005, Picture.Bright, -1000, -740, 1000, 790)
            ?? p.AtMost("colours in the empty band over the banner", 8, -500, -785, 500, -750)
            ?? p.AtMost("title button", 0.1, Picture.Cream, -305, -430, -285, -370),
        // The final animation: dark, with the old-screen effect's grain and lines all over it.
        ["final"] = p => p.AtLeast("dark screen", 0.85, Picture.Dark, -540, -800, 540, 960)
            ?? p.AtLeast("colours of the screen effect over the banner", 40, -500, -785, 500, -750)
            ?? p.AtMost("title button", 0.1, Picture.Cream, -305, -430, -285, -370),
        // The review screen: the gold panel button over the cream title button, on the dark field.
        ["panel"] = p => p.AtLeast("title button", 0.9, Picture.Cream, -305, -430, -285, -370)
            ?? p.AtLeast("title button", 0.9, Picture.Cream, 285, -430, 305, -370)
            ?? p.AtLeast("panel button", 0.9, Picture.Gold, -305, -205, -285, -155)
            ?? p.AtLeast("dark field", 0.95, Picture.Field, -540, 520, 540, 900),
    };

    /// <summary>
    /// A strip of the title's first row, left of the button's caption: at <paramref name="narrowLeft"/> in the canvas's
    /// own places, or near the button's left end where a landscape window lays the rows out wide.
    /// </summary>
    private static string? TitleButton(Picture p, int n, string what, Func<(byte r, byte g, byte b), bool> colour, float narrowLeft)
    {
        var scale = Quorvel.Game.scenes.TitleLayout.WideScale(p.WindowUnits, 1);
        var place = Quorvel.Game.scenes.TitleLayout.WidePlaces(1)[n];
        var left = scale > 0 ? (place.x - place.w / 2) * scale + 20 * scale : narrowLeft;
        return p.AtLeast(what, 0.9, colour, left, -630, left + 20, -590);
    }

    /// <summary>Why the picture does not show the screen <paramref name="look"/>, or null when it does.</summary>
    internal static string? LookOf(string look, DecodedPng png) => Looks[look](new Picture(png));

    private static string? KeypadKeys(Picture p)
    {
        for (var digit = 0; digit < 12; digit++)
        {
            var (col, row) = (digit % 3, digit / 3);
            float x = -310 + col * 310, y = 110 - row * 220;
            if (p.AtLeast($"key at column {col + 1}, row {row + 1}", 0.9, Picture.White, x - 120, y + 50, x - 100, y + 75) is { } f)
                return f;
        }
        return null;
    }

    /// <summary>A screenshot read in canvas units through the same fit as the window's.</summary>
    /// <summary>The backdrop just beside the fitted paper, and its back key: in the rail to its left in a landscape
    /// window, at the band's left end under it in a portrait one.</summary>
    private static string? PaperControls(Picture p)
    {
        var f = Quorvel.Game.scenes.ZoomLayout.Arrange(p.WindowUnits);
        var right = f.Centre.X + f.Size.X / 2;
        if (!f.Rail)
            return p.AtLeast("back key", 0.9, Picture.Cream, -529, -732, -521, -716);
        return p.AtLeast("backdrop beside the paper", 0.9, Picture.Dark, right + 6, -500, right + 30, 600)
            ?? p.AtLeast("back key at the rail's top", 0.9, Picture.Cream, f.RailX - 120, f.Top - 20, f.RailX + 120, f.Top - 8);
    }

    private sealed class Picture(DecodedPng png)
    {
        private readonly Viewport viewport = Viewport.Fit(png.Width, png.Height);

        /// <summary>The window's size in canvas units.</summary>
        public Vector2 WindowUnits => viewport.WindowUnits;

        // Our paper colour (236, 230, 214) with a little of the dark behind it: warm, and never the keys' pure white.
        public static bool Cream((byte r, byte g, byte b) c) => c.r > 200 && c.g > 190 && c.b is > 150 and < 228 && c.r - c.b >= 12;
        // A greyed control: no hue to speak of, neither dark nor bright.
        public static bool Grey((byte r, byte g, byte b) c) =>
            Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) < 24 && c.g is > 50 and < 170;
        public static bool White((byte r, byte g, byte b) c) => c.r > 235 && c.g > 235 && c.b > 235;
        public static bool Bright((byte r, byte g, byte b) c) => Math.Min(c.r, Math.Min(c.g, c.b)) > 160;
        public static bool Dark((byte r, byte g, byte b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) < 60;
        public static bool Field((byte r, byte g, byte b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) < 24;
        public static bool Green((byte r, byte g, byte b) c) => c.g > 120 && c.g > c.r + 25 && c.g > c.b + 25;
        public static bool Gold((byte r, byte g, byte b) c) => c.r > 180 && c.g is > 130 and < 200 && c.b < 130;

        private IEnumerable<(byte r, byte g, byte b)> Pixels(float left, float bottom, float right, float top)
        {
            int x0 = Px(left), x1 = Px(right), y0 = Py(top), y1 = Py(bottom);
            for (var y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
                for (var x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
                {
                    var (r, g, b, _) = png.At(x, y);
                    yield return (r, g, b);
                }
        }

        private int Px(float canvasX) => viewport.X + (int)MathF.Round((canvasX + 540) * viewport.Scale);
        private int Py(float canvasY) => viewport.Y + (int)MathF.Round((960 - canvasY) * viewport.Scale);

        private double Share(Func<(byte r, byte g, byte b), bool> test, float l, float b, float r, float t)
        {
            var all = Pixels(l, b, r, t).ToList();
            return all.Count == 0 ? 0 : all.Count(test) / (double)all.Count;
        }

        private int Colours(float l, float b, float r, float t) => Pixels(l, b, r, t).Distinct().Count();

        public string? AtLeast(string what, double share, Func<(byte r, byte g, byte b), bool> test, float l, float b, float r, float t)
        {
            var s = Share(test, l, b, r, t);
            return s >= share ? null : $"{what}: {s:P1} of its pixels as expected, below {share:P1}";
        }

        public string? AtMost(string what, double share, Func<(byte r, byte g, byte b), bool> test, float l, float b, float r, float t)
        {
            var s = Share(test, l, b, r, t);
            return s <= share ? null : $"{what}: {s:P1} of its pixels there, above {share:P1}";
        }

        public string? AtLeast(string what, int colours, float l, float b, float r, float t)
        {
            var n = Colours(l, b, r, t);
            return n >= colours ? null : $"{what}: {n}, fewer than {colours}";
        }

        public string? AtMost(string what, int colours, float l, float b, float r, float t)
        {
            var n = Colours(l, b, r, t);
            return n <= colours ? null : $"{what}: {n}, more than {colours}";
        }

        /// <summary>The canvas above the banner strip, not one colour and not almost one.</summary>
        public string? Blank()
        {
            var counts = Pixels(-540, -800, 540, 960).GroupBy(c => c).Select(g => g.Count()).ToList();
            var total = counts.Sum();
            if (counts.Count < 8)
                return $"blank: {counts.Count} colours";
            return counts.Max() > total * 0.995 ? "blank: one colour covers the screen" : null;
        }
    }
}
