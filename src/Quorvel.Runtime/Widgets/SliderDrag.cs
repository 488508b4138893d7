using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>
/// Lets the pointer set a slider: pressed and dragged across it, the value follows the pointer along its width.
/// Its object is a control (a tap there also reaches its button), so the ring and the keys reach it too.
/// </summary>
public sealed class SliderDrag(Action<float> set) : Component
{
    /// <summary>Sets the value from a canvas point: 0 at the left edge, 1 at the right.</summary>
    public void SetAt(Vector2 canvasPoint)
    {
        var r = Layout.Of(GameObject);
        if (r.Width <= 1e-3f)
            return;
        set(Math.Clamp((canvasPoint.X - r.Left) / r.Width, 0f, 1f));
    }
}
