namespace Quorvel.Runtime;

/// <summary>
/// Drawn beyond the canvas's edges where the window is wider or taller, with everything under it: the room's side
/// art, the zoom view's paper and its controls beside it. Everything else is cut at the canvas's edges. Beside the canvas,
/// taps reach only what is drawn there: these, and the plain boxes over the whole canvas that cover the window too.
/// </summary>
public sealed class WindowWide : Component
{
}
