using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>An engine object's identity: four 32-bit words; all zero means no object.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct sGuid : IEquatable<sGuid>
{
    public uint m_data0;
    public uint m_data1;
    public uint m_data2;
    public uint m_data3;

    public static readonly sGuid None = default;

    private const string native_copyCtor = "_ZN6vantor7sandbox7binding5sGuidC2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sGuid(sGuid other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sGuid*, sGuid*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sGuid* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sGuid nativeInstance => this;

    public readonly bool IsNone => (m_data0 | m_data1 | m_data2 | m_data3) == 0;

    public static sGuid createInstance(nint address) => RecordMemory.Read<sGuid>(address);

    public static sGuid createInstance(sGuid raw) => raw;

    public readonly bool Equals(sGuid other) =>
        m_data0 == other.m_data0 && m_data1 == other.m_data1 &&
        m_data2 == other.m_data2 && m_data3 == other.m_data3;

    public override readonly bool Equals(object? obj) => obj is sGuid other && Equals(other);

    // The words are already well mixed, so folding them is enough to spread them.
    public override readonly int GetHashCode() => unchecked((int)(m_data0 ^ m_data1 ^ m_data2 ^ m_data3));

    public static bool operator ==(sGuid left, sGuid right) => left.Equals(right);

    public static bool operator !=(sGuid left, sGuid right) => !left.Equals(right);

    public override readonly string ToString() => $"{m_data0:x8}-{m_data1:x8}-{m_data2:x8}-{m_data3:x8}";
}
