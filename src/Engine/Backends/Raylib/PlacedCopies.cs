using System.Numerics;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// Which faces a copy leaves out as it is written: those the material's culling turns away wherever the viewer
/// stands within <paramref name="margin"/> of <paramref name="viewer"/>; none with <see cref="CullMode.Off"/>.
/// </summary>
internal readonly record struct CopyCulling(CullMode cull, Vector3 viewer, float margin)
{
    public static readonly CopyCulling None = new(CullMode.Off, Vector3.Zero, 0);

    /// <summary>Front faces wind clockwise as seen, so the cross product of their edges points towards the viewer.</summary>
    public bool TurnsAway(Vector3 a, Vector3 b, Vector3 c)
    {
        if (cull == CullMode.Off) return false;
        var facing = Vector3.Cross(b - a, c - a);
        var length = facing.Length();
        if (length == 0) return true;
        var towardsViewer = Vector3.Dot(facing / length, viewer - a);
        return cull == CullMode.Back ? towardsViewer < -margin : towardsViewer > margin;
    }
}

/// <summary>
/// How a placement turns normals, as the programs turn a single draw's: the inverse transpose up to a positive
/// factor (the cofactors), which the fragment programs normalise away; a singular placement (a zero scale) keeps
/// the matrix itself, so that axis flattens instead of producing NaNs.
/// </summary>
internal readonly struct NormalPlacement
{
    private readonly Vector3 _x, _y, _z;
    private readonly Matrix4x4 _singular;
    private readonly bool _isSingular;

    public NormalPlacement(in Matrix4x4 m)
    {
        Vector3 r0 = new(m.M11, m.M12, m.M13), r1 = new(m.M21, m.M22, m.M23), r2 = new(m.M31, m.M32, m.M33);
        (_x, _y, _z) = (Vector3.Cross(r1, r2), Vector3.Cross(r2, r0), Vector3.Cross(r0, r1));
        var det = Vector3.Dot(r0, _x);
        (_isSingular, _singular) = (det == 0, m);
        if (det < 0) (_x, _y, _z) = (-_x, -_y, -_z);
    }

    public Vector3 Place(Vector3 normal) =>
        _isSingular ? Vector3.TransformNormal(normal, _singular) : normal.X * _x + normal.Y * _y + normal.Z * _z;
}

/// <summary>
/// Copies of meshes placed in the world, written one after another for a vertex array drawn without instancing: of
/// each copy only the vertices its kept triangles use (the software renderer works out every vertex in the span of
/// indices it draws at once, used or not), each with the copy's colour beside its own vertex colour. The arrays grow and are
/// kept, so writing the same amount again allocates nothing.
/// </summary>
internal sealed class PlacedCopies
{
    /// <summary>The vertices 16-bit indices reach.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private byte[] _colours = [];
    private Vector4[] _tints = [];
    private ushort[] _indices = [];
    /// <summary>
    /// The copy's vertices placed in the world and where each is written, valid where <see cref="_placedIn"/> and
    /// <see cref="_writtenIn"/> hold the number of the copy being written.
    /// </summary>
    private Vector3[] _placed = [];
    private int[] _placeOf = [];
    private int[] _placedIn = [];
    private int[] _writtenIn = [];
    /// <summary>Counts the copies written, so the marks of the last copy need no clearing; arrays made anew start it again.</summary>
    private int _copy;

    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }
    public ReadOnlySpan<Vector3> positions => _positions.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector3> normals => _normals.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector2> uv => _uv.AsSpan(0, vertexCount);
    /// <summary>The mesh's vertex colours, four bytes a vertex.</summary>
    public ReadOnlySpan<byte> colours => _colours.AsSpan(0, vertexCount * 4);
    /// <summary>The colour of the copy each vertex belongs to.</summary>
    public ReadOnlySpan<Vector4> tints => _tints.AsSpan(0, vertexCount);
    public ReadOnlySpan<ushort> indices => _indices.AsSpan(0, indexCount);

    public void Clear() => (vertexCount, indexCount) = (0, 0);

    /// <summary>Whether a copy of a mesh of <paramref name="meshVertices"/> still fits beside those written.</summary>
    public bool Fits(int meshVertices) => vertexCount + meshVertices <= MaxVertices;

    /// <summary>
    /// Writes a copy of the triangles <paramref name="indices"/> of a mesh's <paramref name="vertices"/> through
    /// <paramref name="matrix"/>, leaving out those <paramref name="culling"/> turns away; the caller has seen that it <see cref="Fits"/>.
    /// </summary>
    public void Add(VertexData vertices, ReadOnlySpan<int> indices, in Matrix4x4 matrix, Vector4 tint, in CopyCulling culling)
    {
        var (positions, normals, uv, colours) = (vertices.positions, vertices.normals, vertices.uv, vertices.colours);
        Reserve(positions.Length, indices.Length);
        var normalMatrix = new NormalPlacement(matrix);
        // A coarse level uses few of the mesh's vertices: only those its triangles name are placed.
        if (++_copy == int.MaxValue)
        {
            Array.Clear(_placedIn);
            Array.Clear(_writtenIn);
            _copy = 1;
        }
        var (first, used, written) = (vertexCount, 0, indexCount);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if (culling.TurnsAway(Placed(positions, indices[t], in matrix), Placed(positions, indices[t + 1], in matrix), Placed(positions, indices[t + 2], in matrix))) continue;
            for (var corner = t; corner < t + 3; corner++)
            {
                var v = indices[corner];
                if (_writtenIn[v] != _copy)
                {
                    _writtenIn[v] = _copy;
                    _placeOf[v] = used++;
                    var to = first + _placeOf[v];
                    _positions[to] = Placed(positions, v, in matrix);
                    _normals[to] = normalMatrix.Place(normals[v]);
                    _uv[to] = uv is null ? Vector2.Zero : uv[v];
                    _tints[to] = tint;
                    colours.AsSpan(v * 4, 4).CopyTo(_colours.AsSpan(to * 4, 4));
                }
                _indices[written++] = (ushort)(first + _placeOf[v]);
            }
        }
        (vertexCount, indexCount) = (first + used, written);
    }

    /// <summary>The mesh's vertex <paramref name="v"/> placed by the copy's matrix, worked out once a copy.</summary>
    private Vector3 Placed(ReadOnlySpan<Vector3> positions, int v, in Matrix4x4 matrix)
    {
        if (_placedIn[v] == _copy) return _placed[v];
        _placedIn[v] = _copy;
        return _placed[v] = Vector3.Transform(positions[v], matrix);
    }

    private void Reserve(int meshVertices, int meshIndices)
    {
        if (_placed.Length < meshVertices)
        {
            _placed = new Vector3[meshVertices];
            _placeOf = new int[meshVertices];
            _placedIn = new int[meshVertices];
            _writtenIn = new int[meshVertices];
            _copy = 0;
        }
        if (_positions.Length < vertexCount + meshVertices)
        {
            var size = Math.Min(MaxVertices, Math.Max(vertexCount + meshVertices, _positions.Length * 2));
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _uv, size);
            Array.Resize(ref _tints, size);
            Array.Resize(ref _colours, size * 4);
        }
        if (_indices.Length < indexCount + meshIndices) Array.Resize(ref _indices, Math.Max(indexCount + meshIndices, _indices.Length * 2));
    }
}
