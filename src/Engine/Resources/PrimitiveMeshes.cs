using System.Numerics;
using Engine.Rendering;

namespace Engine.Resources;

/// <summary>
/// The built-in shapes, centred on the origin, y up, in our left-handed world with clockwise front faces.
/// Box and quad are 1 unit across, the sphere 1 unit in diameter, cylinder and capsule 2 units tall with
/// radius 0.5, and the plane 10 × 10 units facing up. The quad faces -z, towards a camera looking along +z.
/// </summary>
internal static class PrimitiveMeshes
{
    private const int Around = 24;
    private const int Rings = 16;

    public static Mesh Box()
    {
        var b = new MeshBuilder();
        // Each face: its outward normal and the direction that is up when looking at it from outside.
        (Vector3 normal, Vector3 up)[] faces =
        [
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (normal, up) in faces)
        {
            // Looking along -normal, right = cross(up, forward) in a left-handed world.
            var right = Vector3.Cross(up, -normal);
            var centre = normal * 0.5f;
            var first = b.AddVertex(centre - right * 0.5f - up * 0.5f, normal, new Vector2(0, 0));
            b.AddVertex(centre - right * 0.5f + up * 0.5f, normal, new Vector2(0, 1));
            b.AddVertex(centre + right * 0.5f + up * 0.5f, normal, new Vector2(1, 1));
            b.AddVertex(centre + right * 0.5f - up * 0.5f, normal, new Vector2(1, 0));
            b.AddQuad(first, first + 1, first + 2, first + 3);
        }
        return b.Build("Box");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        var normal = -Vector3.UnitZ;
        b.AddVertex(new Vector3(-0.5f, -0.5f, 0), normal, new Vector2(0, 0));
        b.AddVertex(new Vector3(-0.5f, 0.5f, 0), normal, new Vector2(0, 1));
        b.AddVertex(new Vector3(0.5f, 0.5f, 0), normal, new Vector2(1, 1));
        b.AddVertex(new Vector3(0.5f, -0.5f, 0), normal, new Vector2(1, 0));
        b.AddQuad(0, 1, 2, 3);
        return b.Build("Quad");
    }

    /// <summary>Seen from above, +x is right and +z is up, so columns run along x and rows along z.</summary>
    public static Mesh Plane()
    {
        const int cells = 10;
        var b = new MeshBuilder();
        for (var row = 0; row <= cells; row++)
            for (var column = 0; column <= cells; column++)
            {
                var uv = new Vector2(column / (float)cells, row / (float)cells);
                b.AddVertex(new Vector3(uv.X * 10f - 5f, 0, uv.Y * 10f - 5f), Vector3.UnitY, uv);
            }
        b.AddGridTriangles(0, cells, cells);
        return b.Build("Plane");
    }

    public static Mesh Sphere()
    {
        var b = new MeshBuilder();
        for (var ring = 0; ring <= Rings; ring++)
            AddRing(b, MathF.PI * ring / Rings, 0f, 0.5f, ring / (float)Rings);
        b.AddGridTriangles(0, Around, Rings);
        return b.Build("Sphere");
    }

    /// <summary>Two hemispheres 1 unit apart joined by a straight band.</summary>
    public static Mesh Capsule()
    {
        const int half = Rings / 2;
        var b = new MeshBuilder();
        for (var ring = 0; ring <= half; ring++)
        {
            var theta = MathF.PI * ring / Rings;
            AddRing(b, theta, -0.5f, 0.5f, CapsuleV(theta, -0.5f));
        }
        for (var ring = half; ring <= Rings; ring++)
        {
            var theta = MathF.PI * ring / Rings;
            AddRing(b, theta, 0.5f, 0.5f, CapsuleV(theta, 0.5f));
        }
        b.AddGridTriangles(0, Around, Rings + 1);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder()
    {
        var b = new MeshBuilder();
        for (var row = 0; row <= 1; row++)
            for (var i = 0; i <= Around; i++)
            {
                var outward = AroundDirection(i);
                b.AddVertex(outward * 0.5f + new Vector3(0, row * 2f - 1f, 0), outward, new Vector2(i / (float)Around, row));
            }
        b.AddGridTriangles(0, Around, 1);
        AddCap(b, 1f);
        AddCap(b, -1f);
        return b.Build("Cylinder");
    }

    /// <summary>
    /// A flat disc at height <paramref name="y"/> facing up (y &gt; 0) or down. The ring's angle turns
    /// counter-clockwise seen from above and clockwise seen from below, which decides the triangle order.
    /// </summary>
    private static void AddCap(MeshBuilder b, float y)
    {
        var normal = new Vector3(0, MathF.Sign(y), 0);
        var centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= Around; i++)
        {
            var d = AroundDirection(i);
            b.AddVertex(d * 0.5f + new Vector3(0, y, 0), normal, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (var i = 0; i < Around; i++)
        {
            var current = centre + 1 + i;
            if (y > 0) b.AddTriangle(centre, current + 1, current);
            else b.AddTriangle(centre, current, current + 1);
        }
    }

    /// <summary>
    /// One latitude ring: <paramref name="theta"/> 0 at the bottom pole to π at the top, centred at
    /// <paramref name="yOffset"/>. Around the ring the angle starts at -z and turns towards +x, which is
    /// rightwards for a viewer outside, so grid steps go right along a ring and up between rings.
    /// </summary>
    private static void AddRing(MeshBuilder b, float theta, float yOffset, float radius, float v)
    {
        var (sin, cos) = MathF.SinCos(theta);
        for (var i = 0; i <= Around; i++)
        {
            var d = AroundDirection(i);
            var normal = new Vector3(d.X * sin, -cos, d.Z * sin);
            b.AddVertex(normal * radius + new Vector3(0, yOffset, 0), normal, new Vector2(i / (float)Around, v));
        }
    }

    private static Vector3 AroundDirection(int i)
    {
        var (sin, cos) = MathF.SinCos(2f * MathF.PI * i / Around);
        return new Vector3(sin, 0, -cos);
    }

    private static float CapsuleV(float theta, float yOffset) => (-MathF.Cos(theta) * 0.5f + yOffset + 1f) / 2f;
}
