using Quorvel.Desktop.Scripting;
using Quorvel.Game;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Windowing;

/// <summary>No window and no audio device: 1/60 s frames as fast as the machine allows.</summary>
internal static class HeadlessRun
{
    /// <param name="stop">Ends the run between two frames (a signal to stop).</param>
    public static int Run(GameSession session, IEnumerable<ScriptLine>? script, TextWriter output, CancellationToken stop = default)
    {
        var engine = session.Engine;
        var host = new HeadlessHost(engine);
        if (script == null)
        {
            // Nothing to play: run until the process is stopped.
            while (!stop.IsCancellationRequested && !engine.Platform.Window.CloseRequested)
                host.Frame();
            return 0;
        }
        var runner = new ScriptRunner(engine, new ScriptHost(session, output, screenshot: null), script, output);
        // The game's own quit ends the run before another command is read.
        while (!stop.IsCancellationRequested && !engine.Platform.Window.CloseRequested)
        {
            runner.BeforeFrame(HeadlessHost.FrameSeconds);
            if (runner.Finished)
                break;
            host.Frame();
        }
        output.Flush();
        return 0;
    }
}
