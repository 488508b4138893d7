using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Keeps a label at the reading size of the face it is drawn in (<see cref="Ui.ReadingSizeIn"/>), or at
/// <see cref="Least"/> where that is larger: the faces' capitals differ, so one size cannot be both readable in the
/// typewriter face and in proportion in the gothic. The scene's <see cref="LiveLanguage"/> sizes it whenever it sets
/// the face.
/// </summary>
internal sealed class AtReadingSize : Component
{
    public Text Label { get; private init; } = null!;
    public float Least { get; private init; }

    /// <summary>Marks <paramref name="label"/> to be sized so, and sizes it for the face it has now.</summary>
    public static Text Keep(Text label, float least = 0)
    {
        label.GameObject.AddComponent(new AtReadingSize { Label = label, Least = least }).Apply();
        return label;
    }

    public void Apply() => Label.FontSize = Math.Max(Least, Ui.ReadingSizeIn(Label.Typeface));
}
