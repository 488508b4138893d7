using Quorvel.Desktop.Drawing;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Windowing;

/// <summary>Drives and watches a windowed run frame by frame: the one seam a measuring tool uses on the real loop.</summary>
public interface IFrameProbe
{
    /// <summary>Frames per second to cap at; 0 runs as fast as the machine allows.</summary>
    int TargetFps { get; }

    /// <summary>Filled with what each frame draws.</summary>
    DrawTally Tally { get; }

    /// <summary>Before a frame's work (input, step, sound, drawing): drive the game; false ends the run.</summary>
    bool BeforeFrame(Engine engine);

    /// <summary>Right before the frame's work starts.</summary>
    void FrameStarting();

    /// <summary>Right after the frame has been shown.</summary>
    void FrameEnded(Engine engine);
}
