using Quorvel.Synth.Dsp;

namespace Quorvel.Synth.Clips;

/// <summary>
/// A rendered clip before mastering. Loops are built periodic (their length is exact and every part of
/// them wraps around), so mastering must keep them that way: only circular processing and plain gain.
/// </summary>
public sealed record Clip(string FileName, Signal[] Channels, bool Loops, double TargetRmsDb, double FadeOut = 0.012);
