namespace Engine.Particles;

public enum ParticleSystemCurveMode { Constant, Curve, TwoCurves, TwoConstants }

/// <summary>
/// A particle value that is a constant, a random pick between two constants, a curve over the particle's
/// life (or the system's cycle) or a random pick between two curves; curves are scaled by <see cref="curveMultiplier"/>.
/// </summary>
public struct MinMaxCurve
{
    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMax = constant;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        curveMultiplier = multiplier;
        curveMax = curve;
    }

    public ParticleSystemCurveMode mode { get; set; }
    public float curveMultiplier { get; set; }
    public float constantMin { get; set; }
    public float constantMax { get; set; }

    /// <summary>The value of <see cref="ParticleSystemCurveMode.Constant"/>; the same store as <see cref="constantMax"/>.</summary>
    public float constant
    {
        readonly get => constantMax;
        set => constantMax = value;
    }

    /// <summary>The curve of <see cref="ParticleSystemCurveMode.Curve"/>, the upper one of two curves.</summary>
    public AnimationCurve? curveMax { get; set; }
    public AnimationCurve? curveMin { get; set; }

    /// <summary>The curve of <see cref="ParticleSystemCurveMode.Curve"/>; the same store as <see cref="curveMax"/>.</summary>
    public AnimationCurve? curve
    {
        readonly get => curveMax;
        set => curveMax = value;
    }

    /// <summary>
    /// One number that scales the whole value: the constant, the larger of two constants (setting it scales
    /// both alike) or the curves' multiplier.
    /// </summary>
    public float multiplier
    {
        readonly get => mode switch
        {
            ParticleSystemCurveMode.Constant or ParticleSystemCurveMode.TwoConstants => constantMax,
            _ => curveMultiplier,
        };
        set
        {
            switch (mode)
            {
                case ParticleSystemCurveMode.Constant:
                    constantMax = value;
                    break;
                case ParticleSystemCurveMode.TwoConstants:
                    constantMin = constantMax != 0f ? constantMin * (value / constantMax) : value;
                    constantMax = value;
                    break;
                default:
                    curveMultiplier = value;
                    break;
            }
        }
    }

    /// <summary>The value at <paramref name="time"/> (0 to 1), with <paramref name="lerp"/> (0 to 1) choosing between min and max.</summary>
    public readonly float Evaluate(float time, float lerp = 1f) => mode switch
    {
        ParticleSystemCurveMode.Constant => constantMax,
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * lerp,
        ParticleSystemCurveMode.Curve => (curveMax?.Evaluate(time) ?? 0f) * curveMultiplier,
        _ => Lerp(curveMin?.Evaluate(time) ?? 0f, curveMax?.Evaluate(time) ?? 0f, lerp) * curveMultiplier,
    };

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
