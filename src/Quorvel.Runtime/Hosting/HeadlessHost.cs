namespace Quorvel.Runtime;

/// <summary>Runs an engine without window or sound: frames of exactly 1/60 s, as fast as the machine allows.</summary>
public sealed class HeadlessHost(Engine engine)
{
    public const float FrameSeconds = 1f / 60f;

    public Engine Engine { get; } = engine;

    public void Frame() => Engine.Step(FrameSeconds);

    /// <summary>Steps frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-4);
        for (var i = 0; i < frames; i++)
            Frame();
    }

    /// <summary>Plays a script to its end (or <paramref name="maxFrames"/>) and returns the frames run.</summary>
    public long RunScript(ScriptRunner runner, long maxFrames = 10_000_000)
    {
        long frames = 0;
        while (frames < maxFrames)
        {
            // The game's own quit ends the run before another command is read.
            if (Engine.Platform.Window.CloseRequested)
                break;
            runner.BeforeFrame(FrameSeconds);
            if (runner.Finished)
                break;
            Frame();
            frames++;
        }
        return frames;
    }
}
