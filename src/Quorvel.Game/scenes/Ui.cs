using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.Scenes;

/// <summary>Small builders for scene content: positions are in canvas units, y up, from the parent's centre.</summary>
internal static class Ui
{
    public static readonly Color Ink = Color.FromBytes(34, 32, 30);
    public static readonly Color Paper = Color.FromBytes(236, 230, 214);
    public static readonly Color Night = Color.FromBytes(16, 18, 26);
    public static readonly Color Panel = Color.FromBytes(28, 30, 40, 240);
    public static readonly Color Accent = Color.FromBytes(214, 170, 92);

    public static GameObject Node(GameObject parent, string name, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var o = parent.AddChild(name);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Size = new Vector2(w, h);
        return o;
    }

    public static GameObject Root(Scene scene, string name, bool active = true)
    {
        var o = scene.CreateRoot(name);
        o.Stretch = true;
        o.SetActive(active);
        return o;
    }

    public static GameObject Fill(GameObject parent, string name, Color color, bool raycast = true)
    {
        var o = parent.AddChild(name);
        o.Stretch = true;
        o.AddComponent(new Image { Color = color, RaycastTarget = raycast });
        return o;
    }

    public static Image Box(GameObject o, Color color, float radius = 0, bool raycast = true)
    {
        return o.AddComponent(new Image { Color = color, CornerRadius = radius, RaycastTarget = raycast });
    }

    public static Text Label(GameObject parent, string name, string text, float size, Color color,
        TextAlign align = TextAlign.Center, VerticalAlign valign = VerticalAlign.Middle, float x = 0, float y = 0,
        float w = 0, float h = 0)
    {
        var o = Node(parent, name, x, y, w <= 0 ? parent.Size.X : w, h <= 0 ? parent.Size.Y : h);
        if (w <= 0 && h <= 0)
            o.Stretch = true;
        return o.AddComponent(new Text { Content = text, FontSize = size, Color = color, Align = align, VerticalAlign = valign });
    }

    public static Button Bind(GameObject o, Component target, string handler, int? argument = null, params string[] keys)
    {
        var b = o.AddComponent(new Button { Target = target, Handler = handler, Argument = argument });
        b.Keys.AddRange(keys);
        return b;
    }

    /// <summary>A rounded button with a caption, bound to a handler.</summary>
    public static GameObject TextButton(GameObject parent, string name, string caption, float x, float y, float w, float h,
        Component target, string handler, int? argument = null, Color? fill = null, float fontSize = 52, Color? ink = null)
    {
        var o = Node(parent, name, x, y, w, h);
        Box(o, fill ?? Accent, radius: Math.Min(h / 2, 36));
        Label(o, "text", caption, fontSize, ink ?? Ink);
        Bind(o, target, handler, argument);
        return o;
    }

    public static CanvasGroup Group(GameObject o, float alpha = 1) => o.AddComponent(new CanvasGroup { Alpha = alpha });
}
