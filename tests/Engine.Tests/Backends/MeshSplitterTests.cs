/*
 * Covers the splitting of meshes with too many vertices for 16-bit indices. Each part numbers its
 * vertices from 0, and sourceVertices tells which mesh vertex each one stands for, so mapping the
 * parts' indices back and joining them must give the input list again.
 */
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

public class MeshSplitterTests
{
    public static TheoryData<string, int[], int> Shapes()
    {
        // Both shapes exceed the 65,536 vertices that 16 bits can address: 75,000 used once each,
        // and 70,000 shared by up to three triangles, so triangles on either side of a cut need
        // the same vertices in both parts.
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
            rebuilt.AddRange(part.indices.Select(i => part.sourceVertices[i]));
        }
        Assert.Equal(triangles, rebuilt);
    }

    [Fact]
    public void Bad_triangle_lists_name_the_fault()
    {
        Assert.Contains("threes", Assert.Throws<ArgumentException>(() => MeshSplitter.Split([0, 1], 3)).Message);
        // Index 3 is one past the last of three vertices, 0 to 2.
        Assert.Contains("3 vertices", Assert.Throws<ArgumentOutOfRangeException>(() => MeshSplitter.Split([0, 1, 3], 3)).Message);
    }
}
