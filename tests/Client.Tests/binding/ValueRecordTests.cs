/*
 * Checks that the managed value records match the engine's memory layout and convert correctly to
 * System.Numerics and Engine types. Layout comes first, because Element and the pointer casts in
 * the guid test treat a record as a plain run of four-byte fields. Later tests cover conversion,
 * guid equality and text, copying from raw memory, and the native constructors. Records under test
 * are often filled field by field from default, so a conversion is checked without relying on
 * those constructors.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Engine;

namespace Client.Tests.Binding;

public unsafe class ValueRecordTests
{
    /// <summary>
    /// Maps each record to its field names in the engine's order; a name's position in the array
    /// gives its expected offset, position times four.
    /// </summary>
    public static readonly TheoryData<Type, string[]> PlainLayouts = new()
    {
        { typeof(sVector2), ["x", "y"] },
        { typeof(sVector3), ["x", "y", "z"] },
        { typeof(sVector4), ["x", "y", "z", "w"] },
        { typeof(sEulerDegree), ["x", "y", "z"] },
        { typeof(sQuaternion), ["x", "y", "z", "w"] },
        { typeof(sColor), ["r", "g", "b", "a"] },
        { typeof(sGuid), ["m_data0", "m_data1", "m_data2", "m_data3"] },
        { typeof(sMatrix4x4), Enumerable.Range(0, 16).Select(i => $"m_data{i:00}").ToArray() },
    };

    // Every plain record is its fields, four bytes each, in the engine's order.
    [Theory]
    [MemberData(nameof(PlainLayouts))]
    public void Plain_records_are_packed_four_byte_fields_in_engine_order(Type record, string[] fields)
    {
        // Marshal gives the size after marshalling and Unsafe.SizeOf the size in managed memory.
        // Both must agree, since records are also reached through raw pointers: sMatrix4x4, for
        // example, is 16 fields and 64 bytes either way.
        Assert.Equal(4 * fields.Length, Marshal.SizeOf(record));
        Assert.Equal(4 * fields.Length, ManagedSize(record));
        for (var i = 0; i < fields.Length; i++)
            Assert.Equal(4 * i, (int)Marshal.OffsetOf(record, fields[i]));
    }

    /// <summary>
    /// Unsafe.SizeOf takes its type as a generic argument, so a type known only at run time has to
    /// go through reflection.
    /// </summary>
    internal static int ManagedSize(Type record) =>
        (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(record).Invoke(null, null)!;

    /// <summary>
    /// Indexes the sixteen fields as if they were an array starting at m_data00. This holds only
    /// while the fields are packed in order, and i must stay within 0 to 15.
    /// </summary>
    private static ref float Element(ref sMatrix4x4 m, int i) => ref Unsafe.Add(ref m.m_data00, i);

    [Fact]
    public void Matrix_convert_puts_element_i_at_row_i_div_4_column_i_mod_4()
    {
        var m = default(sMatrix4x4);
        for (var i = 0; i < 16; i++)
            Element(ref m, i) = i + 1;

        var converted = m.convert();

        // For i = 6 the element holds 7 and must land at row 1, column 2.
        for (var i = 0; i < 16; i++)
            Assert.Equal(i + 1, converted[i / 4, i % 4]);
    }

    [Fact]
    public void Matrix_translation_of_the_engine_moves_points_in_system_numerics()
    {
        var m = default(sMatrix4x4);
        // Elements 0, 5, 10 and 15 are the diagonal, so this is the identity.
        m.m_data00 = m.m_data05 = m.m_data10 = m.m_data15 = 1;
        Assert.Equal(Matrix4x4.Identity, m.convert());

        (m.m_data12, m.m_data13, m.m_data14) = (1, 2, 3);
        // Elements 12 to 14 become row 3, columns 0 to 2, where System.Numerics keeps the
        // translation because it multiplies row vectors from the left.
        var converted = m.convert();

        Assert.Equal(new Vector3(1, 2, 3), converted.Translation);
        Assert.Equal(new Vector3(1, 2, 3), Vector3.Transform(Vector3.Zero, converted));
    }

    [Fact]
    public void Matrix_set_is_the_inverse_of_convert()
    {
        var source = new Matrix4x4();
        for (var i = 0; i < 16; i++)
            source[i / 4, i % 4] = 10 + i;

        var m = default(sMatrix4x4);
        m.set(source);

        for (var i = 0; i < 16; i++)
            Assert.Equal(10 + i, Element(ref m, i));
        Assert.Equal(source, m.convert());

        m.set(Matrix4x4.CreateTranslation(4, 5, 6));
        // The translation must be in elements 12 to 14; a transposed copy would put the 4 in
        // m_data03 instead.
        Assert.Equal((4f, 5f, 6f, 0f), (m.m_data12, m.m_data13, m.m_data14, m.m_data03));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 2f)]
    [InlineData(1f, -2f, 3f, -4f)]
    public void Quaternion_converts_without_normalising(float x, float y, float z, float w)
    {
        var q = default(sQuaternion);
        (q.x, q.y, q.z, q.w) = (x, y, z, w);

        // The zero quaternion and those of other lengths must pass through unchanged; normalising
        // would turn (0, 0, 0, 2) into (0, 0, 0, 1).
        Assert.Equal(new Quaternion(x, y, z, w), q.convert());
    }

    [Fact]
    public void Colour_and_vector_convert_exactly()
    {
        var c = default(sColor);
        (c.r, c.g, c.b, c.a) = (2f, -1f, 0.5f, 0f);
        var v = default(sVector3);
        (v.x, v.y, v.z) = (1.5f, -2f, 1e30f);

        // Components outside 0 to 1 are kept, not clamped.
        Assert.Equal(new Color(2f, -1f, 0.5f, 0f), c.convert());
        Assert.Equal(new Vector3(1.5f, -2f, 1e30f), v.convert());
    }

    private static sGuid Guid(uint a, uint b, uint c, uint d)
    {
        var g = default(sGuid);
        (g.m_data0, g.m_data1, g.m_data2, g.m_data3) = (a, b, c, d);
        return g;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Guid_differing_in_any_word_is_a_different_object(int word)
    {
        var a = Guid(1, 2, 3, 4);
        // Flips one bit in a single word of the copy: word 0 goes from 1 to 0x101. Equality
        // therefore has to compare that word, and the theory runs this for all four.
        var b = a;
        ((uint*)&b)[word] ^= 0x100;

        Assert.True(a == Guid(1, 2, 3, 4));
        Assert.Equal(a.GetHashCode(), Guid(1, 2, 3, 4).GetHashCode());
        Assert.False(a == b);
        Assert.True(a != b);
        Assert.False(a.Equals((object)b));
        Assert.False(b.IsNone);

        // With a single non-zero word the guid is not None, so IsNone must look at all four words.
        var onlyThisWord = default(sGuid);
        ((uint*)&onlyThisWord)[word] = 1;
        Assert.False(onlyThisWord.IsNone);
    }

    [Fact]
    public void Guid_hash_none_and_text()
    {
        // The words are separate powers of two, so the xor is 15 and a word left out would clear
        // its bit.
        Assert.Equal(1 ^ 2 ^ 4 ^ 8, Guid(1, 2, 4, 8).GetHashCode());
        // The hash wraps to a negative int instead of throwing on overflow.
        Assert.Equal(-1, Guid(0xFFFFFFFF, 0, 0, 0).GetHashCode());

        Assert.True(sGuid.None.IsNone);
        Assert.True(default(sGuid) == sGuid.None);
        // Each word prints as eight lowercase hex digits with leading zeros, so 10 becomes
        // 0000000a.
        Assert.Equal("0000000a-00000000-deadbeef-00000001", Guid(10, 0, 0xDEADBEEF, 1).ToString());
    }

    [Fact]
    public void CreateInstance_copies_from_unaligned_memory_and_refuses_null()
    {
        // The matrix takes 64 bytes; the extra one lets the data start at offset 1, which is not a
        // multiple of four.
        var bytes = new byte[65];
        for (var i = 0; i < 16; i++)
            BitConverter.TryWriteBytes(bytes.AsSpan(1 + 4 * i), i + 0.5f);

        sMatrix4x4 m;
        fixed (byte* p = bytes)
            m = sMatrix4x4.createInstance((nint)(p + 1));
        // Wiping the source after the call shows that the record holds its own copy and doesn't
        // refer to the buffer.
        bytes.AsSpan().Clear();

        for (var i = 0; i < 16; i++)
            Assert.Equal(i + 0.5f, Element(ref m, i));
        Assert.Throws<ArgumentNullException>(() => sGuid.createInstance(0));
        Assert.Throws<ArgumentNullException>(() => sVector3.createInstance(0));
    }

    // The records below reach the engine through these exported names.
    public static readonly Type[] NativeRecords =
    [
        typeof(sVector2), typeof(sVector3), typeof(sVector4), typeof(sEulerDegree), typeof(sQuaternion),
        typeof(sColor), typeof(sGuid), typeof(sMatrix4x4), typeof(sMinMaxCurve), typeof(sMinMaxCurveVector2),
        typeof(sMinMaxCurveVector3), typeof(sColorGradient), typeof(sGradientColorKey),
    ];

    [Fact]
    public void Every_exported_name_is_provided_by_the_library_and_used_once()
    {
        // Collects the export names by reflection from each record's non-public constants, so a
        // newly added constructor changes the count below and has to be accounted for.
        var names = NativeRecords
            .SelectMany(t => t.GetFields(BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.Name.StartsWith("native_", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

        // Six value constructors, thirteen copy constructors, five curve and gradient constructors.
        Assert.Equal(6 + 13 + 5, names.Count);
        // A repeated name would mean that two constructors call the same export.
        Assert.Equal(names.Count, names.Distinct().Count());
        var library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "libbinding.so"));
        Assert.All(names, name => Assert.True(NativeLibrary.TryGetExport(library, name, out _), name));
    }

    [Fact]
    public void Engine_value_constructors_fill_the_fields_in_order()
    {
        // The values within each record differ, so swapped arguments would show up in the
        // comparison.
        var v2 = new sVector2(1, 2);
        var v3 = new sVector3(1, 2, 3);
        var v4 = new sVector4(1, 2, 3, 4);
        var e = new sEulerDegree(90, -45, 180);
        var q = new sQuaternion(0.1f, 0.2f, 0.3f, 0.4f);
        var c = new sColor(2, -1, 0.5f, 0);

        Assert.Equal((1f, 2f), (v2.x, v2.y));
        Assert.Equal((1f, 2f, 3f), (v3.x, v3.y, v3.z));
        Assert.Equal((1f, 2f, 3f, 4f), (v4.x, v4.y, v4.z, v4.w));
        Assert.Equal((90f, -45f, 180f), (e.x, e.y, e.z));
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.4f), (q.x, q.y, q.z, q.w));
        Assert.Equal((2f, -1f, 0.5f, 0f), (c.r, c.g, c.b, c.a));
    }

    [Fact]
    public void Engine_copy_constructors_copy_every_field()
    {
        var v2 = default(sVector2);
        (v2.x, v2.y) = (1, 2);
        var v3 = default(sVector3);
        (v3.x, v3.y, v3.z) = (1, 2, 3);
        var v4 = default(sVector4);
        (v4.x, v4.y, v4.z, v4.w) = (1, 2, 3, 4);
        var e = default(sEulerDegree);
        (e.x, e.y, e.z) = (90, -45, 180);
        var q = default(sQuaternion);
        (q.x, q.y, q.z, q.w) = (1, 2, 3, 4);
        var c = default(sColor);
        (c.r, c.g, c.b, c.a) = (2, -1, 0.5f, 0);
        var g = Guid(1, 2, 0xDEADBEEF, 4);
        var m = default(sMatrix4x4);
        // Multiples of 1.25 up to 18.75 are exact in a float and differ per element, so a skipped
        // or misplaced element is noticed.
        for (var i = 0; i < 16; i++)
            Element(ref m, i) = i * 1.25f;

        Assert.Equal(v2, new sVector2(v2));
        Assert.Equal(v3, new sVector3(v3));
        Assert.Equal(v4, new sVector4(v4));
        Assert.Equal(e, new sEulerDegree(e));
        Assert.Equal(q, new sQuaternion(q));
        Assert.Equal(c, new sColor(c));
        Assert.Equal(g, new sGuid(g));
        Assert.Equal(m, new sMatrix4x4(m));
    }
}
