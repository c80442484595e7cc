using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>A 2D point or size as the engine passes it. 2 floats, no padding.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct sVector2
{
    public float x;
    public float y;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding8sVector2C2Eff";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding8sVector2C2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Built by the engine's own constructor, in place.</summary>
    public sVector2(float x, float y)
    {
        this = default;
        var ctor = (delegate* unmanaged<sVector2*, float, float, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sVector2* self = &this)
            ctor(self, x, y);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sVector2(sVector2 other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sVector2*, sVector2*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sVector2* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sVector2 nativeInstance => this;

    public static sVector2 createInstance(nint address) => RecordMemory.Read<sVector2>(address);

    public static sVector2 createInstance(sVector2 raw) => raw;
}
