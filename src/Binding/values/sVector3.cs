using System.Numerics;
using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>A position, direction or scale as the engine passes it. 3 floats, no padding.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct sVector3
{
    public float x;
    public float y;
    public float z;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding8sVector3C2Efff";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding8sVector3C2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Built by the engine's own constructor, in place.</summary>
    public sVector3(float x, float y, float z)
    {
        this = default;
        var ctor = (delegate* unmanaged<sVector3*, float, float, float, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sVector3* self = &this)
            ctor(self, x, y, z);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sVector3(sVector3 other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sVector3*, sVector3*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sVector3* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sVector3 nativeInstance => this;

    public static sVector3 createInstance(nint address) => RecordMemory.Read<sVector3>(address);

    public static sVector3 createInstance(sVector3 raw) => raw;

    public readonly Vector3 convert() => new(x, y, z);
}
