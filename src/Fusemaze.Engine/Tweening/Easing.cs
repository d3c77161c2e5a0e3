/*
 * Maps the raw progress of one tween loop to the eased progress handed to Apply. Tween.Show calls
 * Evaluate on each update, after a Yoyo loop has already reversed the progress, and the bounce
 * cases build on Bounce. Nothing is stored between calls, so any progress can be evaluated in any
 * order.
 */
namespace Fusemaze.Engine.Tweening;

/// <summary>Easing curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1; Back and Elastic overshoot in between).</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    OutElastic,
}

public static class Easing
{
    /// <summary>
    /// Sets the overshoot: OutBack peaks near 1.1 at t ≈ 0.58.
    /// </summary>
    const float BackC1 = 1.70158f;
    /// <summary>
    /// Larger because InOutBack halves each side; the overshoot stays about 10% of the full range.
    /// </summary>
    const float BackC2 = BackC1 * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        // The clamps also make the ends exact: OutElastic's formula would give about 1.0005 at t =
        // 1.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return (1 - MathF.Cos(t * MathF.PI)) / 2;
            case Ease.InBack: return t * t * ((BackC1 + 1) * t - BackC1);
            case Ease.OutBack: { float u = t - 1; return 1 + u * u * ((BackC1 + 1) * u + BackC1); }
            case Ease.InOutBack:
                return t < 0.5f
                    ? 2 * t * 2 * t * ((BackC2 + 1) * 2 * t - BackC2) / 2
                    : ((2 * t - 2) * (2 * t - 2) * ((BackC2 + 1) * (2 * t - 2) + BackC2) + 2) / 2;
            // Bounce run backwards and flipped.
            case Ease.InBounce: return 1 - Bounce(1 - t);
            case Ease.OutBounce: return Bounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - Bounce(1 - 2 * t)) / 2 : (1 + Bounce(2 * t - 1)) / 2;
            case Ease.OutElastic:
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that meet at 1, since n equals d²: at t = 1/d the first gives 1 and the
    /// second 0.25 + 0.75.
    /// </summary>
    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
