using System.Numerics;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// An arriving paper comes out of the room's fax: while it slides (the arrival's own moves and times, in the paper's
/// own units), the room shows dimmed behind it, the stage holds the paper at the width of the fax's slot with only what
/// has come out below the slot drawn, and over the last move the stage grows it to its reading place and size. With
/// reduced motion only the room shows through. The fax's screen, which says it is receiving, stays lit over the dimmer
/// (<paramref name="litScreen"/>), as a display would in a dark room.
/// </summary>
internal sealed class ArrivalFromFax(GameManager game, ZoomLayout layout, GameObject stage, GameObject paper, Image picture,
    Image block, GameObject controls, GameObject litScreen) : Component
{
    public static readonly Color Opaque = Color.FromBytes(10, 10, 14);
    /// <summary>The room behind an arrival: dimmed, not hidden.</summary>
    public static readonly Color Dimmed = Color.FromBytes(10, 10, 14, 185);
    /// <summary>The fax's paper slot in the room's picture, in canvas units, and the width a paper comes out at.</summary>
    public const float SlotY = 113, PaperWidth = 440;
    /// <summary>The paper's start (inside the fax), the start of the last move, and its rest, in its own units.</summary>
    public const float StartY = 1800, LastMoveY = 600;

    private bool arriving;

    /// <summary>The stage's scale and y while the paper is at the fax, chosen so that the paper's foot is at the slot
    /// when the paper is at its start.</summary>
    public static (float scale, float y) AtFax()
    {
        var s = PaperWidth / ZoomLayout.BasePaper.X;
        return (s, SlotY - s * (StartY - ZoomLayout.BasePaper.Y / 2));
    }

    /// <summary>How much of the paper (from its foot) has come out of the slot, at its own y.</summary>
    public static float Out(float paperY)
    {
        var (s, y) = AtFax();
        var foot = y + s * (paperY - ZoomLayout.BasePaper.Y / 2);
        return Math.Clamp((SlotY - foot) / (s * ZoomLayout.BasePaper.Y), 0, 1);
    }

    protected override void LateUpdate()
    {
        var now = game.status == Status.FaxAnimation && game.Zoom.Screen.ActiveSelf && !controls.ActiveSelf;
        if (!now)
        {
            if (arriving)
            {
                arriving = false;
                litScreen.SetActive(false);
                block.Color = Opaque;
                picture.FillAmount = 1;
                picture.FillOrigin = FillOrigin.Left;
                layout.Restage();
            }
            return;
        }
        arriving = true;
        block.Color = Dimmed;
        if (!litScreen.ActiveSelf)
            litScreen.SetActive(true);
        // With reduced motion the paper fades in where it rests, as the slide does: nothing grows.
        if (Engine.Comfort.ReducedMotion)
            return;
        var paperY = paper.LocalPosition.Y;
        // 0 until the last move, then to 1 at rest, smoothly.
        var u = Math.Clamp((LastMoveY - paperY) / (LastMoveY - ZoomLayout.BaseRestY), 0, 1);
        u = u * u * (3 - 2 * u);
        var (faxScale, faxY) = AtFax();
        var fitted = layout.Now;
        var scale = faxScale + (fitted.Scale - faxScale) * u;
        var y = faxY + (fitted.Centre.Y - ZoomLayout.BaseRestY * fitted.Scale - faxY) * u;
        stage.LocalScale = new Vector3(scale, scale, 1);
        stage.LocalPosition = new Vector3(fitted.Centre.X * u, y, 0);
        picture.FillOrigin = FillOrigin.Bottom;
        picture.FillAmount = Math.Max(Out(paperY), u);
    }
}
