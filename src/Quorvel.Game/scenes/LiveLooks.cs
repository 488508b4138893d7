using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Keeps a label's words in step with a number of the game (a stage, a paper, a count), giving it new words only when
/// that number changes, after the frame's routines and tweens; a switch of language rewords it as any label. It sits
/// on an object that is always active, so a label shown later is already right.
/// </summary>
internal sealed class LiveCaption(LiveLanguage live, Text label, Func<int> key, Func<Texts, int, string> caption) : Component
{
    /// <summary>A key that leaves the label as it is (while its screen is closing, say).</summary>
    public const int Keep = int.MinValue + 1;

    private int shown = int.MinValue;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var k = key();
        if (k == Keep || k == shown)
            return;
        shown = k;
        Reword(k);
    }

    // Apart, so that the words' closure is made only when the number changes, not in every frame.
    private void Reword(int k) => live.Words(label, t => caption(t, k));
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
