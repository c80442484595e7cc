namespace vantor.sandbox.binding;

/// <summary>An engine object's identity: four 32-bit words; all zero means no object.</summary>
public unsafe partial struct sGuid : IEquatable<sGuid>
{
    public static readonly sGuid None = default;

    public readonly bool IsNone => (m_data0 | m_data1 | m_data2 | m_data3) == 0;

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
