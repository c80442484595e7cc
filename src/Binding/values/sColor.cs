using System.Runtime.InteropServices;
using Engine;

namespace vantor.sandbox.binding;

/// <summary>A linear colour as the engine passes it. 4 floats, no padding.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct sColor
{
    public float r;
    public float g;
    public float b;
    public float a;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding6sColorC2Effff";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding6sColorC2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Built by the engine's own constructor, in place.</summary>
    public sColor(float r, float g, float b, float a)
    {
        this = default;
        var ctor = (delegate* unmanaged<sColor*, float, float, float, float, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sColor* self = &this)
            ctor(self, r, g, b, a);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sColor(sColor other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sColor*, sColor*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sColor* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sColor nativeInstance => this;

    public static sColor createInstance(nint address) => RecordMemory.Read<sColor>(address);

    public static sColor createInstance(sColor raw) => raw;

    // Not clamped: HDR colours and negative light values pass through unchanged.
    public readonly Color convert() => new(r, g, b, a);
}
