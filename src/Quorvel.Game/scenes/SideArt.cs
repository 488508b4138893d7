using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// The room beyond the portrait canvas: left and right of a full-canvas backdrop, the two sides of its wide version,
/// which follow the backdrop's picture (night or dawn), and beyond them each side again, mirrored, so that windows wider
/// than 21:9 (up to 33:9) show the room to both edges.
/// </summary>
internal sealed class SideArt : Component
{
    public const string Folder = "Sprites/Wide";
    /// <summary>Each side's width in canvas units: with the canvas between them, the room is 21:9.</summary>
    public const float SideWidth = 1700;

    private Image backdrop = null!;
    private Image left = null!;
    private Image right = null!;
    private Image farLeft = null!;
    private Image farRight = null!;
    private Sprite? shown;

    /// <summary>Puts the sides under <paramref name="picture"/>, a backdrop the canvas's size.</summary>
    public static SideArt Build(GameObject picture, Image backdrop)
    {
        var art = new SideArt { backdrop = backdrop };
        art.left = Side(picture, "SideLeft", -1);
        art.right = Side(picture, "SideRight", 1);
        art.farLeft = Side(picture, "SideLeftMirrored", -1, mirrored: true);
        art.farRight = Side(picture, "SideRightMirrored", 1, mirrored: true);
        picture.AddComponent(art);
        return art;
    }

    private static Image Side(GameObject picture, string name, int direction, bool mirrored = false)
    {
        var x = direction * ((Layout.CanvasWidth + SideWidth) / 2 + (mirrored ? SideWidth : 0));
        var o = Ui.Node(picture, name, x, 0, SideWidth, Layout.CanvasHeight);
        // Turned about its own centre: its outer edge meets the side's outer edge, the same pixels on both.
        if (mirrored)
            o.LocalScale = new System.Numerics.Vector3(-1, 1, 1);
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
        farLeft.Sprite = left.Sprite;
        farRight.Sprite = right.Sprite;
    }
}
