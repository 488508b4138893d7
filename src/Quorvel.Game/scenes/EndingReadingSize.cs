using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// The ending's typed page read at a desktop's size: the page's box is scaled up as far as the window allows (up to
/// <see cref="Most"/> times), beyond the canvas's sides where the window is wider, so the words grow and stay sharp
/// while their lines, places and reveal times stay those of the page.
/// </summary>
internal sealed class EndingReadingSize(GameObject box) : Component
{
    /// <summary>How much larger than the phone's page: the typewriter face's capitals then stand 14 px tall at 720p.</summary>
    public const float Most = 1.8f;
    public const float Margin = 80;

    private Vector2 laidFor = new(-1);

    /// <summary>The page's scale in a window of this size, in canvas units: never smaller than the phone's page.</summary>
    public static float For(Vector2 window) =>
        Math.Clamp((window.X - 2 * Margin) / Quorvel.Game.ending.EndAnimationManager.TextWidth, 1f, Most);

    protected override void LateUpdate()
    {
        if (Engine.WindowSize == laidFor)
            return;
        laidFor = Engine.WindowSize;
        var k = For(laidFor);
        box.LocalScale = new Vector3(k, k, 1);
    }
}
