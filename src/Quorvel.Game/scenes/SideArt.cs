using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// The room beyond the portrait canvas: left and right of a full-canvas backdrop, the two sides of its wide version,
/// which follow the backdrop's picture (night or dawn) and its size as the room shrinks behind the tray.
/// </summary>
internal sealed class SideArt : Component
{
    public const string Folder = "Sprites/Wide";
    /// <summary>Each side's width in canvas units: with the canvas between them, the room is 21:9.</summary>
    public const float SideWidth = 1700;

    private Image backdrop = null!;
    private Image left = null!;
    private Image right = null!;
    private Sprite? shown;

    /// <summary>Puts the sides under <paramref name="picture"/>, a backdrop the canvas's size.</summary>
    public static SideArt Build(GameObject picture, Image backdrop)
    {
        var art = new SideArt { backdrop = backdrop };
        art.left = Side(picture, "SideLeft", -1);
        art.right = Side(picture, "SideRight", 1);
        picture.AddComponent(art);
        return art;
    }

    private static Image Side(GameObject picture, string name, int direction)
    {
        var o = Ui.Node(picture, name, direction * (Layout.CanvasWidth + SideWidth) / 2, 0, SideWidth, Layout.CanvasHeight);
        o.AddComponent<WindowWide>();
        return o.AddComponent(new Image { RaycastTarget = false, HideWhenEmpty = true });
    }

    protected override void LateUpdate()
    {
        if (ReferenceEquals(backdrop.Sprite, shown))
            return;
        shown = backdrop.Sprite;
        var atlas = shown == null ? null : Engine.Resources.LoadAtlas(Folder);
        left.Sprite = atlas?.GetSprite(shown!.Name + "_left");
        right.Sprite = atlas?.GetSprite(shown!.Name + "_right");
    }
}
