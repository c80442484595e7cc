using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>Four floats as the engine passes them (tangents, packed parameters). 4 floats, no padding.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct sVector4
{
    public float x;
    public float y;
    public float z;
    public float w;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding8sVector4C2Effff";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding8sVector4C2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Built by the engine's own constructor, in place.</summary>
    public sVector4(float x, float y, float z, float w)
    {
        this = default;
        var ctor = (delegate* unmanaged<sVector4*, float, float, float, float, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sVector4* self = &this)
            ctor(self, x, y, z, w);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sVector4(sVector4 other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sVector4*, sVector4*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sVector4* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sVector4 nativeInstance => this;

    public static sVector4 createInstance(nint address) => RecordMemory.Read<sVector4>(address);

    public static sVector4 createInstance(sVector4 raw) => raw;
}
