using System.Globalization;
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

    /// <summary>Runs one command; true when the script must let frames pass before going on.</summary>
    private bool Execute(int line, string text)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var args = parts.Skip(1).ToArray();
        switch (parts[0])
        {
            case "wait" when args.Length == 1 && TryFloat(args[0], out var seconds):
                // The frame that ends the wait is the one that follows it.
                waitLeft = seconds;
                return seconds > 0;
            case "press" when args.Length >= 1:
                int? argument = args.Length > 1 && int.TryParse(args[1], out var a) ? a : null;
                var controls = engine.Input.ControlsFor(args[0], argument);
                if (controls.Count == 0)
                {
                    output.WriteLine($"press: no visible control for {args[0]}" + (argument is { } x ? " " + x : ""));
                    return false;
                }
                engine.Input.Tap(Layout.Of(controls[^1].GameObject).Center);
                return true;
            case "tap" when args.Length == 1:
                var target = FindPath(args[0]);
                if (target == null)
                {
                    output.WriteLine($"tap: no visible object {args[0]}");
                    return false;
                }
                engine.Input.Tap(Layout.Of(target).Center);
                return true;
            case "click" when args.Length == 2 && TryFloat(args[0], out var cx) && TryFloat(args[1], out var cy):
                engine.Input.Tap(Layout.FromTopLeft(cx, cy));
                return true;
            case "key" when args.Length == 1:
                engine.Input.Key(args[0]);
                return true;
            case "shot" when args.Length == 1:
                host.Screenshot(args[0]);
                return true;
            case "state":
                output.WriteLine("state " + StateJson());
                return false;
            case "tree":
                foreach (var o in engine.Input.DrawOrder())
                    output.WriteLine(TreeLine(o));
                return false;
            case "quit":
                commands.Clear();
                Finished = true;
                return true;
            default:
                output.WriteLine($"script line {line}: cannot read '{text}'");
                return false;
        }
    }

    /// <summary>An object's path, the handler it calls and the text it shows, quoted as in JSON, each when it has one.</summary>
    private static string TreeLine(GameObject o)
    {
        var line = new StringBuilder(o.Path);
        if (o.GetComponent<Button>() is { } b)
            line.Append(" -> ").Append(b.Handler).Append(b.Argument is { } arg ? " " + arg.ToString(CultureInfo.InvariantCulture) : "");
        if (o.GetComponent<Text>() is { } t && RichText.Visible(t.Content, t.MaxVisibleCharacters) is { Length: > 0 } shown)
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
        };
        foreach (var (k, v) in host.GameState())
            fields[k] = v;
        return JsonSerializer.Serialize(fields, JsonOptions);
    }

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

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
