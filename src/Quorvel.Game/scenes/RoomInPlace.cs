using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Keeps the room where it is while the screens over it shrink its elements (the menu's and the tray's pops): the
/// room's root takes the inverse of their scales, so the picture, its wide sides and its buttons stay in place, to the
/// window's edges, under the screen's dimmer, instead of a small copy floating on black. The room's corner buttons fade
/// out as the pops go down, so that they do not crowd the screen's own controls at the top.
/// </summary>
internal sealed class RoomInPlace(GameObject root, GameObject backMenu, GameObject backItem) : Component
{
    private readonly List<CanvasGroup> corner = new();

    public void Fades(GameObject control) => corner.Add(Ui.Group(control));

    protected override void Start() => Hold();

    // After the frame's tweens, so that no frame is drawn with a pop's scale left uncompensated.
    protected override void LateUpdate() => Hold();

    private void Hold()
    {
        var x = backMenu.LocalScale.X * backItem.LocalScale.X;
        var y = backMenu.LocalScale.Y * backItem.LocalScale.Y;
        var held = new Vector3(Inverse(x), Inverse(y), 1);
        if (root.LocalScale != held)
            root.LocalScale = held;
        // 1 at rest, 0 at the pops' half size.
        var alpha = Math.Clamp((Math.Min(x, y) - 0.5f) / 0.5f, 0f, 1f);
        foreach (var g in corner)
            g.Alpha = alpha;
    }

    // A pop never reaches 0; the guard keeps a degenerate scale from blowing the room up to infinity.
    private static float Inverse(float s) => MathF.Abs(s) < 1e-3f ? 1f : 1f / s;
}
