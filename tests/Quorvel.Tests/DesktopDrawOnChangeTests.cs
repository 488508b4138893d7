using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvel.Tests;

/// <summary>
/// The window draws only frames that differ from the one on screen: played once so and once drawing every frame,
/// the same route shows the same pictures at the same game times.
/// </summary>
[Collection(nameof(DesktopDrawOnChangeTests)), Trait(Speed.Name, Speed.Window)]
public partial class DesktopDrawOnChangeTests
{
    // Moving and still moments alike: the opening, the title at rest, a focus ring, a fade, typing, an arrival, a
    // hover, a zoom, and the waits after each, when nothing moves and the window shows a frame drawn long ago.
    private static readonly string[] Route =
    {
        "wait 1.5", "shot {dir}/01-opening.png",
        "wait 4", "shot {dir}/02-opening.png",
        "wait 14", "shot {dir}/03-title.png",
        "wait 2", "shot {dir}/04-title-still.png",
        "key Tab", "shot {dir}/05-ring.png",
        "wait 1", "shot {dir}/06-ring-still.png",
        "press TapButton 1", "wait 0.3", "shot {dir}/07-leaving.png",
        "wait 9", "shot {dir}/08-how-to-play.png",
        "press TapZoomBack", "wait 0.2", "shot {dir}/09-closing.png",
        "wait 3", "shot {dir}/10-main.png",
        "press TapInputNumber", "wait 1",
        "press TapNumber 0", "shot {dir}/11-typed.png",
        "press TapNumber 0", "press TapNumber 0", "press TapNumber 0", "wait 1", "shot {dir}/12-typed-still.png",
        "press TapFaxSend", "wait 2", "shot {dir}/13-arriving.png",
        "wait 8", "shot {dir}/14-paper.png",
        "wait 2", "shot {dir}/15-paper-still.png",
        "key Escape", "wait 8", "key Escape", "wait 2",
        "hover 830 1620", "wait 0.1", "shot {dir}/16-hover.png",
        "click 830 1620", "wait 0.8", "shot {dir}/17-zoom.png",
        "wheel 3 540 700", "wait 0.1", "shot {dir}/18-zoomed.png",
        "wait 3", "shot {dir}/19-zoomed-still.png",
        "quit",
    };

    [GeneratedRegex(@"Window closed; (\d+) of (\d+) frames drawn, (\d+) walked\.")]
    private static partial Regex FramesDrawn();

    private static (string dir, int drawn, int frames, int walked) Play(string root, string name, params string[] options)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "route.txt");
        File.WriteAllLines(script, Route.Select(l => l.Replace("{dir}", dir, StringComparison.Ordinal)));
        var result = DesktopProgram.Run(
            new[] { "--fixed-step", "--offline", "--data-dir", Path.Combine(dir, "data"), "--script", script }.Concat(options),
            virtualDisplay: true, timeoutSeconds: 300);
        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
        Assert.DoesNotContain("press: no visible control", result.Stdout);
        var log = string.Join("\n", Directory.EnumerateFiles(Path.Combine(dir, "data"), "*.log", SearchOption.AllDirectories).Select(File.ReadAllText));
        var m = FramesDrawn().Match(result.Stdout + result.Stderr + log);
        Assert.True(m.Success, "no frame count in: " + result.Stdout + result.Stderr + log);
        return (dir, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_route_shows_the_same_pictures_drawn_on_change_as_drawn_every_frame()
    {
        var root = DesktopProgram.TempDir();
        var changed = Play(root, "on-change");
        var every = Play(root, "every-frame", "--draw-every-frame");

        // The comparison means something only if the new loop left most frames undrawn, and the old drew them all.
        Assert.Equal(every.frames, every.drawn);
        Assert.True(changed.drawn < changed.frames / 2, $"{changed.drawn} of {changed.frames} frames drawn");
        // Most of the undrawn frames did not even walk the scene: their state said nothing had changed.
        Assert.True(changed.walked < (changed.frames + changed.drawn) / 2, $"{changed.walked} of {changed.frames} frames walked");

        var shots = Route.Where(l => l.StartsWith("shot ", StringComparison.Ordinal)).Select(l => Path.GetFileName(l[5..])).ToList();
        var differing = new List<string>();
        DecodedPng? previous = null;
        var distinct = 0;
        foreach (var shot in shots)
        {
            var a = DecodedPng.Read(Path.Combine(changed.dir, shot));
            var b = DecodedPng.Read(Path.Combine(every.dir, shot));
            if (a.Width != b.Width || a.Height != b.Height || !a.Pixels.AsSpan().SequenceEqual(b.Pixels))
                differing.Add($"{shot}: {Differing(a, b)} pixels differ");
            if (previous == null || !previous.Pixels.AsSpan().SequenceEqual(b.Pixels))
                distinct++;
            previous = b;
        }
        Assert.True(differing.Count == 0, string.Join("\n", differing));
        // The route's moments really look different from one another (a black window would match itself too).
        Assert.True(distinct >= 12, $"only {distinct} distinct pictures among {shots.Count}");
    }

    private static int Differing(DecodedPng a, DecodedPng b)
    {
        if (a.Width != b.Width || a.Height != b.Height)
            return -1;
        var n = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
            if (!a.Pixels.AsSpan(i, 4).SequenceEqual(b.Pixels.AsSpan(i, 4)))
                n++;
        return n;
    }
}

/// <summary>
/// Whether a frame is drawn is decided by comparing its draw list with the one on screen, so a call that reaches the
/// library around the list would be drawn at the wrong moment, or never again.
/// </summary>
public partial class DrawListSourceTests
{
    [GeneratedRegex(@"\b(Raylib\.(Draw\w*|Begin\w*|End\w*|ClearBackground|SetShaderValue\w*|SwapScreenBuffer)|Rlgl\.(SetBlend\w*|Scalef|Translatef|Rotatef|MultMatrixf|LoadIdentity|PushMatrix|PopMatrix|Begin|End|Vertex\w*|TexCoord\w*|Color\w*|SetTexture|Scissor|EnableScissorTest|DisableScissorTest|EnableShader|SetUniform\w*))\s*\(")]
    private static partial Regex LibraryDrawing();

    // The list's own replay; the window's present, after the replay.
    private static readonly string[] Allowed =
    {
        "Drawing/Paint.cs",
        "Windowing/WindowRun.cs: Raylib.SwapScreenBuffer(",
    };

    [Fact]
    public void Every_drawing_call_of_the_program_goes_through_the_draw_list()
    {
        var root = Path.Combine(DesktopProgram.RepoRoot, "src", "Quorvel.Desktop");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (name.StartsWith("bin/", StringComparison.Ordinal) || name.StartsWith("obj/", StringComparison.Ordinal)
                || Allowed.Contains(name))
                continue;
            foreach (Match m in LibraryDrawing().Matches(File.ReadAllText(file)))
                if (!Allowed.Contains($"{name}: {m.Value}"))
                    found.Add($"{name}: {m.Value}");
        }
        Assert.True(found.Count == 0, "drawn around the draw list (use Paint):\n" + string.Join("\n", found));
    }
}
