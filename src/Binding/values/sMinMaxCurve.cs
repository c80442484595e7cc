using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>
/// A particle curve as the engine passes it. In mode 0 only <see cref="min"/> and
/// <see cref="max"/> count and the arrays may be unset; any other mode describes
/// <see cref="valueCount"/> keys in <see cref="values"/> and <see cref="times"/>.
/// The arrays belong to the engine and live only as long as the call that handed
/// the record over, so they are read at once and never kept.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 40)]
public unsafe struct sMinMaxCurve
{
    [FieldOffset(0)] public int mode;
    [FieldOffset(4)] public int valueCount;
    [FieldOffset(8)] public float min;
    [FieldOffset(12)] public float max;
    [FieldOffset(16)] public float multiplyY;
    [FieldOffset(24)] public float* values;
    [FieldOffset(32)] public float* times;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding12sMinMaxCurveC2EPKfS4_fffii";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding12sMinMaxCurveC2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Built by the engine's own constructor, in place; the arrays are referenced, not copied.</summary>
    public sMinMaxCurve(float* values, float* times, float min, float max, float multiplyY, int count, int mode)
    {
        this = default;
        var ctor = (delegate* unmanaged<sMinMaxCurve*, float*, float*, float, float, float, int, int, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sMinMaxCurve* self = &this)
            ctor(self, values, times, min, max, multiplyY, count, mode);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sMinMaxCurve(sMinMaxCurve other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sMinMaxCurve*, sMinMaxCurve*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sMinMaxCurve* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sMinMaxCurve nativeInstance => this;

    public static sMinMaxCurve createInstance(nint address) => RecordMemory.Read<sMinMaxCurve>(address);

    public static sMinMaxCurve createInstance(sMinMaxCurve raw) => raw;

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
