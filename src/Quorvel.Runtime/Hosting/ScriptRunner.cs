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
    private readonly IEnumerator<ScriptLine> lines;
    private int lineNumber;
    private double waitLeft;

    /// <summary>The longest wait a script may ask for: a day, about as long as game time in float seconds still tells frames apart.</summary>
    public const float MaxWaitSeconds = 24 * 60 * 60;

    /// <param name="output">Where printed lines go; a <see cref="ScriptOutput"/> whose reader has gone ends the run.</param>
    public ScriptRunner(Engine engine, IScriptHost host, IEnumerable<string> lines, TextWriter output)
        : this(engine, host, lines.Select(l => new ScriptLine(l, false)), output)
    {
    }

    /// <param name="lines">Read one at a time, when the script comes to them (a pipe's lines as they arrive).</param>
    /// <param name="output">Where printed lines go; a <see cref="ScriptOutput"/> whose reader has gone ends the run.</param>
    public ScriptRunner(Engine engine, IScriptHost host, IEnumerable<ScriptLine> lines, TextWriter output)
    {
        this.engine = engine;
        this.host = host;
        this.output = output;
        this.lines = lines.GetEnumerator();
    }

    public bool Finished { get; private set; }

    /// <summary>The next command and its line number; false at the end of the script.</summary>
    private bool NextCommand(out int line, out string text)
    {
        while (!Finished && lines.MoveNext())
        {
            var (raw, tooLong) = lines.Current;
            line = ++lineNumber;
            if (tooLong)
            {
                Write($"script line {line}: cannot read '{Shown(raw[..Math.Min(raw.Length, 60)])}…' (longer than {ScriptSource.MaxLineChars} characters)");
                continue;
            }
            var hash = raw.IndexOf('#');
            text = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (text.Length > 0)
                return true;
        }
        (line, text) = (lineNumber, "");
        return false;
    }

    /// <summary>Real seconds left of a <c>wait</c> under way, after the frames so far; 0 when the next command runs in the next frame.</summary>
    public double WaitLeft => waitLeft;

    /// <summary>Runs commands until one needs a frame; call before each frame with that frame's real delta.</summary>
    public void BeforeFrame(float realDelta)
    {
        if (output is ScriptOutput { Closed: true })
        {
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
        while (!Finished)
        {
            if (!NextCommand(out var line, out var text))
            {
                Finished = true;
                return;
            }
            if (Execute(line, text))
                return;
        }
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
        ["Y"] = "PadY",
    };

    /// <summary>Runs one command; true when the script must let frames pass before going on.</summary>
    private bool Execute(int line, string text)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var args = parts.Skip(1).ToArray();
        // No command holds a control character (number parsing would pass over a trailing NUL); a tab separates.
        if (text.Any(c => c != '\t' && NeedsEscape(c)))
            parts[0] = "";
        switch (parts[0])
        {
            case "wait" when args.Length == 1 && TryFloat(args[0], out var seconds) && seconds > MaxWaitSeconds:
                Write(FormattableString.Invariant($"script line {line}: cannot read '{Shown(text)}' (a wait is at most {MaxWaitSeconds} seconds)"));
                return false;
            case "wait" when args.Length == 1 && TryFloat(args[0], out var seconds) && seconds >= 0:
                // The frame that ends the wait is the one that follows it.
                waitLeft = seconds;
                return seconds > 0;
            case "press" when args.Length is 1 or 2 && (args.Length == 1 || TryInt(args[1], out _)):
                int? argument = args.Length == 2 && TryInt(args[1], out var a) ? a : null;
                var controls = engine.Input.ControlsFor(args[0], argument);
                if (controls.Count == 0)
                {
                    Write($"press: no visible control for {Shown(args[0])}" + (argument is { } x ? " " + x : ""));
                    return false;
                }
                engine.Input.Tap(Layout.Of(controls[^1].GameObject).Center);
                return true;
            case "tap" when args.Length == 1:
                var target = FindPath(args[0]);
                if (target == null)
                {
                    Write($"tap: no visible object {Shown(args[0])}");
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
                Finished = true;
                return true;
            default:
                Write($"script line {line}: cannot read '{Shown(text)}'");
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
            Finished = true;
        }
    }

    /// <summary>
    /// Script text as it may be printed: control and format characters (an escape sequence, a bidirectional
    /// override) become <c>\xNN</c> or <c>\uNNNN</c>, so that a script cannot drive the terminal it prints to.
    /// </summary>
    public static string Shown(string text)
    {
        if (!text.Any(NeedsEscape))
            return text;
        var shown = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (!NeedsEscape(c))
                shown.Append(c);
            else if (c < 0x100)
                shown.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}");
            else
                shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
        }
        return shown.ToString();
    }

    private static bool NeedsEscape(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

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
            line.Append(" -> ").Append(b.Id).Append(b.Argument is { } arg ? " " + arg.ToString(CultureInfo.InvariantCulture) : "");
        if (o.GetComponent<Text>() is { } t && RichText.Visible(t.Content, t.DrawnCharacters) is { Length: > 0 } shown)
            line.Append(' ').Append(Json(w => w.WriteStringValue(shown)));
        return line.ToString();
    }

    // Written by hand rather than by the serializer, which would need reflection: the same bytes, kana left as they are.
    private static readonly JsonWriterOptions JsonOptions =
        new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Json(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, JsonOptions))
            write(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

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
        return Json(w =>
        {
            w.WriteStartObject();
            foreach (var (k, v) in fields)
            {
                w.WritePropertyName(k);
                switch (v)
                {
                    case null: w.WriteNullValue(); break;
                    case string text: w.WriteStringValue(text); break;
                    case bool flag: w.WriteBooleanValue(flag); break;
                    case int whole: w.WriteNumberValue(whole); break;
                    case float single: w.WriteNumberValue(single); break;
                    case double number: w.WriteNumberValue(number); break;
                    default: throw new ArgumentException($"state field {k} holds a {v.GetType().Name}, which the state line cannot show");
                }
            }
            w.WriteEndObject();
        });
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

    /// <summary>
    /// Opens a script file, or standard input for "-", to be read as it goes. Throws as opening the file does.
    /// </summary>
    public static ScriptSource Open(string file, CancellationToken stop = default)
    {
        var stream = file == "-" ? Console.OpenStandardInput() : new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        return new ScriptSource(new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true), stop);
    }
}
