using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>One colour key of a gradient as the engine passes it: a colour and its time.</summary>
[StructLayout(LayoutKind.Explicit, Size = 20)]
public unsafe struct sGradientColorKey
{
    [FieldOffset(0)] public sColor color;
    [FieldOffset(16)] public float time;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding17sGradientColorKeyC2ENS1_6sColorEf";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding17sGradientColorKeyC2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Built by the engine's own constructor, in place.</summary>
    public sGradientColorKey(sColor color, float time)
    {
        this = default;
        var ctor = (delegate* unmanaged<sGradientColorKey*, sColor, float, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sGradientColorKey* self = &this)
            ctor(self, color, time);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sGradientColorKey(sGradientColorKey other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sGradientColorKey*, sGradientColorKey*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sGradientColorKey* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sGradientColorKey nativeInstance => this;

    public static sGradientColorKey createInstance(nint address) => RecordMemory.Read<sGradientColorKey>(address);

    public static sGradientColorKey createInstance(sGradientColorKey raw) => raw;
}
