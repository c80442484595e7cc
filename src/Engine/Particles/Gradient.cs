/*
 * Samples colour and opacity over a particle's life. The gradient looks up its colour keys and its
 * alpha keys separately and joins the two, so the alpha inside a colour key never reaches the
 * result. Both lookups scan forward through keys that the setters have stored in time order. The
 * struct at the end lets a caller hold either such a gradient or one fixed colour behind the same
 * call.
 */
namespace Engine.Particles;

public readonly record struct GradientColorKey(Color color, float time);

public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>
/// Colour and alpha over 0 to 1 from two lists of keys of any length, each interpolated linearly and held flat
/// beyond its ends; no colour keys read white and no alpha keys read opaque.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [];
    private GradientAlphaKey[] _alphaKeys = [];

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        // The stable sort fills a new array, so keys at one time keep their given order and later
        // edits to the caller's array change nothing here.
        set => _colorKeys = [.. (value ?? throw new ArgumentNullException(nameof(value))).OrderBy(k => k.time)];
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = [.. (value ?? throw new ArgumentNullException(nameof(value))).OrderBy(k => k.time)];
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors;
        alphaKeys = alphas;
    }

    public Color Evaluate(float time)
    {
        var rgb = EvaluateColor(time);
        return rgb with { a = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float time)
    {
        var keys = _colorKeys;
        if (keys.Length == 0) return new Color(1, 1, 1, 1);
        if (time <= keys[0].time) return keys[0].color;
        if (time >= keys[^1].time) return keys[^1].color;
        // Past the two end checks a time other than NaN lies strictly between the first and last
        // key, so a second key exists and the scan stops at the last one or sooner.
        var next = 1;
        while (keys[next].time < time) next++;
        var span = keys[next].time - keys[next - 1].time;
        return span <= 0f ? keys[next].color : Color.Lerp(keys[next - 1].color, keys[next].color, (time - keys[next - 1].time) / span);
    }

    private float EvaluateAlpha(float time)
    {
        var keys = _alphaKeys;
        if (keys.Length == 0) return 1f;
        if (time <= keys[0].time) return keys[0].alpha;
        if (time >= keys[^1].time) return keys[^1].alpha;
        var next = 1;
        while (keys[next].time < time) next++;
        var span = keys[next].time - keys[next - 1].time;
        if (span <= 0f) return keys[next].alpha;
        // With alpha 1 at 0.5 and 0 at 1, time 0.75 gives a span of 0.5, t of 0.5 and alpha 0.5.
        var t = (time - keys[next - 1].time) / span;
        return keys[next - 1].alpha + (keys[next].alpha - keys[next - 1].alpha) * t;
    }
}

public enum ParticleSystemGradientMode { Color, Gradient }

/// <summary>A particle colour that is one colour or a gradient over the particle's life.</summary>
public struct MinMaxGradient
{
    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemGradientMode.Color;
        this.color = color;
    }

    public MinMaxGradient(Gradient gradient)
    {
        mode = ParticleSystemGradientMode.Gradient;
        this.gradient = gradient;
        // White is what Evaluate falls back to when the gradient is null.
        color = new Color(1, 1, 1, 1);
    }

    public ParticleSystemGradientMode mode { get; set; }
    public Color color { get; set; }
    public Gradient? gradient { get; set; }

    public readonly Color Evaluate(float time) =>
        mode == ParticleSystemGradientMode.Gradient && gradient is not null ? gradient.Evaluate(time) : color;
}
