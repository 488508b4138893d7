using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// The ending's typed page read at a desktop's size: the page's box is scaled up as far as the window allows (up to
/// <see cref="Most"/> times), beyond the canvas's sides where the window is wider, between SKIP and the banner, so the
/// words grow and stay sharp while their lines and reveal times stay the page's.
/// </summary>
internal sealed class EndingReadingSize(GameObject box) : Component
{
    /// <summary>How much larger than the phone's page: the typewriter face's capitals then stand 14 px tall at 720p.</summary>
    public const float Most = 1.8f;
    public const float Margin = 80;

    /// <summary>The highest a page's top may stand: under SKIP.</summary>
    public const float Ceiling = 790;
    /// <summary>The lowest a page's foot may stand: above the banner.</summary>
    public const float Floor = ZoomLayout.BannerTop + Margin;

    /// <summary>The page's scale for a box this tall in a window of this size, in canvas units: never smaller than the
    /// phone's page, as wide as the window allows, between SKIP and the banner.</summary>
    public static float For(Vector2 window, float height)
    {
        var wide = (window.X - 2 * Margin) / Quorvel.Game.ending.EndAnimationManager.TextWidth;
        var tall = (Ceiling - Floor) / Math.Max(1, height);
        return Math.Max(1f, Math.Min(Most, Math.Min(wide, tall)));
    }

    /// <summary>The scaled page's top: where the page put it, or higher where its foot would reach the banner.</summary>
    public static float Top(float height, float scale) => Math.Min(Ceiling, Math.Max(height / 2, Floor + height * scale));

    protected override void LateUpdate()
    {
        var h = box.Size.Y;
        var k = For(Engine.WindowSize, h);
        var scale = new Vector3(k, k, 1);
        // Grown down from its top, which stays where the page was placed unless the page would then reach the banner.
        var at = new Vector3(0, Top(h, k) - h * k / 2, 0);
        if (box.LocalScale != scale)
            box.LocalScale = scale;
        if (box.LocalPosition != at)
            box.LocalPosition = at;
    }
}
