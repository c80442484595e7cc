using Engine;

namespace vantor.sandbox.binding;

/// <summary>
/// A particle colour gradient as the engine passes it: <see cref="colorCount"/> entries
/// in parallel arrays of red, green, blue and time. A mode other than 0 makes them keys;
/// mode 0 is a single colour, element 0. The gradient carries no alpha, so every colour
/// read from it is opaque. The arrays belong to the engine and are read at once, never kept.
/// </summary>
public unsafe partial struct sColorGradient
{
    private static readonly Color s_white = new(1f, 1f, 1f, 1f);

    /// <summary>The keys in array order; none for a single-colour gradient or an empty one.</summary>
    public readonly GradientKey[] ReadKeys()
    {
        var count = KeyCount;
        if (count == 0)
            return [];
        var keys = new GradientKey[count];
        for (var i = 0; i < count; i++)
            keys[i] = new GradientKey(ColorAt(i), times[i]);
        return keys;
    }

    /// <summary>Appends the keys in array order to <paramref name="keys"/>; returns how many.</summary>
    public readonly int ReadKeys(List<GradientKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var count = KeyCount;
        keys.EnsureCapacity(keys.Count + count);
        for (var i = 0; i < count; i++)
            keys.Add(new GradientKey(ColorAt(i), times[i]));
        return count;
    }

    /// <summary>
    /// The colour of a single-colour gradient (mode 0): element 0. White when there is
    /// no element to read (no entries or unset arrays) and for a keyed gradient, whose
    /// colours are its keys.
    /// </summary>
    public readonly Color ReadColor() =>
        mode == 0 && colorCount > 0 && colorsR != null && colorsG != null && colorsB != null
            ? ColorAt(0)
            : s_white;

    // An entry count without the arrays behind it reads as empty rather than being
    // dereferenced, since a fault there would take the process down.
    private readonly int KeyCount =>
        mode != 0 && colorCount > 0 && colorsR != null && colorsG != null && colorsB != null && times != null
            ? Math.Min(colorCount, sMinMaxCurve.MaxKeys)
            : 0;

    private readonly Color ColorAt(int i) => new(colorsR[i], colorsG[i], colorsB[i], 1f);
}
