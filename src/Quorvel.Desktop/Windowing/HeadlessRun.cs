using Quorvel.Desktop.Scripting;
using Quorvel.Game;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Windowing;

/// <summary>No window and no audio device: 1/60 s frames as fast as the machine allows.</summary>
internal static class HeadlessRun
{
    public static int Run(GameSession session, IEnumerable<string>? script, TextWriter output)
    {
        var engine = session.Engine;
        var host = new HeadlessHost(engine);
        if (script == null)
        {
            // Nothing to play: run until the process is stopped.
            while (true)
                host.Frame();
        }
        var runner = new ScriptRunner(engine, new ScriptHost(session, output, screenshot: null), script, output);
        host.RunScript(runner, long.MaxValue);
        output.Flush();
        return 0;
    }
}
