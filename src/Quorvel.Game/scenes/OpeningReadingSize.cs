using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// The opening's typed words read at a desktop's size: their box scaled up as far as the window's width allows (up to
/// <see cref="Most"/> times), beyond the canvas's sides, grown down from its top and clear of the room's picture under
/// it; its lines and its typing stay as they were.
/// </summary>
internal sealed class OpeningReadingSize(GameObject box) : Component
{
    /// <summary>How much larger than the phone's words: the typewriter face's capitals then stand 14 px tall at 720p.</summary>
    public const float Most = 1.7f;
    public const float Margin = 80, Top = 900;

    /// <summary>The box's scale in a window this wide (canvas units): never smaller than the phone's.</summary>
    public static float For(Vector2 window, float width) => Math.Max(1f, Math.Min(Most, (window.X - 2 * Margin) / width));

    protected override void LateUpdate()
    {
        var k = For(Engine.WindowSize, box.Size.X);
        var scale = new Vector3(k, k, 1);
        var at = new Vector3(0, Top - box.Size.Y * k / 2, 0);
        if (box.LocalScale != scale)
            box.LocalScale = scale;
        if (box.LocalPosition != at)
            box.LocalPosition = at;
    }
}
