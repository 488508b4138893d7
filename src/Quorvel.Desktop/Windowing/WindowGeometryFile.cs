using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Windowing;

/// <summary>The desktop program's own file of the window's place, size and fullscreen choice.</summary>
internal sealed class WindowGeometryFile(string? directory, IDebugLog log, Func<DateTime>? clock = null, SaveFailures? failures = null)
{
    public const string FileName = "window.json";
    private static readonly string[] Keys = ["x", "y", "width", "height", "fullscreen"];
    private readonly SmallFile file = new(directory, FileName, log, "Window file", "the window opens as on a first start",
        "The window's place", clock, failures);

    /// <summary>Whether any save of this run has failed, so that the player can be told.</summary>
    public bool SaveHasFailed => file.SaveHasFailed;

    /// <summary>Null when the run keeps nothing on disk (no data folder).</summary>
    public string? FilePath => file.FilePath;

    /// <summary>The remembered window, or null for none (no file, or one that was moved aside).</summary>
    public WindowGeometry? Load()
    {
        WindowGeometry? found = null;
        file.Read(obj => (found = Parse(obj)) != null, "is not a window file of ours");
        return found;
    }

    internal static WindowGeometry? Parse(JsonObject obj)
    {
        if (obj.Count != Keys.Length || Keys.Any(k => !obj.ContainsKey(k)))
            return null;
        int? Int(string key) => obj[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int n) ? n : null;
        var fullscreen = obj["fullscreen"]?.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => (bool?)false,
            _ => null,
        };
        if (Int("x") is not { } x || Int("y") is not { } y || Int("width") is not { } w || Int("height") is not { } h || fullscreen is not { } f)
            return null;
        var g = new WindowGeometry(x, y, w, h, f);
        return g.IsPlausible ? g : null;
    }

    public void Save(WindowGeometry g) => file.Write(new JsonObject
    {
        ["x"] = g.X,
        ["y"] = g.Y,
        ["width"] = g.Width,
        ["height"] = g.Height,
        ["fullscreen"] = g.Fullscreen,
    });
}
