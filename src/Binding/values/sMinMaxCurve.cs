namespace vantor.sandbox.binding;

/// <summary>
/// A particle curve as the engine passes it. In mode 0 only <see cref="min"/> and
/// <see cref="max"/> count and the arrays may be unset; any other mode describes
/// <see cref="valueCount"/> keys in <see cref="values"/> and <see cref="times"/>.
/// The arrays belong to the engine and live only as long as the call that handed
/// the record over, so they are read at once and never kept.
/// </summary>
public unsafe partial struct sMinMaxCurve
{
    /// <summary>
    /// The (min, max) pair of a constant curve (mode 0), read without touching the
    /// arrays, which the engine leaves unset then; false for a keyed curve.
    /// </summary>
    public readonly bool TryGetConstant(out float min, out float max)
    {
        if (mode != 0)
        {
            min = max = 0;
            return false;
        }
        min = this.min;
        max = this.max;
        return true;
    }

    /// <summary>The keys in array order; none for a constant curve or an empty one.</summary>
    public readonly CurveKey[] ReadKeys()
    {
        var count = KeyCount(mode, valueCount, values, times);
        if (count == 0)
            return [];
        var keys = new CurveKey[count];
        for (var i = 0; i < count; i++)
            keys[i] = new CurveKey(times[i], values[i]);
        return keys;
    }

    /// <summary>Appends the keys in array order to <paramref name="keys"/>; returns how many.</summary>
    public readonly int ReadKeys(List<CurveKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var count = KeyCount(mode, valueCount, values, times);
        keys.EnsureCapacity(keys.Count + count);
        for (var i = 0; i < count; i++)
            keys.Add(new CurveKey(times[i], values[i]));
        return count;
    }

    /// <summary>At most this many keys are read: the count is world data, and curves hold a handful.</summary>
    public const int MaxKeys = 1024;

    // A key exists only where both arrays do: a count without arrays is treated as
    // empty rather than dereferenced, since a fault there would take the process down.
    internal static int KeyCount(int mode, int count, float* values, float* times) =>
        mode != 0 && count > 0 && values != null && times != null ? Math.Min(count, MaxKeys) : 0;
}
