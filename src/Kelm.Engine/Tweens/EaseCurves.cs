namespace Kelm.Engine;

/// <summary>The formulas behind <see cref="Ease"/>.</summary>
public static class EaseCurves
{
    private const float Overshoot = 1.70158f;

    /// <summary>Maps elapsed time in 0..1 to progress, which the back curves carry outside 0..1.</summary>
    public static float Evaluate(this Ease ease, float t)
    {
        var rest = 1 - t;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * rest * rest,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - rest * rest * rest,
            Ease.OutQuart => 1 - rest * rest * rest * rest,
            Ease.InOutSine => (1 - MathF.Cos(MathF.PI * t)) / 2,
            Ease.InBack => t * t * ((Overshoot + 1) * t - Overshoot),
            Ease.OutBack => 1 - rest * rest * ((Overshoot + 1) * rest - Overshoot),
            _ => 1 - rest * rest,
        };
    }
}
