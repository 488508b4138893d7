using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Quorvel.Runtime;

/// <summary>What a host does for a script beyond the runtime: screenshots and the game's own state fields.</summary>
public interface IScriptHost
{
    /// <summary>Saves the next drawn frame to a file; headless hosts say they cannot.</summary>
    void Screenshot(string file);

    /// <summary>Game fields for the <c>state</c> line (status, stage, …).</summary>
    IEnumerable<KeyValuePair<string, object?>> GameState();

    /// <summary>Takes a key meant for the program rather than the game (fullscreen, screenshot); false to pass it on.</summary>
    bool HostKey(string name) => false;
}

/// <summary>
/// Plays script commands, one a line, between frames. A command that touches the game (press, tap, click, key, shot)
/// lets one frame run before the next command, so that a following <c>state</c> sees its effect.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Engine engine;
    private readonly IScriptHost host;
    private readonly TextWriter output;
    private readonly Queue<(int line, string text)> commands = new();
    private double waitLeft;

    /// <param name="output">Where printed lines go; a <see cref="ScriptOutput"/> whose reader has gone ends the run.</param>
    public ScriptRunner(Engine engine, IScriptHost host, IEnumerable<string> lines, TextWriter output)
    {
        this.engine = engine;
        this.host = host;
        this.output = output;
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            var hash = raw.IndexOf('#');
            var text = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (text.Length > 0)
                commands.Enqueue((n, text));
        }
    }

    public bool Finished { get; private set; }

    /// <summary>Runs commands until one needs a frame; call before each frame with that frame's real delta.</summary>
    public void BeforeFrame(float realDelta)
    {
        if (output is ScriptOutput { Closed: true })
        {
            commands.Clear();
            Finished = true;
            return;
        }
        if (waitLeft > 0)
        {
            waitLeft -= realDelta;
            if (waitLeft > 1e-6)
                return;
            waitLeft = 0;
        }
        while (!Finished && commands.Count > 0)
        {
            var (line, text) = commands.Dequeue();
            if (Execute(line, text))
                return;
        }
        if (commands.Count == 0 && waitLeft <= 0)
            Finished = true;
    }

    /// <summary>The pad's buttons by the names scripts use, and the names the runtime routes.</summary>
    public static readonly IReadOnlyDictionary<string, string> PadButtons = new Dictionary<string, string>
    {
        ["Up"] = "PadUp",
        ["Down"] = "PadDown",
        ["Left"] = "PadLeft",
        ["Right"] = "PadRight",
        ["A"] = "PadA",
        ["B"] = "PadB",
        ["LB"] = "PadLB",
        ["RB"] = "PadRB",
    };

    /// <summary>Runs one command; true when the script must let frames pass before going on.</summary>
    private bool Execute(int line, string text)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var args = parts.Skip(1).ToArray();
        switch (parts[0])
        {
            case "wait" when args.Length == 1 && TryFloat(args[0], out var seconds) && seconds >= 0:
                // The frame that ends the wait is the one that follows it.
                waitLeft = seconds;
                return seconds > 0;
            case "press" when args.Length is 1 or 2 && (args.Length == 1 || TryInt(args[1], out _)):
                int? argument = args.Length == 2 && TryInt(args[1], out var a) ? a : null;
                var controls = engine.Input.ControlsFor(args[0], argument);
                if (controls.Count == 0)
                {
                    Write($"press: no visible control for {args[0]}" + (argument is { } x ? " " + x : ""));
                    return false;
                }
                engine.Input.Tap(Layout.Of(controls[^1].GameObject).Center);
                return true;
            case "tap" when args.Length == 1:
                var target = FindPath(args[0]);
                if (target == null)
                {
                    Write($"tap: no visible object {args[0]}");
                    return false;
                }
                engine.Input.Tap(Layout.Of(target).Center);
                return true;
            case "click" when Points(args, 1) is [var at]:
                // Down and up in one frame, as a quick mouse click: two in a row make a double-click.
                engine.Input.PointerDown(at);
                engine.Input.PointerUp(at);
                return true;
            case "drag" when Points(args, 2) is [var from, var to]:
                engine.Input.PointerDown(from);
                for (var i = 1; i <= DragSteps; i++)
                    engine.Input.PointerMove(Vector2.Lerp(from, to, i / (float)DragSteps));
                engine.Input.PointerUp(to);
                return true;
            case "hover" when Points(args, 1) is [var over]:
                engine.Input.Hover(over);
                return true;
            case "wheel" when args.Length == 3 && TryFloat(args[0], out var steps) && Points(args[1..], 1) is [var under]:
                engine.Input.Wheel(steps, under);
                return true;
            case "pad" when args.Length == 1 && PadButtons.TryGetValue(args[0], out var button):
                engine.Input.Key(button);
                return true;
            case "key" when args.Length == 1:
                if (!host.HostKey(args[0]))
                    engine.Input.Key(args[0]);
                return true;
            case "shot" when args.Length == 1:
                host.Screenshot(args[0]);
                return true;
            case "state" when args.Length == 0:
                Write("state " + StateJson());
                return false;
            case "tree" when args.Length == 0:
                foreach (var o in engine.Input.DrawOrder())
                    Write(TreeLine(o));
                return false;
            case "quit" when args.Length == 0:
                commands.Clear();
                Finished = true;
                return true;
            default:
                Write($"script line {line}: cannot read '{text}'");
                return false;
        }
    }

    private const int DragSteps = 8;

    private void Write(string line)
    {
        output.WriteLine(line);
        if (output is ScriptOutput { Closed: true })
        {
            // Nobody reads any more: the run ends here, without an error.
            commands.Clear();
            Finished = true;
        }
    }

    /// <summary>Pairs of canvas coordinates (x, y from the top-left), exactly <paramref name="count"/> of them.</summary>
    private static Vector2[]? Points(string[] args, int count)
    {
        if (args.Length != count * 2)
            return null;
        var points = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            if (!TryFloat(args[2 * i], out var x) || !TryFloat(args[2 * i + 1], out var y))
                return null;
            points[i] = Layout.FromTopLeft(x, y);
        }
        return points;
    }

    /// <summary>An object's path, the handler it calls and the text it shows, quoted as in JSON, each when it has one.</summary>
    private static string TreeLine(GameObject o)
    {
        var line = new StringBuilder(o.Path);
        if (o.GetComponent<Button>() is { } b)
            line.Append(" -> ").Append(b.Handler).Append(b.Argument is { } arg ? " " + arg.ToString(CultureInfo.InvariantCulture) : "");
        if (o.GetComponent<Text>() is { } t && RichText.Visible(t.Content, t.DrawnCharacters) is { Length: > 0 } shown)
            line.Append(' ').Append(JsonSerializer.Serialize(shown, JsonOptions));
        return line.ToString();
    }

    private static readonly JsonSerializerOptions JsonOptions =
        new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private GameObject? FindPath(string path)
    {
        foreach (var o in engine.Input.DrawOrder())
            if (o.Path == path)
                return o;
        return null;
    }

    public string StateJson()
    {
        var fields = new Dictionary<string, object?>
        {
            ["scene"] = engine.Scenes.Current?.Name,
            ["timeScale"] = engine.Time.TimeScale,
            ["time"] = Math.Round(engine.Time.Now, 3),
            ["zoom"] = Math.Round(ShownZoom(), 3),
            ["focus"] = engine.Input.Focused?.GameObject.Path,
            ["cursor"] = engine.Input.Hovered != null ? "hand" : "arrow",
        };
        foreach (var (k, v) in host.GameState())
            fields[k] = v;
        return JsonSerializer.Serialize(fields, JsonOptions);
    }

    /// <summary>The magnification of the picture on screen that a gesture would reach; 1 when there is none.</summary>
    private float ShownZoom()
    {
        foreach (var o in engine.Input.DrawOrder())
            if (o.GetComponent<Zoomable>() is { Enabled: true } z && engine.Input.ZoomableAt(z.Frame().Center) == z)
                return z.Zoom.Scale;
        return 1f;
    }

    /// <summary>A finite number in the invariant culture ("1.5", "2e-1"); NaN and infinities are not numbers here.</summary>
    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>A whole number written as one ("4", "-1"), not "4.0" or "4e0".</summary>
    private static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads a script file, or standard input for "-".</summary>
    public static IEnumerable<string> ReadLines(string file)
    {
        if (file == "-")
        {
            var lines = new List<string>();
            string? l;
            while ((l = Console.In.ReadLine()) != null)
                lines.Add(l);
            return lines;
        }
        return File.ReadAllLines(file, Encoding.UTF8);
    }
}
