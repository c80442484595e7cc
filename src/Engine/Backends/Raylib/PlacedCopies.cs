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
}

/// <summary>
/// Each triangle of a mesh in the mesh's own space, for <see cref="PlacedCulling"/>: the cross product of its edges
/// (its facing, as long as twice its area) and that facing's dot with its first corner; a triangle with no area has
/// NaN there, which passes no comparison: every copy measures its placed facing, finds it empty and leaves it out.
/// </summary>
internal static class FacePlanes
{
    public static Vector4[] Of(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        var faces = new Vector4[indices.Length / 3];
        for (var t = 0; t < faces.Length; t++)
        {
            var a = positions[indices[3 * t]];
            var facing = Vector3.Cross(positions[indices[3 * t + 1]] - a, positions[indices[3 * t + 2]] - a);
            faces[t] = new Vector4(facing, facing == Vector3.Zero ? float.NaN : Vector3.Dot(facing, a));
        }
        return faces;
    }
}

/// <summary>
/// <see cref="CopyCulling"/> for one copy, tested on the mesh's <see cref="FacePlanes"/> without placing a corner.
/// Front faces wind clockwise as seen, so the placed facing (the placement's cofactors times the mesh's facing)
/// points towards the viewer; its dot with the way from a corner to the viewer equals the mesh's facing dotted with
/// the viewer brought into the mesh's space times the placement's determinant, less that determinant times the
/// face's own dot: the adjugate brings the viewer over, so nothing is divided.
/// </summary>
internal readonly struct PlacedCulling
{
    private readonly CullMode _cull;
    private readonly Cofactors _cofactors;
    /// <summary>The viewer in the mesh's space, times the determinant.</summary>
    private readonly Vector3 _viewer;
    private readonly float _marginSquared;

    public PlacedCulling(in CopyCulling culling, in Matrix4x4 m)
        : this(in culling, in m, new Cofactors(m))
    {
    }

    /// <param name="cofactors">Those of <paramref name="m"/>, for a caller that places the copy's normals with them too.</param>
    public PlacedCulling(in CopyCulling culling, in Matrix4x4 m, in Cofactors cofactors)
    {
        _cull = culling.cull;
        _cofactors = cofactors;
        var fromOrigin = culling.viewer - m.Translation;
        _viewer = new Vector3(Vector3.Dot(_cofactors.x, fromOrigin), Vector3.Dot(_cofactors.y, fromOrigin), Vector3.Dot(_cofactors.z, fromOrigin));
        _marginSquared = culling.margin * culling.margin;
    }

    public bool TurnsAway(Vector4 face)
    {
        if (_cull == CullMode.Off) return false;
        var facing = new Vector3(face.X, face.Y, face.Z);
        var towardsViewer = Vector3.Dot(facing, _viewer) - _cofactors.determinant * face.W;
        var away = _cull == CullMode.Back ? -towardsViewer : towardsViewer;
        // Only a flattening placement (or a face with no area of its own) leaves a face none placed; elsewhere the
        // placed facing is needed only to measure the margin against.
        if (away <= 0 && _cofactors.determinant != 0) return false;
        var lengthSquared = _cofactors.Place(facing).LengthSquared();
        return lengthSquared == 0 || away > 0 && away * away > _marginSquared * lengthSquared;
    }
}

/// <summary>
/// The cofactors of a placement's turning part, column by column: what a direction's x, y and z become when a
/// surface's facing is placed (its edges' cross product placed is this times the mesh's), and the determinant.
/// </summary>
internal readonly struct Cofactors
{
    public readonly Vector3 x, y, z;
    public readonly float determinant;

    public Cofactors(in Matrix4x4 m)
    {
        Vector3 r0 = new(m.M11, m.M12, m.M13), r1 = new(m.M21, m.M22, m.M23), r2 = new(m.M31, m.M32, m.M33);
        (x, y, z) = (Vector3.Cross(r1, r2), Vector3.Cross(r2, r0), Vector3.Cross(r0, r1));
        determinant = Vector3.Dot(r0, x);
    }

    public Vector3 Place(Vector3 direction) => direction.X * x + direction.Y * y + direction.Z * z;
}

/// <summary>
/// How a placement turns normals, as the programs turn a single draw's: the inverse transpose up to a positive
/// factor (the cofactors, turned round where the placement mirrors), which the fragment programs normalise away;
/// a singular placement (a zero scale) keeps the matrix itself, so that axis flattens instead of producing NaNs.
/// </summary>
internal readonly struct NormalPlacement(in Matrix4x4 m, in Cofactors cofactors)
{
    private readonly Cofactors _cofactors = cofactors;
    private readonly Matrix4x4 _matrix = m;

    public Vector3 Place(Vector3 normal) => _cofactors.determinant switch
    {
        0 => Vector3.TransformNormal(normal, _matrix),
        < 0 => -_cofactors.Place(normal),
        _ => _cofactors.Place(normal),
    };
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
    /// <summary>Where each of the mesh's vertices is written, valid where <see cref="_writtenIn"/> holds the number of the copy being written.</summary>
    private int[] _placeOf = [];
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
    /// <paramref name="matrix"/>, leaving out those <paramref name="culling"/> turns away by their
    /// <paramref name="faces"/> (<see cref="FacePlanes"/> of the same indices); the caller has seen that it <see cref="Fits"/>.
    /// </summary>
    public void Add(VertexData vertices, ReadOnlySpan<int> indices, ReadOnlySpan<Vector4> faces, in Matrix4x4 matrix, Vector4 tint, in CopyCulling culling)
    {
        var (positions, normals, uv, colours) = (vertices.positions, vertices.normals, vertices.uv, vertices.colours);
        Reserve(positions.Length, indices.Length);
        var cofactors = new Cofactors(matrix);
        var normalMatrix = new NormalPlacement(in matrix, in cofactors);
        var facing = new PlacedCulling(in culling, in matrix, in cofactors);
        // Only the vertices the kept triangles name are placed: a coarse level uses few of the mesh's, and the back of a copy none of its own.
        if (++_copy == int.MaxValue)
        {
            Array.Clear(_writtenIn);
            _copy = 1;
        }
        var (first, used, written) = (vertexCount, 0, indexCount);
        for (var t = 0; t < faces.Length; t++)
        {
            if (facing.TurnsAway(faces[t])) continue;
            for (var corner = 3 * t; corner < 3 * t + 3; corner++)
            {
                var v = indices[corner];
                if (_writtenIn[v] != _copy)
                {
                    _writtenIn[v] = _copy;
                    _placeOf[v] = used++;
                    var to = first + _placeOf[v];
                    _positions[to] = Vector3.Transform(positions[v], matrix);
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

    private void Reserve(int meshVertices, int meshIndices)
    {
        if (_placeOf.Length < meshVertices)
        {
            _placeOf = new int[meshVertices];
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
