using Quorvel.Game;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Scripting;

/// <summary>What scripts reach beyond the runtime: screenshots (window only) and the game's state fields.</summary>
internal sealed class ScriptHost(Engine engine, TextWriter output, Action<string>? screenshot) : IScriptHost
{
    public void Screenshot(string file)
    {
        if (screenshot == null)
            output.WriteLine($"shot: screenshots need a window; {file} was not written (headless run)");
        else
            screenshot(Path.GetFullPath(file));
    }

    public IEnumerable<KeyValuePair<string, object?>> GameState() => GameSetup.State(engine);
}
