/*
 * Checks MeshSplitter, which cuts an indexed triangle list into parts small enough for 16-bit
 * indices. Each part carries its own indices plus sourceVertices, which maps a part's vertex back
 * to the mesh's, so the tests can undo a split and compare it with the input. Large meshes go
 * through the default limit, while tiny ones pass their own limit to show where a cut falls.
 */
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

public class MeshSplitterTests
{
    /// <summary>
    /// Both shapes exceed 65,535 vertices: 75,000 in separate triangles, and 70,000 in a strip
    /// whose neighbouring triangles share two vertices, so a cut there must repeat vertices in both
    /// parts.
    /// </summary>
    public static TheoryData<string, int[], int> Shapes()
    {
        const int separate = 25_000 * 3;
        const int strip = 70_000;
        return new()
        {
            { "separate triangles", Enumerable.Range(0, separate).ToArray(), separate },
            { "a strip sharing vertices across the cut", Enumerable.Range(0, strip - 2).SelectMany(i => new[] { i, i + 1, i + 2 }).ToArray(), strip },
        };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Meshes_over_the_16_bit_limit_split_into_parts_that_keep_every_triangle_in_order(string shape, int[] triangles, int vertexCount)
    {
        var parts = MeshSplitter.Split(triangles, vertexCount);

        Assert.True(parts.Count > 1, $"{shape}: expected a split");
        var rebuilt = new List<int>();
        foreach (var part in parts)
        {
            Assert.InRange(part.sourceVertices.Length, 3, MeshSplitter.MaxVertices);
            Assert.All(part.indices, i => Assert.True(i < part.sourceVertices.Length, $"{shape}: index {i} past the part's vertices"));
            // Going back through sourceVertices restores the mesh's own numbering, so the joined
            // parts must equal the input index for index, winding and order included.
            rebuilt.AddRange(part.indices.Select(i => part.sourceVertices[i]));
        }
        Assert.Equal(triangles, rebuilt);
    }

    // Small limits, so the cut shows: a part may fill to the limit exactly, and a vertex named twice in one triangle,
    // in any of its places, is one new vertex.
    public static TheoryData<string, int[], int, int[][]> Cuts() => new()
    {
        { "filled to the limit", [0, 1, 2, 1, 2, 3], 4, [[0, 1, 2, 3]] },
        { "one over the limit", [0, 1, 2, 2, 3, 4], 4, [[0, 1, 2], [2, 3, 4]] },
        { "all three places the same", [0, 1, 2, 3, 3, 3], 4, [[0, 1, 2, 3]] },
        { "first and second the same", [0, 1, 2, 3, 3, 4], 5, [[0, 1, 2, 3, 4]] },
        { "first and third the same", [0, 1, 2, 3, 4, 3], 5, [[0, 1, 2, 3, 4]] },
        { "second and third the same", [0, 1, 2, 3, 4, 4], 5, [[0, 1, 2, 3, 4]] },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_part_is_cut_only_when_a_triangle_would_take_it_over_the_limit(string cut, int[] triangles, int maxVertices, int[][] parts)
    {
        // With limit 4, triangle 2, 3, 4 would bring 0, 1, 2 to five vertices, so it opens a new
        // part and vertex 2 appears in both.
        var split = MeshSplitter.Split(triangles, 6, maxVertices);
        // The lengths are compared first because Zip stops at the shorter list and would hide a
        // surplus part.
        Assert.True(parts.Length == split.Count && parts.Zip(split).All(p => p.First.SequenceEqual(p.Second.sourceVertices)),
            $"{cut}: got parts {string.Join(" | ", split.Select(p => string.Join(",", p.sourceVertices)))}");
    }

    [Theory]
    [InlineData(65535, false)]
    [InlineData(65536, true)]
    public void Only_a_mesh_over_the_16_bit_limit_needs_a_split(int vertexCount, bool split) =>
        Assert.Equal(split, MeshSplitter.NeedsSplit(vertexCount));

    [Fact]
    public void Bad_triangle_lists_name_the_fault()
    {
        // Assert.Throws wants the exact type, so a count that is no multiple of three must not
        // raise the derived out-of-range exception.
        Assert.Contains("threes", Assert.Throws<ArgumentException>(() => MeshSplitter.Split([0, 1], 3)).Message);
        Assert.Contains("3 vertices", Assert.Throws<ArgumentOutOfRangeException>(() => MeshSplitter.Split([0, 1, 3], 3)).Message);
        Assert.Contains("3 vertices", Assert.Throws<ArgumentOutOfRangeException>(() => MeshSplitter.Split([0, -1, 2], 3)).Message);
    }
}
