using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>The tween operations: each starts at once and reads its start value at its first update.</summary>
public static class Tweens
{
    /// <summary>A value tween through a getter and a setter, owned by <paramref name="target"/> (it stops when the target is gone).</summary>
    public static Tween To(Component target, Func<float> getter, Action<float> setter, float end, float duration) =>
        target.Engine.Tweens.Add(new FloatTween(target, getter, setter, end, duration));

    public static Tween ToColor(Component target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        target.Engine.Tweens.Add(new ColorTween(target, getter, setter, end, duration));

    /// <summary>Opacity of an opacity group.</summary>
    public static Tween DOFade(this CanvasGroup group, float end, float duration) =>
        To(group, () => group.Alpha, v => group.Alpha = v, end, duration);

    /// <summary>Volume of a sound source.</summary>
    public static Tween DOFade(this AudioSource source, float end, float duration) =>
        To(source, () => source.Volume, v => source.Volume = v, end, duration);

    public static Tween DOColor(this Image image, Color end, float duration) =>
        ToColor(image, () => image.Color, c => image.Color = c, end, duration);

    public static Tween DOFillAmount(this Image image, float end, float duration) =>
        To(image, () => image.FillAmount, v => image.FillAmount = v, end, duration);

    /// <summary>Uniform local scale of an element.</summary>
    public static Tween DOScale(this GameObject element, float end, float duration) =>
        element.Engine.Tweens.Add(new Vector3Tween(element, () => element.LocalScale, v => element.LocalScale = v,
            new Vector3(end), duration));

    /// <summary>The y of the element's local position; x and z are left alone and nothing is rounded.</summary>
    public static Tween DOLocalMoveY(this GameObject element, float endY, float duration) =>
        element.Engine.Tweens.Add(new FloatTween(element, () => element.LocalPosition.Y,
            y => element.LocalPosition = element.LocalPosition with { Y = y }, endY, duration));

    /// <summary>Types <paramref name="endText"/> into the label, markup tags whole.</summary>
    public static Tween DOText(this Text label, string endText, float duration) =>
        label.Engine.Tweens.Add(new TextTween(label, endText, duration));

    public static Tween DOMaxVisibleCharacters(this Text label, int end, float duration) =>
        label.Engine.Tweens.Add(new IntTween(label, () => label.MaxVisibleCharacters, v => label.MaxVisibleCharacters = v,
            end, duration));

    /// <summary>
    /// Marks this tween as the one that closes <paramref name="screen"/>: from now until the screen is hidden it
    /// still covers what is under it but takes no taps and no keys, so a second tap cannot land on a screen that is
    /// already going away.
    /// </summary>
    public static Tween Closes(this Tween tween, GameObject screen)
    {
        screen.BeginClosing();
        return tween;
    }

    /// <summary>
    /// Marks this tween as an opening that a close must not overlap (the close would leave this tween writing after
    /// it): <paramref name="closeControl"/> takes no taps or keys until the tween completes; the rest of the screen does.
    /// </summary>
    public static Tween Opens(this Tween tween, GameObject closeControl)
    {
        closeControl.SetOpening(true);
        return tween.OnComplete(() => closeControl.SetOpening(false));
    }
}
