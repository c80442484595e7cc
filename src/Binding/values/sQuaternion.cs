using System.Numerics;
using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>A rotation as the engine passes it. 4 floats, no padding.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct sQuaternion
{
    public float x;
    public float y;
    public float z;
    public float w;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding11sQuaternionC2Effff";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding11sQuaternionC2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Built by the engine's own constructor, in place.</summary>
    public sQuaternion(float x, float y, float z, float w)
    {
        this = default;
        var ctor = (delegate* unmanaged<sQuaternion*, float, float, float, float, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sQuaternion* self = &this)
            ctor(self, x, y, z, w);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sQuaternion(sQuaternion other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sQuaternion*, sQuaternion*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sQuaternion* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sQuaternion nativeInstance => this;

    public static sQuaternion createInstance(nint address) => RecordMemory.Read<sQuaternion>(address);

    public static sQuaternion createInstance(sQuaternion raw) => raw;

    // Not normalised: the rotation arrives exactly as the engine holds it, and
    // normalising the all-zero record would turn it into NaNs.
    public readonly Quaternion convert() => new(x, y, z, w);
}
