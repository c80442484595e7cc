namespace Engine.Particles;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A value over time through keys, Hermite-interpolated between neighbours with their tangents and held flat
/// before the first and after the last key. Keys are kept sorted by time; a curve without keys reads 0.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys) => _keys = Sorted(keys);

    /// <summary>A copy of the keys, ordered by time.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value);
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[^1].time) return keys[^1].value;
        var next = 1;
        while (keys[next].time < time) next++;
        ref readonly var a = ref keys[next - 1];
        ref readonly var b = ref keys[next];
        var span = b.time - a.time;
        if (span <= 0f) return b.value;
        var t = (time - a.time) / span;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * span * a.outTangent +
            (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * span * b.inTangent;
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var copy = (Keyframe[])keys.Clone();
        // Stable, so keys at one time keep their given order.
        var order = Enumerable.Range(0, copy.Length).ToArray();
        Array.Sort(order, (x, y) => copy[x].time != copy[y].time ? copy[x].time.CompareTo(copy[y].time) : x.CompareTo(y));
        return [.. order.Select(i => copy[i])];
    }
}
