using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Keeps a scene's labels in the language being played, so that a switch shows at once: the words of every label,
/// each of which carries where they come from (a function of the catalogue, set by whoever writes the label), the
/// face of every label (Japanese in the gothic; English controls in the sans, typed text in the typewriter face), and
/// the pictures on show, which turn into the same pictures in the other language. It acts only in the frame the language turns, after that frame's routines and tweens, and sits on an
/// object that is always active.
/// </summary>
internal sealed class LiveLanguage(Scene scene, Func<Language> language) : Component
{
    private readonly Dictionary<Text, Func<Texts, string>> worded = new();
    // A typed label is fitted to its box by the whole of what it types, which a switch rewords too.
    private readonly Dictionary<Text, Func<Texts, string>> fittedAs = new();
    private readonly HashSet<Text> typed = new();
    private readonly HashSet<Text> fixedFace = new();
    private Language? shown;

    /// <summary>The language being played.</summary>
    public Language Language => language();

    public Texts Texts => language().Texts();

    /// <summary>The words of a label that shows none.</summary>
    public static readonly Func<Texts, string> Nothing = _ => "";

    /// <summary>Tells a label's writers that the words have just been put in another language.</summary>
    public event Action? Switched;

    /// <summary>
    /// Gives <paramref name="label"/> its words from the catalogue, now and after every switch, in place of any it had:
    /// the one way a label's words are written.
    /// </summary>
    public Text Words(Text label, Func<Texts, string> words)
    {
        worded[label] = words;
        fittedAs.Remove(label);
        label.Content = words(Texts);
        return label;
    }

    /// <summary>Empties <paramref name="label"/>, which stays empty after a switch.</summary>
    public Text Blank(Text label) => Words(label, Nothing);

    /// <summary>
    /// Types <paramref name="words"/> into <paramref name="label"/>, emptied first, at an even rate over
    /// <paramref name="duration"/>; a switch meanwhile types on in the other language from as far as it has come.
    /// </summary>
    public Tween Type(Text label, Func<Texts, string> words, float duration)
    {
        var progress = 0f;
        string Typed(Texts texts)
        {
            var full = words(texts);
            return progress >= 1 ? full : RichText.Prefix(full, (int)MathF.Round(RichText.CountCharacters(full) * progress));
        }
        label.Content = "";
        label.FitAs = words(Texts);
        fittedAs[label] = words;
        worded[label] = Typed;
        return label.Engine.Tweens.Add(new FloatTween(label, () => 0f, p =>
        {
            progress = p;
            label.Content = Typed(Texts);
        }, 1f, duration)).SetEase(Ease.Linear);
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
    public string? WordsOf(Text label) => worded.TryGetValue(label, out var words) ? words(Texts) : null;

    /// <summary>Whether <paramref name="label"/>'s words come from the catalogue (empty ones included).</summary>
    public bool IsWorded(Text label) => worded.ContainsKey(label);

    /// <summary>Whether <paramref name="label"/> keeps its own words and face in every language.</summary>
    public bool IsFixed(Text label) => fixedFace.Contains(label);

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
        foreach (var (label, words) in fittedAs)
            label.FitAs = words(texts);
        if (switched)
            Switched?.Invoke();
        foreach (var o in scene.AllObjects())
        {
            foreach (var label in o.GetComponents<Text>())
                if (!fixedFace.Contains(label))
                    label.Typeface = FaceFor(now, typed.Contains(label));
            foreach (var sized in o.GetComponents<AtReadingSize>())
                sized.Apply();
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
