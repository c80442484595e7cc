using System.Runtime.InteropServices;
using Engine;

namespace vantor.sandbox.binding;

/// <summary>
/// A particle colour gradient as the engine passes it: <see cref="colorCount"/> entries
/// in parallel arrays of red, green, blue and time. A mode other than 0 makes them keys;
/// mode 0 is a single colour, element 0. The gradient carries no alpha, so every colour
/// read from it is opaque. The arrays belong to the engine and are read at once, never kept.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 40)]
public unsafe struct sColorGradient
{
    [FieldOffset(0)] public int mode;
    [FieldOffset(4)] public int colorCount;
    [FieldOffset(8)] public float* colorsR;
    [FieldOffset(16)] public float* colorsG;
    [FieldOffset(24)] public float* colorsB;
    [FieldOffset(32)] public float* times;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding14sColorGradientC2EPKfS4_S4_S4_ii";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding14sColorGradientC2ERKS2_";
    private static nint s_copyCtor;

    private static readonly Color s_white = new(1f, 1f, 1f, 1f);

    /// <summary>Built by the engine's own constructor, in place; the arrays are referenced, not copied.</summary>
    public sColorGradient(float* colorsR, float* colorsG, float* colorsB, float* times, int count, int mode)
    {
        this = default;
        var ctor = (delegate* unmanaged<sColorGradient*, float*, float*, float*, float*, int, int, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sColorGradient* self = &this)
            ctor(self, colorsR, colorsG, colorsB, times, count, mode);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sColorGradient(sColorGradient other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sColorGradient*, sColorGradient*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sColorGradient* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sColorGradient nativeInstance => this;

    public static sColorGradient createInstance(nint address) => RecordMemory.Read<sColorGradient>(address);

    public static sColorGradient createInstance(sColorGradient raw) => raw;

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
