using System.Text;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.foundation;

/// <summary>
/// Reads the screen aloud when the player asks for it: the name of each control the ring reaches, the paper shown in
/// the tray or the zoom view (on opening and on the read-again key), and each label it is told to watch (the fax's
/// reply, a hint, an ending's page) as its words appear. What comes up in one frame is said as one, after the frame's
/// changes; with reading aloud off it keeps up quietly, so that turning it on says only what comes next.
/// </summary>
internal sealed class Narrator(GameSession session) : Component
{
    private readonly List<Watched> watched = new();
    private readonly StringBuilder pending = new();
    private readonly List<string> announced = new();
    private Button? focused;
    private (string key, int number, int of)? paper;
    private string? lastSaid;
    private bool again;

    /// <summary>The paper on show with its number and the count, or null while none is.</summary>
    public Func<(string key, int number, int of)?>? Paper { get; init; }

    /// <summary>Says the label's words each time they change while it shows.</summary>
    public void Watch(Text label) => watched.Add(new Watched(label));

    /// <summary>Watches every label under <paramref name="panel"/> but the controls' captions, which the ring says.</summary>
    public void WatchWords(GameObject panel)
    {
        foreach (var o in panel.SelfAndDescendants())
            if (o.GetComponent<Text>() is { } label && o.Parent?.GetComponent<Button>() == null)
                Watch(label);
    }

    /// <summary>Watches the question of every yes/no panel of the scene.</summary>
    public void WatchQuestions(Scene scene)
    {
        foreach (var o in scene.AllObjects())
            if (o.Find("ButtonYes") != null)
                WatchWords(o);
    }

    /// <summary>Says <paramref name="words"/> with what else comes up this frame (a value the player just stepped).</summary>
    public void Announce(string words) => announced.Add(words);

    protected override void Start()
    {
        session.Narrator = this;
        Engine.Input.ActionHeard += Heard;
        // What the scene opens on (the how-to-play sheet) is said too.
        Keep(session.Preferences.ReadAloud);
    }

    protected override void OnDestroy()
    {
        Engine.Input.ActionHeard -= Heard;
        if (session.Narrator == this)
            session.Narrator = null;
    }

    private void Heard(InputAction action)
    {
        if (action == InputAction.ReadAgain)
            again = true;
    }

    protected override void LateUpdate() => Keep(session.Preferences.ReadAloud);

    private void Keep(bool speak)
    {
        pending.Clear();
        var texts = session.Texts;
        if (Engine.Input.Focused is var ring && ring != focused)
        {
            focused = ring;
            if (ring != null)
                Add(NameOf(ring));
        }
        var shown = Paper?.Invoke();
        if (shown != paper || (again && shown != null))
        {
            paper = shown;
            if (shown is { } p)
                Add(texts.Settings.PaperOf(p.number, p.of) + " " + (texts.Settings.Papers.GetValueOrDefault(p.key) ?? ""));
        }
        else if (again && lastSaid != null)
            Add(lastSaid);
        again = false;
        foreach (var words in announced)
            Add(words);
        announced.Clear();
        foreach (var w in watched)
        {
            var words = w.Label.GameObject.ActiveInHierarchy && !w.Label.IsDestroyed ? w.Label.FitAs ?? w.Label.Content : "";
            if (words == w.Said)
                continue;
            w.Said = words;
            if (words.Length > 0)
                Add(words);
        }
        if (pending.Length == 0 || !speak)
            return;
        lastSaid = pending.ToString();
        Engine.Platform.Speech.Say(lastSaid, session.Language.Code(), session.Preferences.SpeechRate / 100f);
    }

    private void Add(string rich)
    {
        var plain = Plain(rich);
        if (plain.Length == 0)
            return;
        if (pending.Length > 0)
            pending.Append(' ');
        pending.Append(plain);
    }

    /// <summary>What a control shows in words: every label on it, and the caption of the row it stands in.</summary>
    internal static string NameOf(Button control)
    {
        var parts = new List<string>();
        if (control.GameObject.Parent?.Find("Caption")?.GetComponent<Text>() is { } caption)
            parts.Add(caption.Content);
        foreach (var o in control.GameObject.SelfAndDescendants())
            if (o.ActiveInHierarchy)
                foreach (var t in o.GetComponents<Text>())
                    if (t.Content.Length > 0)
                        parts.Add(t.Content);
        return string.Join(" ", parts);
    }

    /// <summary>The words without markup, lines run together.</summary>
    internal static string Plain(string rich) =>
        string.Join(" ", RichText.Visible(rich, Text.NoLimit).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private sealed class Watched(Text label)
    {
        public Text Label { get; } = label;
        public string? Said { get; set; }
    }
}
