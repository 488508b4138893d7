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

    /// <summary>Sets the element's uniform scale to <paramref name="from"/> and scales it to <paramref name="to"/>.</summary>
    public static Tween Pop(GameObject element, float from, float to, float duration, Ease ease)
    {
        element.LocalScale = new System.Numerics.Vector3(from);
        return element.DOScale(to, duration).SetEase(ease);
    }

    /// <summary>Key feedback: grey over 0.05 s, then back to white over 0.05 s.</summary>
    public static void PressFlash(Image key) =>
        key.DOColor(PressGrey, 0.05f).OnComplete(() => key.DOColor(Color.White, 0.05f));

    /// <summary>The endless grow-and-shrink of an element to 1.05 over 1 s each way.</summary>
    public static Tween Pulse(GameObject element) => element.DOScale(1.05f, 1f).SetLoops(-1, LoopType.Yoyo);
}
