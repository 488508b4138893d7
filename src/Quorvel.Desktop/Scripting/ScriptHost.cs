using Quorvel.Game;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Scripting;

/// <summary>What scripts reach beyond the runtime: screenshots and the program's keys (window only) and the state fields.</summary>
internal sealed class ScriptHost(GameSession session, TextWriter output, Action<string>? screenshot, Func<string, bool>? programKey = null,
    Func<bool>? fullscreen = null) : IScriptHost
{
    public bool HostKey(string name) => programKey?.Invoke(name) ?? false;

    public void Screenshot(string file)
    {
        if (screenshot == null)
            output.WriteLine($"shot: screenshots need a window; {file} was not written (headless run)");
        else
            screenshot(Path.GetFullPath(file));
    }

    public IEnumerable<KeyValuePair<string, object?>> GameState() =>
        GameSetup.State(session).Append(new("fullscreen", fullscreen?.Invoke() ?? false));
}
