/*
 * Works out canvas rectangles from each object's local position, scale, size and pivot. Of climbs
 * to the root, then Place turns each level's local values into a rectangle on the way back down.
 * Nothing is cached, so a result holds only until an object in that chain changes.
 */
using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>An object's rectangle on the canvas (y up, origin at the canvas centre) and its accumulated scale.</summary>
public readonly record struct WorldRect(float Left, float Bottom, float Width, float Height, Vector2 Scale)
{
    public float Right => Left + Width;
    public float Top => Bottom + Height;
    public Vector2 Center => new(Left + Width / 2, Bottom + Height / 2);
    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
}

/// <summary>Where objects sit on the 1080 × 1920 canvas.</summary>
public static class Layout
{
    public const float CanvasWidth = 1080;
    public const float CanvasHeight = 1920;

    public static WorldRect Of(GameObject o)
    {
        if (o.Parent == null)
            return Place(o, Vector2.Zero, Vector2.One, new Vector2(CanvasWidth, CanvasHeight));
        var parent = Of(o.Parent);
        var parentPivot = new Vector2(
            parent.Left + o.Parent.Pivot.X * parent.Width,
            parent.Bottom + o.Parent.Pivot.Y * parent.Height);
        // Undoes the accumulated scale, since Place multiplies it in again: width 200 at scale 2
        // gives 100. The floor avoids division by zero.
        var parentSize = new Vector2(parent.Width / Math.Max(parent.Scale.X, 1e-6f), parent.Height / Math.Max(parent.Scale.Y, 1e-6f));
        return Place(o, parentPivot, parent.Scale, parentSize);
    }

    private static WorldRect Place(GameObject o, Vector2 parentPivot, Vector2 parentScale, Vector2 parentSize)
    {
        var scale = parentScale * new Vector2(o.LocalScale.X, o.LocalScale.Y);
        var size = o.Stretch ? parentSize : o.Size;
        // Uses the parent's scale, not the object's own, so rescaling an object leaves its pivot
        // point in place.
        var pivotPoint = parentPivot + new Vector2(o.LocalPosition.X, o.LocalPosition.Y) * parentScale;
        // The pivot difference lines the child up with its parent: pivots 0 and 0.5 on width 100
        // shift it 50 left, to the parent's left edge.
        if (o.Stretch && o.Parent != null)
            pivotPoint = parentPivot + (o.Pivot - o.Parent.Pivot) * parentSize * parentScale + new Vector2(o.LocalPosition.X, o.LocalPosition.Y) * parentScale;
        var w = size.X * scale.X;
        var h = size.Y * scale.Y;
        return new WorldRect(pivotPoint.X - o.Pivot.X * w, pivotPoint.Y - o.Pivot.Y * h, w, h, scale);
    }

    /// <summary>Canvas units with y down from the top-left (as scripts and screens count) to the y-up centre space.</summary>
    public static Vector2 FromTopLeft(float x, float y) => new(x - CanvasWidth / 2, CanvasHeight / 2 - y);

    /// <summary>
    /// Inverse of FromTopLeft: (0, 0) becomes (540, 960).
    /// </summary>
    public static Vector2 ToTopLeft(Vector2 p) => new(p.X + CanvasWidth / 2, CanvasHeight / 2 - p.Y);
}
