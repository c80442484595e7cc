using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>One key of an alpha gradient: the alpha and its place on the particle's lifetime (0 to 1).</summary>
public readonly record struct AlphaKey(float Alpha, float Time);

/// <summary>
/// A particle effect's alpha over lifetime as the engine writes it, 32 bytes. Mode 0 is one
/// alpha, <see cref="alpha"/>, for the whole lifetime; any other mode gives <see cref="count"/>
/// keys in <see cref="alphas"/> and <see cref="times"/>. The arrays belong to the engine and are
/// read at once, never kept; a copy copies their addresses, never the floats.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 32)]
public unsafe struct sAlphaGradient
{
    /// <summary>More keys than any effect uses: a larger count is taken for damaged world data.</summary>
    public const int MaxKeys = 1024;

    [FieldOffset(0)] public int mode;
    [FieldOffset(4)] public int count;
    [FieldOffset(8)] public float alpha;
    // Carries nothing, but is a field so that every copy keeps the engine's 32 bytes.
    [FieldOffset(12)] private readonly int _padding;
    [FieldOffset(16)] public float* alphas;
    [FieldOffset(24)] public float* times;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding14sAlphaGradientC2EPKfS4_fii";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding14sAlphaGradientC2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Built by the engine's own constructor, in place; the arrays are referenced, not copied.</summary>
    public sAlphaGradient(float* alphas, float* times, float alpha, int count, int mode)
    {
        this = default;
        var ctor = (delegate* unmanaged<sAlphaGradient*, float*, float*, float, int, int, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sAlphaGradient* self = &this)
            ctor(self, alphas, times, alpha, count, mode);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sAlphaGradient(sAlphaGradient other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sAlphaGradient*, sAlphaGradient*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sAlphaGradient* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sAlphaGradient nativeInstance => this;

    public static sAlphaGradient createInstance(nint address) => RecordMemory.Read<sAlphaGradient>(address);

    public static sAlphaGradient createInstance(sAlphaGradient raw) => raw;

    /// <summary>
    /// The keys in array order; none for a single-alpha gradient (mode 0). The count and the
    /// arrays come from world data, so they are checked before any engine memory is read.
    /// </summary>
    /// <exception cref="InvalidDataException">The count is negative or above <see cref="MaxKeys"/>, or an array is missing.</exception>
    public readonly AlphaKey[] ReadKeys()
    {
        if (mode == 0)
            return [];
        RecordCheck.Count("alpha gradient", count, MaxKeys);
        if (count == 0)
            return [];
        RecordCheck.Array("alpha gradient", nameof(alphas), alphas);
        RecordCheck.Array("alpha gradient", nameof(times), times);
        var keys = new AlphaKey[count];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = new AlphaKey(alphas[i], times[i]);
        return keys;
    }
}
