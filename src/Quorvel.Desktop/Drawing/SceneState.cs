using Quorvel.Runtime;
using System.Runtime.CompilerServices;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// What a frame's drawing is made from besides the draw resources: the scenes as they stand (their count of
/// changes), the control under the pointer and the one with the ring, whether the window is being resized, and the
/// studio card's fade. Two frames with the same state and the same resources write the same draw list, so the
/// second need not walk the scenes at all. A frame that moves by itself (the screen effect, whose picture follows
/// the clock; the program's own note fading) is never the same as another.
/// </summary>
internal readonly record struct SceneState(long Version, Button? Hovered, Button? Focused, bool Resizing, float Card,
    float CardContent, bool Moving)
{
    /// <summary>Whether a frame drawn from this state may be left undrawn after one drawn from <paramref name="shown"/>.</summary>
    public bool Same(SceneState shown) => !Moving && this == shown;
}

/// <summary>Reads an engine's <see cref="SceneState"/> each frame, asking for the screen effect only when the scene has changed.</summary>
internal sealed class SceneWatch(Engine engine)
{
    private long effectAskedAt = -1;
    private bool effectOn;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SceneState Now(bool resizing, float card, float cardContent, bool noteShown)
    {
        var version = engine.SceneVersion;
        if (version != effectAskedAt)
        {
            // An effect is switched on or off only by a change of the scene.
            effectAskedAt = version;
            effectOn = EffectPass.ActiveEffect(engine) != null;
        }
        return new SceneState(version, engine.Input.Hovered, engine.Input.Focused, resizing, card, cardContent,
            Moving: effectOn || noteShown);
    }
}
