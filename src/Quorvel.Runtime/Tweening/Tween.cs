namespace Quorvel.Runtime;

public enum LoopType
{
    Restart,
    /// <summary>Plays forwards, then the same way back.</summary>
    Yoyo,
}

/// <summary>
/// Animates one value over a duration of game time. The start value is read at the first update; a tween whose
/// target is gone stops without its completion step. Tweens are never cancelled: two on one property both write.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private int loops = 1;
    private LoopType loopType;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = duration;
    }

    public object? Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    internal bool HasBegun { get; private set; }
    internal double Elapsed { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>-1 loops forever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count;
        loopType = type;
        return this;
    }

    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    protected abstract void Begin();
    protected abstract void Apply(float p);

    internal bool TargetAlive => Target switch
    {
        null => true,
        GameObject o => !o.IsDestroyed,
        Component c => !c.IsDestroyed,
        _ => true,
    };

    /// <summary>Advances by <paramref name="delta"/> game seconds; returns false once the tween is over.</summary>
    internal bool Advance(float delta, bool first)
    {
        if (IsComplete || IsKilled)
            return false;
        if (!TargetAlive)
        {
            IsKilled = true;
            return false;
        }
        if (IsPaused)
            return true;
        if (!HasBegun)
        {
            HasBegun = true;
            Begin();
            if (first)
                delta = 0;
        }
        Elapsed += delta;
        var total = loops < 0 ? double.PositiveInfinity : (double)Duration * loops;
        if (Duration <= 0 || Elapsed >= total - 1e-6)
        {
            Apply(loops > 0 && loopType == LoopType.Yoyo && loops % 2 == 0 ? 0f : 1f);
            IsComplete = true;
            onComplete?.Invoke();
            return false;
        }
        var loopIndex = (long)Math.Floor(Elapsed / Duration);
        var t = (float)((Elapsed - loopIndex * (double)Duration) / Duration);
        var backwards = loopType == LoopType.Yoyo && loopIndex % 2 == 1;
        Apply(EaseCurves.Evaluate(Ease, backwards ? 1 - t : t));
        return true;
    }
}

/// <summary>A float read through a getter and written through a setter.</summary>
public sealed class FloatTween(object? target, Func<float> getter, Action<float> setter, float end, float duration)
    : Tween(target, duration)
{
    private float start;

    protected override void Begin() => start = getter();
    protected override void Apply(float p) => setter(start + (end - start) * p);
}

/// <summary>An integer tween (rounded), for the visible-character limit.</summary>
public sealed class IntTween(object? target, Func<int> getter, Action<int> setter, int end, float duration)
    : Tween(target, duration)
{
    private int start;

    protected override void Begin() => start = getter();
    protected override void Apply(float p) => setter((int)MathF.Round(start + (end - start) * p));
}

public sealed class ColorTween(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration)
    : Tween(target, duration)
{
    private Color start;

    protected override void Begin() => start = getter();
    protected override void Apply(float p) => setter(Color.Lerp(start, end, p));
}

public sealed class Vector3Tween(
    object? target,
    Func<System.Numerics.Vector3> getter,
    Action<System.Numerics.Vector3> setter,
    System.Numerics.Vector3 end,
    float duration) : Tween(target, duration)
{
    private System.Numerics.Vector3 start;

    protected override void Begin() => start = getter();
    protected override void Apply(float p) => setter(start + (end - start) * p);
}

/// <summary>Types a rich text into a label: the shown text grows by visible characters; tags appear whole.</summary>
public sealed class TextTween(Text label, string endText, float duration) : Tween(label, duration)
{
    private int visibleTotal;

    protected override void Begin() => visibleTotal = RichText.CountCharacters(endText);

    protected override void Apply(float p) =>
        label.Content = p >= 1 ? endText : RichText.Prefix(endText, (int)MathF.Round(visibleTotal * p));
}
