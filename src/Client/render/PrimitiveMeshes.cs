using System.Numerics;
using vantor.sandbox.binding;
using Client.Core;

namespace Client.Render;

/// <summary>
/// The shared meshes of the engine's primitive shapes. Box, sphere and cylinder are the renderer's
/// built-in models; cone, wedge and corner wedge are registered here as built-in models of the client's
/// own (their geometry is content, built once); torus and capsule are generated with fixed constants and
/// kept for the run like the loaded ones.
/// </summary>
public static class PrimitiveMeshes
{
    public const string ConePath = "Models/Primitive_Cone";
    public const string WedgePath = "Models/Primitive_Wedge";
    public const string CornerWedgePath = "Models/Primitive_CornerWedge";

    private const float Degrees = 0.017453292f;

    private static readonly Dictionary<ePrimitiveShape, Mesh?> s_meshes = [];

    /// <summary>The shared mesh of the shape; null when its model is missing (such primitives show nothing).</summary>
    public static Mesh? Of(ePrimitiveShape shape) => Build().GetValueOrDefault(shape);

    public static bool Has(ePrimitiveShape shape) => Build().TryGetValue(shape, out var mesh) && mesh is not null;

    /// <summary>Loads and builds the set once per run; later calls find it made.</summary>
    public static IReadOnlyDictionary<ePrimitiveShape, Mesh?> Build()
    {
        if (s_meshes.Count > 0)
            return s_meshes;
        RegisterModels();
        var sphere = BuiltinResources.Load<Mesh>(BuiltinResources.Sphere);
        s_meshes[ePrimitiveShape.kShapeBox] = BuiltinResources.Load<Mesh>(BuiltinResources.Box);
        s_meshes[ePrimitiveShape.kShapeCone] = BuiltinResources.Load<Mesh>(ConePath);
        s_meshes[ePrimitiveShape.kShapeCornerWedge] = BuiltinResources.Load<Mesh>(CornerWedgePath);
        s_meshes[ePrimitiveShape.kShapeCylinder] = BuiltinResources.Load<Mesh>(BuiltinResources.Cylinder);
        s_meshes[ePrimitiveShape.kShapeSphere] = sphere;
        s_meshes[ePrimitiveShape.kShapeWedge] = BuiltinResources.Load<Mesh>(WedgePath);
        s_meshes[ePrimitiveShape.kShapeEllipsoid] = sphere;
        s_meshes[ePrimitiveShape.kShapeTorus] = BuiltinResources.ShareForRun(CreateTorusMesh());
        s_meshes[ePrimitiveShape.kShapeCapsule] = BuiltinResources.ShareForRun(CreateCapsuleMesh());
        return s_meshes;
    }

    private static void RegisterModels()
    {
        if (!BuiltinResources.Exists(ConePath))
            BuiltinResources.Register(ConePath, () => FlatMesh("Cone", ConeTriangles()));
        if (!BuiltinResources.Exists(WedgePath))
            BuiltinResources.Register(WedgePath, () => FlatMesh("Wedge", WedgeTriangles()));
        if (!BuiltinResources.Exists(CornerWedgePath))
            BuiltinResources.Register(CornerWedgePath, () => FlatMesh("CornerWedge", CornerWedgeTriangles()));
    }

    public static Vector3[] GetCirclePoints(int segments, float radius, Quaternion rotation, float offset)
    {
        var points = new Vector3[2 * segments];
        for (var k = 0; k < 2 * segments; k++)
        {
            var theta = Angle(k, segments);
            points[k] = Vector3.Transform(new Vector3(radius * MathF.Cos(theta) + offset, radius * MathF.Sin(theta), 0), rotation);
        }
        return points;
    }

    public static Vector3[] GetCircleNormals(int segments, Quaternion rotation)
    {
        var normals = new Vector3[2 * segments];
        for (var k = 0; k < 2 * segments; k++)
        {
            var theta = Angle(k, segments);
            normals[k] = Vector3.Transform(new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0), rotation);
        }
        return normals;
    }

    public static Vector2[] GetCircleUV1(int segments, float radian)
    {
        var uvs = new Vector2[2 * segments];
        for (var k = 0; k < 2 * segments; k++)
            uvs[k] = new Vector2(radian, Angle(k, segments));
        return uvs;
    }

    /// <summary>Entry 2k is segment k's start angle and 2k + 1 its end, so inner points occur twice.</summary>
    private static float Angle(int entry, int segments) => (entry / 2 + entry % 2) * (360f / segments) * Degrees;

    private const int TorusSegments = 16;

    /// <summary>A ring of radius 0.9 about the up axis with a tube of radius 0.1: 1,024 vertices, 512 triangles.</summary>
    public static Mesh CreateTorusMesh()
    {
        const int Segments = TorusSegments;
        var vertices = new List<Vector3>(1024);
        var normals = new List<Vector3>(1024);
        foreach (var phi in TorusRingAngles())
        {
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, phi);
            vertices.AddRange(GetCirclePoints(Segments, 0.1f, rotation, 0.9f));
            normals.AddRange(GetCircleNormals(Segments, rotation));
        }
        var uvs = CreateTorusUv();
        var triangles = new List<int>(1536);
        for (var band = 0; band < Segments; band++)
        {
            for (var j = 0; j < 32; j += 2)
            {
                var q = 64 * band + j;
                triangles.AddRange([q, q + 32, q + 1, q + 32, q + 33, q + 1]);
            }
        }
        var mesh = new Mesh { name = "Torus", vertices = [.. vertices] };
        mesh.uv = uvs;
        mesh.normals = [.. normals];
        mesh.triangles = [.. triangles];
        mesh.RecalculateBounds();
        Tangents.RecalculateTangent(mesh);
        return mesh;
    }

    /// <summary>The torus's UVs, band by band as its vertices run: U the angle round the ring, V round the tube, 0 … 2π.</summary>
    public static Vector2[] CreateTorusUv()
    {
        var uvs = new List<Vector2>(1024);
        foreach (var phi in TorusRingAngles())
            uvs.AddRange(GetCircleUV1(TorusSegments, phi));
        return [.. uvs];
    }

    /// <summary>The tube circles' angles about the up axis in vertex order: band i holds ring i − 1, then ring i.</summary>
    private static IEnumerable<float> TorusRingAngles()
    {
        for (var i = 1; i <= TorusSegments; i++)
        {
            for (var ring = i - 1; ring <= i; ring++)
                yield return ring * 360f * 0.0625f * Degrees;
        }
    }

    /// <summary>Radius 0.05, height 1 along y: 650 vertices in 26 rows of 25, 1,200 triangles.</summary>
    public static Mesh CreateCapsuleMesh()
    {
        var vertices = new Vector3[650];
        var uvs = new Vector2[650];
        for (var row = 0; row < 26; row++)
        {
            var upper = row <= 12;
            var j = upper ? row : row - 1;
            var (sinLat, cosLat) = MathF.SinCos(7.5f * j * Degrees);
            for (var k = 0; k < 25; k++)
            {
                var (sinLon, cosLon) = MathF.SinCos(15f * k * Degrees);
                var p = 0.05f * new Vector3(sinLon * sinLat, cosLat, cosLon * sinLat);
                p.Y += upper ? 0.45f : -0.45f;
                vertices[25 * row + k] = p;
                uvs[25 * row + k] = new Vector2(k * -0.041666668f + 1f, p.Y + 0.5f);
            }
        }
        var triangles = new int[3600];
        var t = 0;
        for (var g = 0; g < 25; g++)
        {
            for (var j = 0; j < 24; j++)
            {
                var m = 25 * g + j;
                triangles[t++] = m; triangles[t++] = m + 25; triangles[t++] = m + 26;
                triangles[t++] = m + 1; triangles[t++] = m; triangles[t++] = m + 26;
            }
        }
        var mesh = new Mesh { name = "Capsule", vertices = vertices };
        mesh.uv = uvs;
        mesh.triangles = triangles;
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        Tangents.RecalculateTangent(mesh);
        return mesh;
    }

    // Unit shapes centred at the origin, each face with its own vertices so edges stay sharp. Triangles wind
    // clockwise seen from outside, as the renderer's front faces do in this left-handed world.
    private static Vector3[][] ConeTriangles()
    {
        const int Sides = 24;
        var tip = new Vector3(0, 0.5f, 0);
        var centre = new Vector3(0, -0.5f, 0);
        var faces = new List<Vector3[]>();
        for (var i = 0; i < Sides; i++)
        {
            var a = Rim(i, Sides);
            var b = Rim(i + 1, Sides);
            faces.Add([a, tip, b]);
            faces.Add([a, b, centre]);
        }
        return [.. faces];
    }

    private static Vector3 Rim(int i, int sides)
    {
        var (sin, cos) = MathF.SinCos(i * MathF.Tau / sides);
        return new Vector3(0.5f * sin, -0.5f, 0.5f * cos);
    }

    /// <summary>A box cut on its diagonal: full height at the back (z = +0.5), sloping down to the front.</summary>
    private static Vector3[][] WedgeTriangles()
    {
        Vector3 l0 = new(-0.5f, -0.5f, -0.5f), r0 = new(0.5f, -0.5f, -0.5f), l1 = new(-0.5f, -0.5f, 0.5f), r1 = new(0.5f, -0.5f, 0.5f);
        Vector3 lt = new(-0.5f, 0.5f, 0.5f), rt = new(0.5f, 0.5f, 0.5f);
        return [[l0, r0, r1], [l0, r1, l1], [l1, r1, rt], [l1, rt, lt], [l0, lt, rt], [l0, rt, r0], [l0, l1, lt], [r0, rt, r1]];
    }

    private static Vector3[][] CornerWedgeTriangles()
    {
        Vector3 a = new(-0.5f, -0.5f, -0.5f), b = new(0.5f, -0.5f, -0.5f), c = new(0.5f, -0.5f, 0.5f), d = new(-0.5f, -0.5f, 0.5f);
        Vector3 top = new(0.5f, 0.5f, 0.5f);
        return [[a, b, c], [a, c, d], [b, top, c], [c, top, d], [a, top, b], [d, top, a]];
    }

    private static Mesh FlatMesh(string name, Vector3[][] faces)
    {
        var vertices = new Vector3[faces.Length * 3];
        for (var f = 0; f < faces.Length; f++)
            faces[f].CopyTo(vertices, f * 3);
        var mesh = new Mesh { name = name, vertices = vertices };
        mesh.uv = Array.ConvertAll(vertices, v => new Vector2(v.X + 0.5f, v.Y + 0.5f));
        mesh.triangles = Enumerable.Range(0, vertices.Length).ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        Tangents.RecalculateTangent(mesh);
        return mesh;
    }
}
