using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>
/// A per-axis particle curve as the engine passes it: one mode shared by the axes
/// X and Y, each with its own constants, count and key arrays. Read an axis through
/// its <c>curve</c> view, which applies the <see cref="sMinMaxCurve"/> rules; the arrays
/// belong to the engine and are read at once, never kept.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 72)]
public unsafe struct sMinMaxCurveVector2
{
    [FieldOffset(0)] public int mode;
    [FieldOffset(4)] public int valueCountX;
    [FieldOffset(8)] public float minX;
    [FieldOffset(12)] public float maxX;
    [FieldOffset(16)] public float multiplyX;
    [FieldOffset(24)] public float* valuesX;
    [FieldOffset(32)] public float* timesX;
    [FieldOffset(40)] public int valueCountY;
    [FieldOffset(44)] public float minY;
    [FieldOffset(48)] public float maxY;
    [FieldOffset(52)] public float multiplyY;
    [FieldOffset(56)] public float* valuesY;
    [FieldOffset(64)] public float* timesY;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding19sMinMaxCurveVector2C2ENS1_12sMinMaxCurveES3_";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding19sMinMaxCurveVector2C2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Built by the engine's own constructor, in place; the engine takes the shared mode from x.</summary>
    public sMinMaxCurveVector2(sMinMaxCurve x, sMinMaxCurve y)
    {
        this = default;
        var ctor = (delegate* unmanaged<sMinMaxCurveVector2*, sMinMaxCurve, sMinMaxCurve, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sMinMaxCurveVector2* self = &this)
            ctor(self, x, y);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sMinMaxCurveVector2(sMinMaxCurveVector2 other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sMinMaxCurveVector2*, sMinMaxCurveVector2*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sMinMaxCurveVector2* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sMinMaxCurveVector2 nativeInstance => this;

    public static sMinMaxCurveVector2 createInstance(nint address) => RecordMemory.Read<sMinMaxCurveVector2>(address);

    public static sMinMaxCurveVector2 createInstance(sMinMaxCurveVector2 raw) => raw;

    /// <summary>Axis X as a single curve under the shared mode.</summary>
    public readonly sMinMaxCurve curveX => new()
    {
        mode = this.mode,
        valueCount = this.valueCountX,
        min = this.minX,
        max = this.maxX,
        multiplyY = this.multiplyX,
        values = this.valuesX,
        times = this.timesX,
    };

    /// <summary>Axis Y as a single curve under the shared mode.</summary>
    public readonly sMinMaxCurve curveY => new()
    {
        mode = this.mode,
        valueCount = this.valueCountY,
        min = this.minY,
        max = this.maxY,
        multiplyY = this.multiplyY,
        values = this.valuesY,
        times = this.timesY,
    };
}
