using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>Small builders for scene content: positions are in canvas units, y up, from the parent's centre.</summary>
internal static class Ui
{
    public static readonly Color Ink = Color.FromBytes(34, 32, 30);
    public static readonly Color Paper = Color.FromBytes(236, 230, 214);
    public static readonly Color Night = Color.FromBytes(16, 18, 26);
    public static readonly Color Panel = Color.FromBytes(28, 30, 40, 240);
    public static readonly Color Accent = Color.FromBytes(214, 170, 92);

    /// <summary>
    /// The smallest font size of any label at rest, in canvas units: on the first window of a 1080p screen (0.478 px a
    /// unit) its em is 17.7 px and its kana stand 14 px tall.
    /// </summary>
    public const float MinFontSize = 37;

    /// <summary>
    /// The smallest reading size for a desktop: in every face of the game its capitals stand 14 px tall or more in a
    /// 1280 × 720 window (the sans's are the shortest of the two faces of controls: 0.60 of the size), and they grow
    /// with the window.
    /// </summary>
    public const float ReadingSize = 63;

    /// <summary>
    /// The reading size in <paramref name="face"/>: the least size whose capitals stand 14 px tall in a 1280 × 720
    /// window (the gothic's are 0.72 of the size, the sans's 0.60, the typewriter's 0.45). See <see cref="AtReadingSize"/>.
    /// </summary>
    public static float ReadingSizeIn(Typeface face) => face switch
    {
        Typeface.Gothic => 52,
        Typeface.Typewriter => 84,
        _ => ReadingSize,
    };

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

    /// <summary>Makes <paramref name="o"/> a control named <paramref name="id"/> (see <see cref="Controls"/>).</summary>
    public static Button Bind(GameObject o, string id, Action handler, params InputAction[] actions) =>
        Keyed(o.AddComponent(new Button(id, handler)), actions);

    public static Button Bind(GameObject o, string id, Action<int> handler, int argument, params InputAction[] actions) =>
        Keyed(o.AddComponent(new Button(id, handler, argument)), actions);

    private static Button Keyed(Button b, InputAction[] actions)
    {
        b.Actions.AddRange(actions);
        return b;
    }

    /// <summary>A rounded button with a caption, bound to a handler.</summary>
    public static GameObject TextButton(GameObject parent, string name, string caption, float x, float y, float w, float h,
        string id, Action handler, Color? fill = null, float fontSize = 52, Color? ink = null)
    {
        var o = CaptionedBox(parent, name, caption, x, y, w, h, fill, fontSize, ink);
        Bind(o, id, handler);
        return o;
    }

    /// <summary>A rounded button with a caption, bound to a handler with its argument.</summary>
    public static GameObject TextButton(GameObject parent, string name, string caption, float x, float y, float w, float h,
        string id, Action<int> handler, int argument, Color? fill = null, float fontSize = 52, Color? ink = null)
    {
        var o = CaptionedBox(parent, name, caption, x, y, w, h, fill, fontSize, ink);
        Bind(o, id, handler, argument);
        return o;
    }

    private static GameObject CaptionedBox(GameObject parent, string name, string caption, float x, float y, float w, float h,
        Color? fill, float fontSize, Color? ink)
    {
        var o = Node(parent, name, x, y, w, h);
        Box(o, fill ?? Accent, radius: Math.Min(h / 2, 36));
        Label(o, "text", caption, fontSize, ink ?? Ink);
        return o;
    }

    /// <summary>The one look of every control that closes a screen or goes back: a light plate with a dark caption.</summary>
    public static Text CloseLook(GameObject control, string caption)
    {
        Box(control, CloseFill, radius: Math.Min(control.Size.Y / 2, 36));
        return Label(control, "text", caption, CloseFontSize, Ink);
    }

    /// <summary>Where every panel's close control sits, in canvas units from the canvas's centre: the top-left corner,
    /// where the room's first corner button is, so that the tray's close and the item button are one place. Wide
    /// enough for four kana or "Items" at the reading size with half a character either side, and for larger text
    /// to grow about as far in every corner button.</summary>
    public const float CloseX = -370, CloseY = 810, CloseWidth = 300, CloseHeight = 150;

    /// <summary>
    /// A panel's close control: the one look, at the canvas's top-left corner whatever <paramref name="parent"/>'s place
    /// (its parents as built, at scale 1), pressed by the back key too.
    /// </summary>
    public static GameObject CornerClose(GameObject parent, string name, string id, Action handler, out Text caption)
    {
        var at = Vector3.Zero;
        for (var p = parent; p != null; p = p.Parent)
            at += p.LocalPosition;
        var o = Node(parent, name, CloseX - at.X, CloseY - at.Y, CloseWidth, CloseHeight);
        caption = CloseLook(o, "");
        Bind(o, id, handler, InputAction.Back);
        return o;
    }

    public static readonly Color CloseFill = Color.FromBytes(236, 230, 214, 240);
    /// <summary>Every panel's close caption is read at a desktop's size, as its panel's controls are, with half a
    /// character of the plate either side.</summary>
    public const float CloseFontSize = ReadingSize;

    /// <summary>
    /// A dark veil over a control, hidden until shown: the control looks dimmed while it would do nothing, without
    /// touching its own colours (a key's press flash) or leaving a group half faded.
    /// </summary>
    public static GameObject Shade(GameObject control, float radius)
    {
        var shade = control.AddChild("Shade");
        shade.Stretch = true;
        shade.AddComponent(new Image { Color = ShadeColor, CornerRadius = radius, RaycastTarget = false });
        shade.SetActive(false);
        return shade;
    }

    public static readonly Color ShadeColor = Color.FromBytes(16, 16, 20, 150);

    public static CanvasGroup Group(GameObject o, float alpha = 1) => o.AddComponent(new CanvasGroup { Alpha = alpha });

    /// <summary>Draws <paramref name="labels"/> at one size at a larger text size, so that a column or a row of them
    /// grows as one (see <see cref="Text.SizedWith"/>).</summary>
    public static void SizeAsOne(IEnumerable<Text> labels)
    {
        Text[] group = [.. labels];
        foreach (var t in group)
            t.SizedWith = group;
    }
}
