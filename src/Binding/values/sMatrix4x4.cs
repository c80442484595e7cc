using System.Numerics;
using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>
/// A 4x4 transform as the engine passes it: sixteen floats, element i at row i % 4,
/// column i / 4 of a matrix that multiplies column vectors (translation in 12..14).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct sMatrix4x4
{
    public float m_data00;
    public float m_data01;
    public float m_data02;
    public float m_data03;
    public float m_data04;
    public float m_data05;
    public float m_data06;
    public float m_data07;
    public float m_data08;
    public float m_data09;
    public float m_data10;
    public float m_data11;
    public float m_data12;
    public float m_data13;
    public float m_data14;
    public float m_data15;

    private const string native_copyCtor = "_ZN6vantor7sandbox7binding10sMatrix4x4C2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sMatrix4x4(sMatrix4x4 other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sMatrix4x4*, sMatrix4x4*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sMatrix4x4* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sMatrix4x4 nativeInstance => this;

    public static sMatrix4x4 createInstance(nint address) => RecordMemory.Read<sMatrix4x4>(address);

    public static sMatrix4x4 createInstance(sMatrix4x4 raw) => raw;

    // System.Numerics multiplies row vectors (translation in M41..M43), so it holds the
    // transpose of the engine's matrix: engine element i lands at [row i / 4, column i % 4].
    // Matrix4x4's constructor takes its elements row by row, which makes that the
    // engine's elements in storage order.
    public readonly Matrix4x4 convert() => new(
        m_data00, m_data01, m_data02, m_data03,
        m_data04, m_data05, m_data06, m_data07,
        m_data08, m_data09, m_data10, m_data11,
        m_data12, m_data13, m_data14, m_data15);

    /// <summary>The inverse of <see cref="convert"/>: element i from [row i / 4, column i % 4].</summary>
    public void set(Matrix4x4 m)
    {
        m_data00 = m.M11;
        m_data01 = m.M12;
        m_data02 = m.M13;
        m_data03 = m.M14;
        m_data04 = m.M21;
        m_data05 = m.M22;
        m_data06 = m.M23;
        m_data07 = m.M24;
        m_data08 = m.M31;
        m_data09 = m.M32;
        m_data10 = m.M33;
        m_data11 = m.M34;
        m_data12 = m.M41;
        m_data13 = m.M42;
        m_data14 = m.M43;
        m_data15 = m.M44;
    }
}
