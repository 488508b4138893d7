using Quorvel.Desktop.Drawing;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Windowing;

/// <summary>Drives and watches a windowed run frame by frame: the one seam a measuring tool uses on the real loop.</summary>
public interface IFrameProbe
{
    /// <summary>Frames per second to cap at; 0 runs as fast as the machine allows.</summary>
    int TargetFps { get; }

    /// <summary>Every frame drawn and presented, changed or not (the measured busy moments' loop, as the baseline draws); asked each frame.</summary>
    bool DrawsEveryFrame => false;

    /// <summary>Filled with what each frame draws.</summary>
    DrawTally Tally { get; }

    /// <summary>Before a frame's work (input, step, sound, drawing): drive the game; false ends the run.</summary>
    bool BeforeFrame(Engine engine);

    /// <summary>Right after the first picture, the studio's card, has been shown: before the game's own first frame.</summary>
    void FirstShown();

    /// <summary>Right before the frame's work starts (and before the first picture).</summary>
    void FrameStarting();

    /// <summary>Right after the frame has been shown.</summary>
    void FrameEnded(Engine engine);

    /// <summary>The frame just ended was drawn and presented (not held over from the frame before).</summary>
    void Presented()
    {
    }
}
