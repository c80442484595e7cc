/*
 * Turns a curve and linear progress into eased progress without keeping state: Evaluate clamps the
 * progress, then applies the formula chosen by the enum member. A member added without a switch
 * arm makes Evaluate throw.
 */
namespace Engine.Core;

/// <summary>How a tween's progress maps to its value over time.</summary>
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
    OutBounce,
}

public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves leave the range: InBack at 0.5 gives 0.25 * (1.35079 -
    /// 1.70158), about -0.088, so callers must accept results outside 0 to 1.
    /// </summary>
    private const float Overshoot = 1.70158f;

    /// <summary>Eased progress for linear progress <paramref name="t"/> in [0, 1]; 0 maps to 0 and 1 to 1 for every curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = MathEx.Clamp01(t);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
            Ease.InBack => t * t * ((Overshoot + 1f) * t - Overshoot),
            Ease.OutBack => 1f + (Overshoot + 1f) * Cube(t - 1f) + Overshoot * (t - 1f) * (t - 1f),
            Ease.InOutBack => t < 0.5f ? Evaluate(Ease.InBack, 2f * t) / 2f : 0.5f + Evaluate(Ease.OutBack, 2f * t - 1f) / 2f,
            Ease.OutBounce => Bounce(t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing curve."),
        };
    }

    private static float Cube(float x) => x * x * x;

    private static float Bounce(float t)
    {
        // n is d squared, so the first arc, n * t * t, reaches 1 at t = 1 / d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        // The assignment shifts t before the second factor reads it, so the shifted value is
        // squared: 0.5 becomes about -0.045, giving 0.0156 + 0.75 = 0.7656.
        if (t < 2f / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
