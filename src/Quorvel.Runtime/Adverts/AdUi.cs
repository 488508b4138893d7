using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>The few builders the adverts' pictures need: positions in canvas units, y up, from the parent's centre.</summary>
internal static class AdUi
{
    /// <summary>The smallest text an advert shows, in canvas units: the game's own smallest label.</summary>
    public const float MinFontSize = 37;

    public static GameObject Node(GameObject parent, string name, float x, float y, float w, float h)
    {
        var o = parent.AddChild(name);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Size = new Vector2(w, h);
        return o;
    }

    public static Image Box(GameObject o, Color color, float radius = 0, bool raycast = true) =>
        o.AddComponent(new Image { Color = color, CornerRadius = radius, RaycastTarget = raycast });

    public static Text Label(GameObject parent, string name, string text, float size, Color color,
        TextAlign align = TextAlign.Center, float x = 0, float y = 0, float w = 0, float h = 0)
    {
        var o = Node(parent, name, x, y, w <= 0 ? parent.Size.X : w, h <= 0 ? parent.Size.Y : h);
        if (w <= 0 && h <= 0)
            o.Stretch = true;
        return o.AddComponent(new Text { Content = text, FontSize = size, Color = color, Align = align, VerticalAlign = VerticalAlign.Middle });
    }

    /// <summary>A rounded button with a caption, bound to a handler.</summary>
    public static Button TextButton(GameObject parent, string name, string caption, float x, float y, float w, float h,
        Action handler, Color fill, float fontSize, Color ink)
    {
        var o = Node(parent, name, x, y, w, h);
        Box(o, fill, radius: Math.Min(h / 2, 36));
        Label(o, "text", caption, fontSize, ink);
        return o.AddComponent(new Button(handler));
    }
}
