using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Keeps a scene's labels in the language being played, so that a switch shows at once: the words of every label
/// that takes them from the catalogue, and the face of every label (Japanese in the gothic; English controls in the
/// sans, typed text in the typewriter face), and the pictures on show, which turn into the same pictures in the other
/// language. It acts only in the frame the language turns, after that frame's routines and tweens, and sits on an
/// object that is always active.
/// </summary>
internal sealed class LiveLanguage(Scene scene, Func<Language> language) : Component
{
    private readonly List<(Text label, Func<Texts, string> words)> worded = new();
    private readonly HashSet<Text> typed = new();
    private readonly HashSet<Text> fixedFace = new();
    private Language? shown;

    /// <summary>The language being played.</summary>
    public Language Language => language();

    public Texts Texts => language().Texts();

    /// <summary>Gives <paramref name="label"/> its words from the catalogue, now and after every switch.</summary>
    public Text Words(Text label, Func<Texts, string> words)
    {
        worded.Add((label, words));
        label.Content = words(Texts);
        return label;
    }

    /// <summary>Gives the caption of a captioned control (its child "text") its words from the catalogue.</summary>
    public GameObject Caption(GameObject control, Func<Texts, string> words)
    {
        Words(control.Child("text").Get<Text>(), words);
        return control;
    }

    /// <summary>Sets <paramref name="label"/> in the typewriter face in English: typed text, pages, replies, hints.</summary>
    public Text Typed(Text label)
    {
        typed.Add(label);
        return label;
    }

    /// <summary>Keeps <paramref name="label"/> in one face whatever the language: a word that is always in its own language.</summary>
    public Text Fixed(Text label, Typeface face)
    {
        fixedFace.Add(label);
        label.Typeface = face;
        return label;
    }

    /// <summary>The words a label takes from the catalogue in the language being played; null for one that takes none.</summary>
    public string? WordsOf(Text label)
    {
        foreach (var (l, words) in worded)
            if (l == label)
                return words(Texts);
        return null;
    }

    public static Typeface FaceFor(Language language, bool typed) =>
        language == Language.Japanese ? Typeface.Gothic : typed ? Typeface.Typewriter : Typeface.Sans;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>
    /// Puts every label of the scene in the language being played, if it has changed since the last call, or in any
    /// case when <paramref name="force"/> (for labels made after the scene).
    /// </summary>
    public void Refresh(bool force = false)
    {
        var now = language();
        if (now == shown && !force)
            return;
        var switched = shown != null && shown != now;
        shown = now;
        var texts = now.Texts();
        foreach (var (label, words) in worded)
            label.Content = words(texts);
        foreach (var o in scene.AllObjects())
        {
            foreach (var label in o.GetComponents<Text>())
                if (!fixedFace.Contains(label))
                    label.Typeface = FaceFor(now, typed.Contains(label));
            // The papers on show (and the title's picture) turn into the same papers in the other language.
            if (switched)
                foreach (var image in o.GetComponents<Image>())
                    if (image.Sprite is { } sprite && IsAtlasPicture(sprite))
                        image.Sprite = Pictures.Load(Engine, now, sprite.Name) ?? sprite;
        }
    }

    private bool IsAtlasPicture(Sprite sprite)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(sprite.Path));
        var atlas = Path.GetFullPath(Path.Combine(Engine.Platform.AssetRoot, Pictures.Atlas));
        return folder != null && (folder == atlas || Path.GetDirectoryName(folder) == atlas);
    }
}
