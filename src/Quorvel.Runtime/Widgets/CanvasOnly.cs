namespace Quorvel.Runtime;

/// <summary>
/// A plain box that covers the canvas but stays on it: the black behind a room that shrinks, which beside the canvas
/// would be flat black. Without it, a box over the whole canvas (a ground, a dimmer, a fade) covers the whole window.
/// </summary>
public sealed class CanvasOnly : Component
{
}
