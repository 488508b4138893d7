using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Keeps a label's text in step with a number of the game (a stage, a paper, a count), writing a new text only when
/// that number changes, after the frame's routines and tweens. It sits on an object that is always active, so a label
/// shown later is already right.
/// </summary>
/// <param name="language">The language being played, for a caption that is worded in it: a switch rewrites it too.</param>
internal sealed class LiveCaption(Text label, Func<int> key, Func<int, string> caption, Func<Language>? language = null) : Component
{
    /// <summary>A key that leaves the label as it is (while its screen is closing, say).</summary>
    public const int Keep = int.MinValue + 1;

    private int shown = int.MinValue;
    private Language? shownLanguage;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var k = key();
        var now = language?.Invoke();
        if (k == Keep || (k == shown && now == shownLanguage))
            return;
        shown = k;
        shownLanguage = now;
        label.Content = caption(k);
    }
}

/// <summary>Gives something one of two looks as a condition of the game turns, acting only when it turns, in the frame it turns.</summary>
internal sealed class LiveLook(Func<bool> condition, Action<bool> apply) : Component
{
    private bool? shown;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var now = condition();
        if (now == shown)
            return;
        shown = now;
        apply(now);
    }
}
