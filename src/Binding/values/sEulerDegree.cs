using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>A rotation as Euler angles in degrees, as the engine passes it. 3 floats, no padding.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct sEulerDegree
{
    public float x;
    public float y;
    public float z;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding12sEulerDegreeC2Efff";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding12sEulerDegreeC2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Built by the engine's own constructor, in place.</summary>
    public sEulerDegree(float x, float y, float z)
    {
        this = default;
        var ctor = (delegate* unmanaged<sEulerDegree*, float, float, float, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sEulerDegree* self = &this)
            ctor(self, x, y, z);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sEulerDegree(sEulerDegree other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sEulerDegree*, sEulerDegree*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sEulerDegree* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sEulerDegree nativeInstance => this;

    public static sEulerDegree createInstance(nint address) => RecordMemory.Read<sEulerDegree>(address);

    public static sEulerDegree createInstance(sEulerDegree raw) => raw;
}
