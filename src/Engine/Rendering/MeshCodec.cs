/*
 * Turns a Mesh into a byte array and back. Encode and Decode go through the same fields in the
 * same order, so a change to one side needs the matching change in the other. Encode reads the
 * mesh through its Read spans; Decode pulls each field through SpanReader, whose position only
 * moves forward, and hands the resulting arrays to a new Mesh. Positions, normals, UV channel 0,
 * colours and indices are carried, while the bounds are not stored but recomputed when Decode
 * adopts the positions.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// The mesh file of the content: little-endian, the magic "WMSH", a 16-bit version (1), the vertex count (32-bit),
/// one byte of attribute flags (<see cref="Normals"/>, <see cref="Uvs"/>, <see cref="Colors"/>), the positions
/// (three floats each), then each flagged attribute in flag order (normals three floats, UVs two, colours four),
/// the submesh count (16-bit) and per submesh its index count (32-bit) and its indices (32-bit). Every submesh is a
/// triangle list. Counts are bounded so that a hostile file cannot make the reader allocate without limit.
/// </summary>
public static class MeshCodec
{
    public const string Magic = "WMSH";
    public const ushort Version = 1;
    /// <summary>
    /// 4,194,304, applied by Count to the vertex count and to each submesh's index count. The
    /// widest element is a colour at 16 bytes, so the largest byte size computed below is
    /// 67,108,864, well inside an int.
    /// </summary>
    public const int MaxCount = 1 << 22;
    /// <summary>
    /// Each flag is a separate bit, so they combine: normals with colours gives 5. Decode's mask
    /// lists the known flags and must grow with them.
    /// </summary>
    public const byte Normals = 1;
    public const byte Uvs = 2;
    public const byte Colors = 4;

    /// <summary>
    /// Magic, version, vertex count and flags, 11 bytes together.
    /// </summary>
    private const int HeaderSize = 4 + 2 + 4 + 1;

    /// <summary>
    /// A mesh whose CPU copy was dropped makes the Read calls throw. A mesh of three vertices with
    /// normals and one triangle takes 11 + 36 + 36 + 2 + 4 + 12 = 101 bytes.
    /// </summary>
    public static byte[] Encode(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var flags = FlagsOf(mesh);
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            // Written as raw bytes because BinaryWriter puts a length prefix before a string,
            // which would shift every later field.
            writer.Write(Encoding.ASCII.GetBytes(Magic));
            writer.Write(Version);
            writer.Write(mesh.vertexCount);
            writer.Write(flags);
            foreach (var p in mesh.ReadVertices())
                Write(writer, p);
            if ((flags & Normals) != 0)
                foreach (var n in mesh.ReadNormals())
                    Write(writer, n);
            if ((flags & Uvs) != 0)
                foreach (var uv in mesh.ReadUv())
                {
                    writer.Write(uv.X);
                    writer.Write(uv.Y);
                }
            if ((flags & Colors) != 0)
                foreach (var c in mesh.ReadColors())
                {
                    writer.Write(c.r);
                    writer.Write(c.g);
                    writer.Write(c.b);
                    writer.Write(c.a);
                }
            // The field has 16 bits; checked throws above 65,535 submeshes, where a plain cast of
            // 65,536 would silently write 0.
            writer.Write(checked((ushort)mesh.subMeshCount));
            for (var s = 0; s < mesh.subMeshCount; s++)
            {
                var indices = mesh.ReadIndices(s);
                writer.Write(indices.Length);
                foreach (var index in indices)
                    writer.Write(index);
            }
        }
        return stream.ToArray();
    }

    /// <summary>The mesh in <paramref name="data"/>; anything malformed is an <see cref="InvalidDataException"/> saying what.</summary>
    public static Mesh Decode(ReadOnlySpan<byte> data)
    {
        var reader = new SpanReader(data);
        // The length test comes first so that the slice cannot run past short data; it also
        // guarantees that the skip and the three header reads below have their bytes.
        if (data.Length < HeaderSize || !data[..4].SequenceEqual("WMSH"u8))
            throw new InvalidDataException("The mesh data does not start with the magic \"WMSH\".");
        reader.Skip(4);
        var version = reader.UInt16("version");
        if (version != Version)
            throw new InvalidDataException($"The mesh data has version {version}; version {Version} is read.");
        var vertexCount = reader.Count("vertex count");
        var flags = reader.Byte("attribute flags");
        // An unknown bit is refused because its data would have an unknown size, and everything
        // after it would be read from the wrong place.
        if ((flags & ~(Normals | Uvs | Colors)) != 0)
            throw new InvalidDataException($"The mesh data has unknown attribute flags 0x{flags:X2}.");
        var mesh = new Mesh();
        // Positions go in first: they set the mesh's vertex count, which the attributes adopted
        // next are checked against.
        mesh.AdoptVertices(reader.Vector3s(vertexCount, "positions"));
        if ((flags & Normals) != 0)
            mesh.AdoptNormals(reader.Vector3s(vertexCount, "normals"));
        if ((flags & Uvs) != 0)
            mesh.AdoptUv(reader.Vector2s(vertexCount, "UVs"));
        if ((flags & Colors) != 0)
            mesh.colors = reader.Colors(vertexCount, "colours");
        var subMeshCount = reader.UInt16("submesh count");
        for (var s = 0; s < subMeshCount; s++)
            mesh.AdoptIndices(reader.Indices(vertexCount, s), MeshTopology.Triangles, s);
        // Leftover bytes mean the counts and the data disagree, so the mesh is rejected even
        // though every field could be read.
        if (!reader.AtEnd)
            throw new InvalidDataException($"The mesh data has {reader.Remaining} bytes after its last submesh.");
        return mesh;
    }

    private static byte FlagsOf(Mesh mesh)
    {
        var count = mesh.vertexCount;
        byte flags = 0;
        // An empty mesh has attribute arrays of length 0, equal to its count; the test for more
        // than 0 keeps its flags at 0.
        if (count > 0 && mesh.ReadNormals().Length == count) flags |= Normals;
        if (count > 0 && mesh.ReadUv().Length == count) flags |= Uvs;
        if (count > 0 && mesh.ReadColors().Length == count) flags |= Colors;
        return flags;
    }

    private static void Write(BinaryWriter writer, Vector3 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
        writer.Write(v.Z);
    }

    /// <summary>Reads forward through the data, naming the field that the data ends inside.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        /// <summary>
        /// Offset of the next unread byte. The reader is a struct, so a copy passed by value would
        /// advance without moving this one.
        /// </summary>
        private int _at;

        public readonly bool AtEnd => _at == _data.Length;

        public readonly int Remaining => _data.Length - _at;

        public void Skip(int count) => _at += count;

        public byte Byte(string field) => Take(1, field)[0];

        public ushort UInt16(string field) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, field));

        public int Count(string field)
        {
            // Read unsigned so that FF FF FF FF is 4,294,967,295 and fails the limit, instead of
            // becoming -1 and passing it.
            var value = BinaryPrimitives.ReadUInt32LittleEndian(Take(4, field));
            if (value > MaxCount)
                throw new InvalidDataException($"The mesh data's {field} {value} is over the limit of {MaxCount}.");
            return (int)value;
        }

        public Vector3[] Vector3s(int count, string field)
        {
            // Take runs before the array is created, so a large count in short data throws without
            // allocating for it.
            var bytes = Take(count * 12, field);
            var values = new Vector3[count];
            for (var i = 0; i < count; i++)
                values[i] = new Vector3(Float(bytes, i * 12), Float(bytes, i * 12 + 4), Float(bytes, i * 12 + 8));
            return values;
        }

        public Vector2[] Vector2s(int count, string field)
        {
            var bytes = Take(count * 8, field);
            var values = new Vector2[count];
            for (var i = 0; i < count; i++)
                values[i] = new Vector2(Float(bytes, i * 8), Float(bytes, i * 8 + 4));
            return values;
        }

        public Color[] Colors(int count, string field)
        {
            var bytes = Take(count * 16, field);
            var values = new Color[count];
            for (var i = 0; i < count; i++)
                values[i] = new Color(Float(bytes, i * 16), Float(bytes, i * 16 + 4), Float(bytes, i * 16 + 8), Float(bytes, i * 16 + 12));
            return values;
        }

        public int[] Indices(int vertexCount, int subMesh)
        {
            var count = Count($"index count of submesh {subMesh}");
            // Zero passes, giving an empty submesh.
            if (count % 3 != 0)
                throw new InvalidDataException($"Submesh {subMesh} of the mesh data has {count} indices, not a whole number of triangles.");
            var bytes = Take(count * 4, $"indices of submesh {subMesh}");
            var indices = new int[count];
            for (var i = 0; i < count; i++)
            {
                var index = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(i * 4)..]);
                // Compared unsigned, so one test covers values that would be negative as an int,
                // and the cast below loses nothing. With no vertices every index fails, leaving
                // only empty submeshes valid.
                if (index >= (uint)vertexCount)
                    throw new InvalidDataException($"Index {index} at position {i} of submesh {subMesh} is not below the vertex count {vertexCount}.");
                indices[i] = (int)index;
            }
            return indices;
        }

        private ReadOnlySpan<byte> Take(int count, string field)
        {
            // Compares with what remains rather than adding to the position; a failed call leaves
            // the position where it was.
            if (count > _data.Length - _at)
                throw new InvalidDataException($"The mesh data ends inside its {field}.");
            var taken = _data.Slice(_at, count);
            _at += count;
            return taken;
        }

        private static float Float(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
    }
}
