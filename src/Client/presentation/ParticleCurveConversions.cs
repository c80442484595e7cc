using Engine;
using vantor.sandbox.binding;

namespace Client.Presentation;

/// <summary>
/// Turns the engine's curve and gradient records into the particle system's curves and gradients. Keys keep
/// the engine's order and times; the records are world data, so their counts and arrays are checked first.
/// </summary>
public static unsafe class ExtensionMethods
{
    /// <summary>Most keys one curve or gradient record may carry.</summary>
    public const int MaxKeys = sMinMaxCurve.MaxKeys;

    /// <summary>
    /// Mode curve with the record's multiplier when the record is keyed and has keys, each key value divided by
    /// the multiplier so that key × multiplier is the engine's value; otherwise two constants (min, max).
    /// </summary>
    public static MinMaxCurve FromsMinMaxCurve(this MinMaxCurve value, sMinMaxCurve record)
    {
        value.mode = record.mode != 0 ? ParticleSystemCurveMode.Curve : ParticleSystemCurveMode.TwoConstants;
        value.curveMultiplier = record.multiplyY;
        var count = CheckedCount("curve", record.mode, record.valueCount, record.values, record.times);
        if (record.mode != 0 && count != 0)
        {
            value.curve = new AnimationCurve(Keys(record, count));
            return value;
        }
        value.mode = ParticleSystemCurveMode.TwoConstants;
        value.constantMin = record.min;
        value.constantMax = record.max;
        return value;
    }

    /// <summary>Three curves under the record's one mode: keyed per axis (an axis without keys gets an empty curve), or two constants per axis.</summary>
    public static (MinMaxCurve x, MinMaxCurve y, MinMaxCurve z) FromsMinMaxCurveVector3(sMinMaxCurveVector3 record) =>
        (AxisCurve(record.curveX), AxisCurve(record.curveY), AxisCurve(record.curveZ));

    public static (MinMaxCurve x, MinMaxCurve y) FromsMinMaxCurveVector2(sMinMaxCurveVector2 record) =>
        (AxisCurve(record.curveX), AxisCurve(record.curveY));

    /// <summary>Degrees to radians by 3.14 / 180, the factor the engine's effects were authored against; the multiplier stays.</summary>
    public static MinMaxCurve ChangeDataToPIValue(this MinMaxCurve value)
    {
        const float degreesToRadians = 3.14f / 180f;
        if (value.mode is ParticleSystemCurveMode.TwoConstants or ParticleSystemCurveMode.Constant)
        {
            value.constantMin *= degreesToRadians;
            value.constantMax *= degreesToRadians;
            return value;
        }
        if (value.curve is { } curve)
            value.curve = new AnimationCurve([.. curve.keys.Select(k => k with { value = k.value * degreesToRadians })]);
        return value;
    }

    public static MinMaxGradient FromsColorGradient(this MinMaxGradient value, sColorGradient record)
    {
        var count = CheckedCount(record);
        if (count != 0 && record.mode != 0)
        {
            var gradient = new Gradient();
            gradient.SetKeys(ColorKeys(record, count), value.gradient?.alphaKeys ?? []);
            return new MinMaxGradient(gradient);
        }
        return new MinMaxGradient(FirstColor(record, 1f));
    }

    public static MinMaxGradient FromsAlphaGradient(this MinMaxGradient value, sAlphaGradient record)
    {
        var keys = record.ReadKeys();
        if (keys.Length != 0)
        {
            var gradient = new Gradient();
            gradient.SetKeys(value.gradient?.colorKeys ?? [], [.. keys.Select(k => new GradientAlphaKey(k.Alpha, k.Time))]);
            return new MinMaxGradient(gradient);
        }
        return new MinMaxGradient(value.color with { a = record.alpha });
    }

    /// <summary>
    /// A gradient when either record is keyed (an unkeyed side becomes two equal keys at 0 and 1), else one
    /// colour with the constant alpha. What the value held before is not consulted.
    /// </summary>
    public static MinMaxGradient FromsColorAlphaGradient(this MinMaxGradient value, sColorGradient colors, sAlphaGradient alphas)
    {
        var colorCount = CheckedCount(colors);
        var alphaKeys = alphas.ReadKeys();
        var colorKeyed = colorCount != 0 && colors.mode != 0;
        if (!colorKeyed && alphaKeys.Length == 0)
            return new MinMaxGradient(FirstColor(colors, alphas.alpha));

        var first = FirstColor(colors, 1f);
        var gradient = new Gradient();
        gradient.SetKeys(
            colors.mode != 0 ? ColorKeys(colors, colorCount) : [new GradientColorKey(first, 0f), new GradientColorKey(first, 1f)],
            alphas.mode != 0
                ? [.. alphaKeys.Select(k => new GradientAlphaKey(k.Alpha, k.Time))]
                : [new GradientAlphaKey(alphas.alpha, 0f), new GradientAlphaKey(alphas.alpha, 1f)]);
        return new MinMaxGradient(gradient);
    }

    private static MinMaxCurve AxisCurve(sMinMaxCurve axis)
    {
        if (axis.mode == 0) return new MinMaxCurve(axis.min, axis.max) { curveMultiplier = axis.multiplyY };
        var count = CheckedCount("curve", axis.mode, axis.valueCount, axis.values, axis.times);
        return new MinMaxCurve(axis.multiplyY, new AnimationCurve(Keys(axis, count)));
    }

    /// <summary>
    /// Key values divided by the multiplier. A multiplier of 0 would make every key infinite or NaN, so the
    /// keys are kept as the engine gave them then.
    /// </summary>
    private static Keyframe[] Keys(sMinMaxCurve record, int count)
    {
        var keys = new Keyframe[count];
        var divisor = record.multiplyY != 0f ? record.multiplyY : 1f;
        for (var i = 0; i < count; i++) keys[i] = new Keyframe(record.times[i], record.values[i] / divisor);
        return keys;
    }

    private static GradientColorKey[] ColorKeys(sColorGradient record, int count)
    {
        var keys = new GradientColorKey[count];
        for (var i = 0; i < count; i++)
            keys[i] = new GradientColorKey(new Color(record.colorsR[i], record.colorsG[i], record.colorsB[i], 1f), record.times[i]);
        return keys;
    }

    /// <summary>Colour element 0 with <paramref name="alpha"/>; white when the record has no colour to give.</summary>
    internal static Color FirstColor(sColorGradient record, float alpha) =>
        record.colorCount > 0 && record.colorsR != null && record.colorsG != null && record.colorsB != null
            ? new Color(record.colorsR[0], record.colorsG[0], record.colorsB[0], alpha)
            : new Color(1f, 1f, 1f, alpha);

    /// <summary>The number of keys to read: a keyed record's count after checking it and its arrays; 0 for constants.</summary>
    private static int CheckedCount(string record, int mode, int count, float* values, float* times)
    {
        if (mode == 0) return 0;
        RecordCheck.Count(record, count, MaxKeys);
        if (count == 0) return 0;
        RecordCheck.Array(record, "values", values);
        RecordCheck.Array(record, "times", times);
        return count;
    }

    private static int CheckedCount(sColorGradient record)
    {
        if (record.mode == 0) return record.colorCount;
        RecordCheck.Count("colour gradient", record.colorCount, MaxKeys);
        if (record.colorCount == 0) return 0;
        RecordCheck.Array("colour gradient", "colorsR", record.colorsR);
        RecordCheck.Array("colour gradient", "colorsG", record.colorsG);
        RecordCheck.Array("colour gradient", "colorsB", record.colorsB);
        RecordCheck.Array("colour gradient", "times", record.times);
        return record.colorCount;
    }
}
