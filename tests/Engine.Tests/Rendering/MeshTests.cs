/*
 * Covers what Mesh promises its callers: computed normals, tangents and bounds, checks on indices
 * and attribute lengths, what remains after the CPU copy is dropped, and independence between a
 * mesh and its copies. Most tests start from a fresh Triangle and change it. The copy test is
 * driven by a table: Changes pairs each entry of s_changes with both directions, the entry is
 * applied to one side, and Snapshot shows whether the other side moved. A new way of changing a
 * mesh needs its own entry in that table to be covered.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class MeshTests : RenderTest
{
    private static Mesh Triangle() => new()
    {
        name = "tri",
        // Clockwise seen from a camera at -z looking along +z: up, then right.
        vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)],
        triangles = [0, 1, 2],
    };

    [Fact]
    public void Recalculated_normals_of_a_clockwise_triangle_face_the_viewer()
    {
        var mesh = Triangle();
        mesh.RecalculateNormals();
        // The edges from vertex 0 are (0, 1, 0) and (1, 0, 0), and their cross product in that
        // order is (0, 0, -1). Reversing the winding would flip the sign.
        Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Submeshes_keep_their_own_32_bit_indices_and_bounds_follow_the_vertices()
    {
        var mesh = new Mesh();
        // With 70000 vertices the highest index is 69999, beyond the 65535 that 16 bits can hold.
        // The remainders keep x within -3 to 3, y within 0 to 4 and z within -2 to 0, which gives
        // the bounds expected below.
        mesh.vertices = Enumerable.Range(0, 70000).Select(i => new Vector3(i % 7 - 3, i % 5, -(i % 3))).ToArray();
        mesh.SetIndices([0, 1, 2], 0);
        // Submesh 1 is the next free slot here, so setting it adds a submesh. The triangles
        // property then returns the indices of both, joined in submesh order.
        mesh.SetIndices([69999, 69998, 65536], 1);

        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal(IndexFormat.UInt32, mesh.indexFormat);
        Assert.Equal([69999, 69998, 65536], mesh.GetIndices(1));
        Assert.Equal([0, 1, 2, 69999, 69998, 65536], mesh.triangles);
        Assert.Equal(new Vector3(-3, 0, -2), mesh.bounds.min);
        Assert.Equal(new Vector3(3, 4, 0), mesh.bounds.max);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "index 3")]
    [InlineData(new[] { 0, -1, 2 }, "index -1")]
    public void Bad_indices_are_refused_naming_the_fault(int[] indices, string expected)
    {
        // The triangle has vertices 0 to 2, so 3 is the first index too high and -1 the first too
        // low. The message must quote the offending value.
        var error = Assert.Throws<ArgumentException>(() => Triangle().SetIndices(indices, 0));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Attributes_must_match_the_vertex_count_and_skipping_a_submesh_is_refused()
    {
        var mesh = Triangle();
        Assert.Contains("3 vertices", Assert.Throws<ArgumentException>(() => mesh.uv = new Vector2[2]).Message);
        // Only submesh 0 exists, so setting 2 would leave a gap at 1. Reading is stricter than
        // setting: slot 1 could be filled next, but it cannot be read before that.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, 1, 2], 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetIndices(1));
    }

    [Fact]
    public void Dropping_the_cpu_copy_keeps_counts_and_bounds_but_reading_fails_clearly()
    {
        var mesh = Triangle();
        // Taken while the vertices are still readable, to compare with what the mesh reports once
        // they are gone.
        var bounds = mesh.bounds;
        mesh.UploadMeshData(markNoLongerReadable: true);

        Assert.False(mesh.isReadable);
        Assert.NotNull(mesh.gpu);
        Assert.Equal(3, mesh.vertexCount);
        Assert.Equal(3, mesh.GetIndexCount(0));
        Assert.Equal(bounds, mesh.bounds);
        var error = Assert.Throws<InvalidOperationException>(() => mesh.vertices);
        Assert.Contains("'tri' is not readable", error.Message);
        Assert.Throws<InvalidOperationException>(() => mesh.GetIndices(0));
        // Recalculating needs the vertices and indices, so it has to fail just as reading them
        // does.
        Assert.Throws<InvalidOperationException>(() => mesh.RecalculateNormals());
    }

    [Fact]
    public void Every_change_bumps_the_version_and_copies_do_not_alias()
    {
        var mesh = Triangle();
        var before = mesh.version;
        var vertices = mesh.vertices;
        // The getter hands out a copy, so writing to the array must not reach the mesh. A caller
        // has to assign the array back for a change to count.
        vertices[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, mesh.vertices[0]);
        mesh.RecalculateNormals();
        Assert.True(mesh.version > before);

        var copy = new Mesh(mesh);
        copy.vertices = [new(5, 5, 5), new(0, 1, 0), new(1, 0, 0)];
        Assert.Equal(Vector3.Zero, mesh.vertices[0]);
    }

    /// <summary>Every way to change a mesh, each of which a copy sharing its arrays must keep from the other side.</summary>
    private static readonly Dictionary<string, Action<Mesh>> s_changes = new()
    {
        ["vertices set"] = m => m.vertices = [new(7, 7, 7), new(0, 1, 0), new(1, 0, 0)],
        ["vertices written in place"] = m => m.SetVertices([new(7, 7, 7), new(0, 1, 0), new(1, 0, 0)]),
        ["vertices adopted"] = m => m.AdoptVertices([new(7, 7, 7), new(0, 1, 0), new(1, 0, 0)]),
        ["normals written in place"] = m => m.SetNormals([Vector3.UnitX, Vector3.UnitX, Vector3.UnitX]),
        ["normals recalculated"] = m => m.RecalculateNormals(),
        ["uv written in place"] = m => m.SetUv([new(7, 7), new(7, 7), new(7, 7)]),
        ["uv2 written in place"] = m => m.SetUv2([new(7, 7), new(7, 7), new(7, 7)]),
        ["colours written in place"] = m => m.SetColors([new(1, 0, 0, 1), new(1, 0, 0, 1), new(1, 0, 0, 1)]),
        ["tangents recalculated"] = m => m.RecalculateTangents(),
        ["indices written in place"] = m => m.SetIndices([2, 1, 0], MeshTopology.Triangles, 0),
        ["indices adopted"] = m => m.AdoptIndices([2, 1, 0], MeshTopology.Triangles, 0),
        ["submeshes added"] = m => m.subMeshCount = 2,
        ["emptied"] = m => m.Clear(),
    };

    public static TheoryData<string, bool> Changes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var change in s_changes.Keys)
        {
            // Either side may be the first to write to arrays that both still share, so each
            // change is tried on the copy and on the source.
            data.Add(change, true);
            data.Add(change, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_copy_and_its_source_never_see_each_others_changes(string change, bool toTheCopy)
    {
        // Normals, both uv sets and colours are filled before copying, so the two meshes have
        // those arrays in common when the change comes. Tangents stay unset until a change creates
        // them.
        var source = Triangle();
        source.SetNormals([-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ]);
        source.SetUv([new(0, 0), new(0, 1), new(1, 0)]);
        source.SetUv2([new(0, 0), new(0, 1), new(1, 0)]);
        source.SetColors([new(1, 1, 1, 1), new(1, 1, 1, 1), new(1, 1, 1, 1)]);
        var copy = new Mesh(source);
        var (changed, kept) = toTheCopy ? (copy, source) : (source, copy);
        // The text is taken before the change and holds values, not references, so a write into a
        // shared array cannot alter it as well.
        var before = Snapshot(kept);

        s_changes[change](changed);

        Assert.Equal(before, Snapshot(kept));
        // Guards against a change that does nothing, which would let the check above pass without
        // proving anything.
        Assert.NotEqual(before, Snapshot(changed));
    }

    /// <summary>
    /// Reads the attributes, the submesh count and the indices of submesh 0. Indices of later
    /// submeshes are left out, so a change to those alone would not show.
    /// </summary>
    private static string Snapshot(Mesh m) => string.Join(" | ",
        string.Join(",", m.ReadVertices().ToArray()), string.Join(",", m.ReadNormals().ToArray()), string.Join(",", m.ReadUv().ToArray()),
        string.Join(",", m.ReadUv2().ToArray()), string.Join(",", m.ReadColors().ToArray()), string.Join(",", m.ReadTangents().ToArray()),
        m.subMeshCount, string.Join(",", m.ReadIndices(0).ToArray()));

    [Fact]
    public void Tangents_run_along_u()
    {
        var mesh = Triangle();
        // U is 0 at the origin and 1 at (1, 0, 0), while v grows along y, so the tangent must
        // point along +x.
        mesh.uv = [new(0, 0), new(0, 1), new(1, 0)];
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        // W is copied from the tangent under test, so only the direction is checked, not the
        // handedness sign.
        Assert.All(mesh.tangents, t => Assert.Equal(new Vector4(1, 0, 0, t.W), t));
    }
}
