using Quorvel.Runtime;

namespace Quorvel.Game.foundation;

/// <summary>The transitions every screen is built from. Each sets its definite start value first.</summary>
public static class Idioms
{
    public static readonly Color PressGrey = Color.FromBytes(120, 120, 120);

    /// <summary>Sets the group's opacity to <paramref name="from"/> and fades it to <paramref name="to"/>.</summary>
    public static Tween Fade(CanvasGroup group, float from, float to, float duration, Ease ease = Ease.OutQuad)
    {
        group.Alpha = from;
        return group.DOFade(to, duration).SetEase(ease);
    }

    /// <summary>
    /// Sets the element's uniform scale to <paramref name="from"/> and scales it to <paramref name="to"/>. With
    /// reduced motion it fades instead, over the same time: out at its size while its screen closes, else in at its
    /// new size.
    /// </summary>
    public static Tween Pop(GameObject element, float from, float to, float duration, Ease ease)
    {
        if (element.Engine.Comfort.ReducedMotion)
            return FadeInstead(element, from, to, duration, ease);
        element.LocalScale = new System.Numerics.Vector3(from);
        return element.DOScale(to, duration).SetEase(ease);
    }

    private static Tween FadeInstead(GameObject element, float from, float to, float duration, Ease ease)
    {
        var group = element.GetComponent<CanvasGroup>() ?? element.AddComponent(new CanvasGroup());
        element.LocalScale = new System.Numerics.Vector3(from);
        bool? closing = null;
        // Whether the screen closes is known only once the caller has marked it, so the first step decides.
        return Tweens.To(group, () => 0f, p =>
        {
            closing ??= Closing(element);
            if (closing == true)
            {
                group.Alpha = p >= 1 ? 1 : 1 - p;
                if (p >= 1)
                    element.LocalScale = new System.Numerics.Vector3(to);
                return;
            }
            element.LocalScale = new System.Numerics.Vector3(to);
            group.Alpha = p;
        }, 1f, duration).SetEase(ease);
    }

    private static bool Closing(GameObject element)
    {
        for (var o = element; o != null; o = o.Parent)
            if (o.IsClosing)
                return true;
        return false;
    }

    /// <summary>
    /// Moves the element's y to <paramref name="y"/>. With reduced motion nothing slides: the first step of a slide
    /// puts the element at <paramref name="restY"/>, where the slide ends, and fades it in; the later steps only take
    /// their time.
    /// </summary>
    public static Tween SlideY(GameObject element, float y, float duration, Ease ease, bool firstStep, float restY)
    {
        if (!element.Engine.Comfort.ReducedMotion)
            return element.DOLocalMoveY(y, duration).SetEase(ease);
        var group = element.GetComponent<CanvasGroup>() ?? element.AddComponent(new CanvasGroup());
        if (!firstStep)
            return Tweens.To(group, () => group.Alpha, _ => { }, 1f, duration);
        element.LocalPosition = element.LocalPosition with { Y = restY };
        group.Alpha = 0;
        return group.DOFade(1, duration).SetEase(Ease.OutQuad);
    }

    /// <summary>Key feedback: grey over 0.05 s, then back to white over 0.05 s.</summary>
    public static void PressFlash(Image key) =>
        key.DOColor(PressGrey, 0.05f).OnComplete(() => key.DOColor(Color.White, 0.05f));

    /// <summary>The endless grow-and-shrink of an element to 1.05 over 1 s each way; with reduced motion, a dimming and brightening.</summary>
    public static Tween Pulse(GameObject element)
    {
        if (!element.Engine.Comfort.ReducedMotion)
            return element.DOScale(1.05f, 1f).SetLoops(-1, LoopType.Yoyo);
        var group = element.GetComponent<CanvasGroup>() ?? element.AddComponent(new CanvasGroup());
        return group.DOFade(0.7f, 1f).SetLoops(-1, LoopType.Yoyo);
    }
}
