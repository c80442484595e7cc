/*
 * Exercises the span setters of a mesh in three situations: the same vertex count, a smaller one,
 * and data that must be refused. Each test starts from Square, a four-vertex mesh with its
 * attributes and two triangles filled in, then refills it and reads the arrays back. The setters
 * depend on each other: attributes are measured against the current vertex count, and vertices and
 * indices against one another, so the order of calls matters throughout.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Refilling a mesh from spans: the mesh holds exactly what it was given, whatever it held before.</summary>
public sealed class MeshSpanSetterTests
{
    private static readonly Vector3[] s_square = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];
    private static readonly int[] s_squareTriangles = [0, 1, 2, 0, 2, 3];

    private static Mesh Square()
    {
        var mesh = new Mesh { name = "square" };
        Fill(mesh, s_square, s_squareTriangles);
        return mesh;
    }

    /// <summary>
    /// Vertices go first, since the attribute setters compare their length with the vertex count
    /// and the indices must lie below it.
    /// </summary>
    private static void Fill(Mesh mesh, Vector3[] positions, int[] triangles)
    {
        mesh.SetVertices(positions);
        mesh.SetNormals(Repeat(-Vector3.UnitZ, positions.Length));
        mesh.SetColors(Repeat(new Color(1, 0, 0, 1), positions.Length));
        mesh.SetUv(Repeat(new Vector2(0.25f, 0.5f), positions.Length));
        mesh.SetUv2(Repeat(new Vector2(0.75f, 1f), positions.Length));
        mesh.SetIndices(triangles.AsSpan(), MeshTopology.Triangles, 0);
    }

    private static T[] Repeat<T>(T value, int count) => Enumerable.Repeat(value, count).ToArray();

    [Fact]
    public void A_refill_at_the_same_size_holds_the_new_data_moves_the_bounds_and_allocates_nothing()
    {
        var mesh = Square();
        // The new arrays are made here, outside the measured stretch, so that only the setters'
        // own allocations count. In normals, colors and uvs the last entry differs from the rest,
        // which exposes a fill that repeats the first value.
        Vector3[] raised = [new(0, 2, 5), new(0, 3, 5), new(1, 3, 5), new(1, 2, 5)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitX];
        Color[] colors = [new(0, 0, 1, 1), new(0, 0, 1, 1), new(0, 0, 1, 1), new(0, 1, 0, 1)];
        Vector2[] uv = [new(1, 0), new(1, 0), new(1, 0), new(0, 1)];
        Vector2[] uv2 = [new(0, 0), new(0, 0), new(0, 0), new(1, 1)];
        int[] flipped = [0, 2, 1, 0, 3, 2];
        void Refill()
        {
            mesh.SetVertices(raised);
            mesh.SetNormals(normals);
            mesh.SetColors(colors);
            mesh.SetUv(uv);
            mesh.SetUv2(uv2);
            mesh.SetIndices(flipped.AsSpan(), MeshTopology.Triangles, 0);
        }
        Refill(); // the first refill of these paths may load what they use; the second shows the steady cost
        // Read after the warm-up, so the later comparison proves that the second refill alone
        // raises the version.
        var version = mesh.version;

        // The counter covers this thread only. Refill is called directly and never turned into a
        // delegate, so its captured variables need no heap object and the expected difference is
        // exactly 0.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Refill();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(raised, mesh.vertices);
        Assert.Equal(normals, mesh.normals);
        Assert.Equal(colors, mesh.colors);
        Assert.Equal(uv, mesh.uv);
        Assert.Equal(uv2, mesh.uv2);
        Assert.Equal(flipped, mesh.triangles);
        Assert.Equal(new Vector3(0, 2, 5), mesh.bounds.min);
        Assert.Equal(new Vector3(1, 3, 5), mesh.bounds.max);
        Assert.True(mesh.version > version, "a refill in place must still tell the back end to upload again");
    }

    [Fact]
    public void A_shorter_refill_keeps_no_stale_vertex_and_drops_attributes_of_the_old_count()
    {
        var mesh = Square();
        // The square's second triangle uses index 3, which three vertices cannot satisfy, so the
        // indices must shrink before the vertices do.
        mesh.SetIndices(new[] { 0, 1, 2 }.AsSpan(), MeshTopology.Triangles, 0);
        Vector3[] triangle = [new(0, 0, 0), new(0, 0.5f, 0), new(0.5f, 0, 0)];

        mesh.SetVertices(triangle);

        Assert.Equal(3, mesh.vertexCount);
        Assert.Equal(triangle, mesh.vertices);
        // The old attributes have four entries each; with three vertices they no longer fit and
        // are dropped, not cut to length.
        Assert.Empty(mesh.normals);
        Assert.Empty(mesh.colors);
        Assert.Empty(mesh.uv);
        Assert.Empty(mesh.uv2);
        Assert.Equal([0, 1, 2], mesh.triangles);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.bounds.max);
    }

    [Fact]
    public void A_refill_the_mesh_cannot_hold_is_refused_and_leaves_the_mesh_as_it_was()
    {
        var mesh = Square();

        // Two vertices allow only the indices 0 and 1, so the first triangle's index 2 is the
        // first one left without a vertex.
        var fewer = Assert.Throws<InvalidOperationException>(() => mesh.SetVertices(s_square.AsSpan(0, 2)));
        Assert.Contains("index 2", fewer.Message);
        var shortNormals = Assert.Throws<ArgumentException>(() => mesh.SetNormals(new Vector3[3]));
        Assert.Contains("normals has 3 entries but the mesh has 4 vertices", shortNormals.Message);
        // Index 4 equals the vertex count, the smallest value out of range. Valid indices stand
        // before it, so a setter that writes while it checks would spoil the old triangles
        // compared below.
        var outside = Assert.Throws<ArgumentException>(() => mesh.SetIndices(new[] { 0, 1, 4, 0, 2, 3 }.AsSpan(), MeshTopology.Triangles, 0));
        Assert.Contains("index 4 at position 2", outside.Message);

        Assert.Equal(s_square, mesh.vertices);
        Assert.Equal(Repeat(-Vector3.UnitZ, 4), mesh.normals);
        Assert.Equal(s_squareTriangles, mesh.triangles);
    }
}
