using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>
/// The magnification of a picture inside its own frame. Points and the offset are fractions of the frame's size,
/// measured from its centre with y up (so the frame spans -0.5 to 0.5 both ways), which keeps the zoom right while
/// the frame itself pops or moves. The picture always covers the whole frame: it is never smaller than the frame,
/// and it cannot be panned past its own edges.
/// </summary>
public sealed class PictureZoom
{
    public const float MinScale = 1f;
    public const float MaxScale = 3f;

    /// <summary>Told of every change of scale or offset (the picture shown in the frame moves).</summary>
    internal Action? Moved { get; set; }

    public float Scale { get; private set; } = MinScale;

    /// <summary>Where the picture's centre sits, as a fraction of the frame, from the frame's centre.</summary>
    public Vector2 Offset { get; private set; }

    public bool IsZoomed => Scale > MinScale;

    /// <summary>Multiplies the scale by <paramref name="factor"/> (within 1 to 3), keeping the picture point under
    /// <paramref name="point"/> where it is.</summary>
    public void ZoomAbout(float factor, Vector2 point)
    {
        if (!float.IsFinite(factor) || factor <= 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y))
            return;
        var next = Math.Clamp(Scale * factor, MinScale, MaxScale);
        point = Vector2.Clamp(point, new Vector2(-0.5f), new Vector2(0.5f));
        var was = (Scale, Offset);
        Offset = point - (point - Offset) * (next / Scale);
        Scale = next;
        Clamp();
        Told(was);
    }

    /// <summary>Moves the picture by <paramref name="delta"/> (fractions of the frame), as far as its edges allow.</summary>
    public void PanBy(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y))
            return;
        var was = (Scale, Offset);
        Offset += delta;
        Clamp();
        Told(was);
    }

    public void Reset()
    {
        var was = (Scale, Offset);
        Scale = MinScale;
        Offset = Vector2.Zero;
        Told(was);
    }

    private void Told((float scale, Vector2 offset) was)
    {
        if (was != (Scale, Offset))
            Moved?.Invoke();
    }

    /// <summary>The part of the picture that the frame shows, in picture fractions from its top-left (y down, as
    /// texture rows count): (left, top, width, height).</summary>
    public (float X, float Y, float Width, float Height) VisiblePart()
    {
        var size = 1 / Scale;
        // The frame's top-left corner (-0.5, 0.5) seen in picture fractions from the picture's centre.
        var left = (-0.5f - Offset.X) / Scale;
        var top = (0.5f - Offset.Y) / Scale;
        return (left + 0.5f, 0.5f - top, size, size);
    }

    private void Clamp()
    {
        var room = (Scale - 1) / 2;
        Offset = Vector2.Clamp(Offset, new Vector2(-room), new Vector2(room));
    }
}
