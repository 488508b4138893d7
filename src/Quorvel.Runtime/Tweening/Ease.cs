namespace Quorvel.Runtime;

/// <summary>The eases the game uses. The default of every tween is <see cref="OutQuad"/>.</summary>
public enum Ease
{
    Linear,
    OutQuad,
    InExpo,
    OutExpo,
    /// <summary>A single flash with no decay: the curve of <see cref="OutQuad"/>, settling without overshoot.</summary>
    Flash,
}

public static class EaseCurves
{
    /// <summary>Eased progress p for progress t in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.OutQuad or Ease.Flash => t * (2 - t),
            Ease.InExpo => t == 0 ? 0 : MathF.Pow(2, 10 * (t - 1)),
            Ease.OutExpo => t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
            _ => t,
        };
    }
}
