namespace Quorvel.Runtime;

/// <summary>
/// Drawn beyond the canvas's edges where the window is wider or taller, with everything under it: the room's side
/// art, the zoom view's paper. Everything else is cut at the canvas's edges. Taps still come from the canvas alone.
/// </summary>
public sealed class WindowWide : Component
{
}
