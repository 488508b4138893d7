namespace Quorvel.Runtime;

/// <summary>How the player wants the screen to look and move. The defaults are the game as it was made.</summary>
public sealed class Comfort(Action? changed = null)
{
    private float textScale = 1f;

    /// <summary>Every label's size is multiplied by this where its box has room (1, 1.25 or 1.5).</summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            if (textScale == value)
                return;
            textScale = value;
            changed?.Invoke();
        }
    }

    /// <summary>Pops, slides and zooms become fades of the same length.</summary>
    public bool ReducedMotion { get; set; }
}
