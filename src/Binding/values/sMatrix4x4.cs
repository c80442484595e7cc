using System.Numerics;

namespace vantor.sandbox.binding;

/// <summary>
/// A 4x4 transform as the engine passes it: sixteen floats, element i at row i % 4,
/// column i / 4 of a matrix that multiplies column vectors (translation in 12..14).
/// </summary>
public unsafe partial struct sMatrix4x4
{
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
