using Quorvel.Runtime;

namespace Quorvel.Desktop.Benchmark;

/// <summary>Drives and watches a windowed run frame by frame: the benchmark's hook into the real frame loop.</summary>
internal interface IFrameProbe
{
    /// <summary>Frames per second to cap at; 0 runs as fast as the machine allows.</summary>
    int TargetFps { get; }

    /// <summary>Before a frame's work (input, step, sound, drawing): drive the game; false ends the run.</summary>
    bool BeforeFrame(Engine engine);

    /// <summary>Right before the frame's work starts.</summary>
    void FrameStarting();

    /// <summary>Right after the frame has been shown.</summary>
    void FrameEnded(Engine engine);
}
