using System.Numerics;

namespace AvatarContent;

/// <summary>
/// Builds a low-poly part mesh from a few solids, each placed by a matrix: ellipsoids (or bands of one), tapered
/// elliptic tubes hanging along -y with rounded ends, and boxes. Normals are the solids' own, UVs wrap around them.
/// </summary>
public sealed class PartMeshBuilder
{
    private const int Rings = 8;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>An ellipsoid of radii <paramref name="radii"/> about the origin, or the band of it between two angles from its top.</summary>
    public PartMeshBuilder Ellipsoid(Vector3 radii, Matrix4x4 place, float fromDegrees = 0, float toDegrees = 180) =>
        Ellipsoid(radii, place, fromDegrees, toDegrees, startAngle: 0, firstU: 0);

    /// <summary>
    /// A head's ellipsoid whose UVs lie in u 1 to 2, apart from every other solid's, with its front (+z) at u 1.5 and
    /// its equator at v 0.5, so the face picture laid over a window there lands on the face alone.
    /// </summary>
    public PartMeshBuilder FaceEllipsoid(Vector3 radii, Matrix4x4 place) =>
        Ellipsoid(radii, place, 0, 180, startAngle: MathF.PI, firstU: 1);

    private PartMeshBuilder Ellipsoid(Vector3 radii, Matrix4x4 place, float fromDegrees, float toDegrees, float startAngle, float firstU)
    {
        var first = _positions.Count;
        var from = fromDegrees * MathF.PI / 180f;
        var to = toDegrees * MathF.PI / 180f;
        var segments = SegmentsAround(MathF.Max(radii.X, radii.Z));
        var rings = Math.Max(2, (int)MathF.Ceiling(Rings * (toDegrees - fromDegrees) / 180f * segments / 12f));
        for (var ring = 0; ring <= rings; ring++)
        {
            var theta = from + (to - from) * ring / rings;
            for (var segment = 0; segment <= segments; segment++)
            {
                var phi = startAngle + 2 * MathF.PI * segment / segments;
                var unit = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                Add(unit * radii, Vector3.Normalize(unit / radii), new Vector2(firstU + (float)segment / segments, 1 - (float)ring / rings), place);
            }
        }
        Grid(first, rings, segments);
        return this;
    }

    /// <summary>
    /// A tube from y = 0 down to y = -<paramref name="length"/>, its cross-section an ellipse of half-widths (x, z)
    /// going from <paramref name="top"/> to <paramref name="bottom"/>, closed by half-ellipsoid domes of the given heights.
    /// </summary>
    public PartMeshBuilder Tube(float length, Vector2 top, Vector2 bottom, Matrix4x4 place, float topDome = -1, float bottomDome = -1)
    {
        var first = _positions.Count;
        var segments = SegmentsAround(MathF.Max(MathF.Max(top.X, top.Y), MathF.Max(bottom.X, bottom.Y)));
        for (var ring = 0; ring <= 1; ring++)
        {
            var radius = ring == 0 ? top : bottom;
            for (var segment = 0; segment <= segments; segment++)
            {
                var phi = 2 * MathF.PI * segment / segments;
                var around = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                var normal = Vector3.Normalize(new Vector3(around.X / radius.X, 0, around.Z / radius.Y));
                Add(new Vector3(around.X * radius.X, -length * ring, around.Z * radius.Y), normal,
                    new Vector2((float)segment / segments, 1 - ring), place);
            }
        }
        Grid(first, 1, segments);
        var topHeight = topDome < 0 ? MathF.Min(top.X, top.Y) : topDome;
        var bottomHeight = bottomDome < 0 ? MathF.Min(bottom.X, bottom.Y) : bottomDome;
        if (topHeight > 0)
            Ellipsoid(new Vector3(top.X, topHeight, top.Y), place, 0, 90);
        if (bottomHeight > 0)
            Ellipsoid(new Vector3(bottom.X, bottomHeight, bottom.Y), Matrix4x4.CreateTranslation(0, -length, 0) * place, 90, 180);
        return this;
    }

    /// <summary>A box of <paramref name="size"/> about the origin, each face its own four corners.</summary>
    public PartMeshBuilder Box(Vector3 size, Matrix4x4 place)
    {
        var half = size / 2;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // Corners (-u, -v), (u, -v), (u, v), (-u, v) with v = n × u: clockwise seen from outside.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            var first = _positions.Count;
            for (var corner = 0; corner < 4; corner++)
            {
                var su = corner is 1 or 2 ? 1f : -1f;
                var sv = corner >= 2 ? 1f : -1f;
                Add((normal + u * su + v * sv) * half, normal, new Vector2((su + 1) / 2, (sv + 1) / 2), place);
            }
            _indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return this;
    }

    /// <summary>The same solids mirrored from the left side (-x) to the right, winding turned so the outside stays out.</summary>
    public PartMeshBuilder Mirrored()
    {
        var mirror = new PartMeshBuilder();
        mirror._positions.AddRange(_positions.Select(p => p with { X = -p.X }));
        mirror._normals.AddRange(_normals.Select(n => n with { X = -n.X }));
        mirror._uvs.AddRange(_uvs);
        for (var i = 0; i < _indices.Count; i += 3)
            mirror._indices.AddRange([_indices[i], _indices[i + 2], _indices[i + 1]]);
        return mirror;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.AdoptVertices([.. _positions]);
        mesh.AdoptNormals([.. _normals]);
        mesh.AdoptUv([.. _uvs]);
        mesh.AdoptIndices([.. _indices], MeshTopology.Triangles, 0);
        return mesh;
    }

    /// <summary>Fewer sides for smaller solids: a finger needs six, a torso twelve.</summary>
    private static int SegmentsAround(float radius) => radius < 0.02f ? 6 : radius < 0.06f ? 10 : 12;

    private void Add(Vector3 position, Vector3 normal, Vector2 uv, Matrix4x4 place)
    {
        _positions.Add(Vector3.Transform(position, place));
        _normals.Add(Vector3.Normalize(Vector3.TransformNormal(normal, place)));
        _uvs.Add(uv);
    }

    // Quads between neighbouring rows of a (rows + 1) × (columns + 1) vertex grid whose rows go down and whose
    // columns go round towards +x from +z: seen from outside each triangle is clockwise, the engine's front face.
    private void Grid(int first, int rows, int columns)
    {
        for (var row = 0; row < rows; row++)
            for (var column = 0; column < columns; column++)
            {
                var a = first + row * (columns + 1) + column;
                var b = a + columns + 1;
                _indices.AddRange([a + 1, a, b, a + 1, b, b + 1]);
            }
    }
}
