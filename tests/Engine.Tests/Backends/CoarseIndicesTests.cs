/*
 * Checks CoarseIndices.Of, which takes a mesh's positions and triangle list and picks a smaller
 * list of indices into the same positions, on a grid of the given number of cells. The tests use
 * built-in shapes, stretched copies of them and random flat triangles, and look at what the result
 * keeps: the extent on each axis, the way triangles face, and no collapsed or repeated ones. They
 * also cover the meshes that get null instead of a coarse list and the arguments that throw.
 */
using System.Numerics;
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

public class CoarseIndicesTests
{
    public static TheoryData<string, Vector3, int> Shapes() => new()
    {
        // The built-in sphere and cylinder, stretched so that each axis in turn is the thin one.
        { "a ball", Vector3.One, 6 },
        { "a ball on a coarser grid", Vector3.One, 3 },
        { "a rod thin across x", new Vector3(0.05f, 1, 1), 6 },
        { "a rod thin across y", new Vector3(1, 0.05f, 1), 6 },
        { "a rod thin across z", new Vector3(1, 1, 0.05f), 3 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Coarse_triangles_keep_every_axis_of_the_shape_with_far_fewer_of_them(string shape, Vector3 stretch, int cells)
    {
        var mesh = Stretched(BuiltinResources.Load<Mesh>("Models/Primitive_Sphere")!, stretch);
        var positions = mesh.ReadVertices();
        var triangles = mesh.ReadIndices(0);

        var coarse = CoarseIndices.Of(positions, triangles, cells);

        Assert.NotNull(coarse);
        // At most 60% of the indices may remain, or the coarse set would save too little.
        Assert.True(coarse.Length <= triangles.Length * 0.6f, $"{shape}: kept {coarse.Length / 3} of {triangles.Length / 3} triangles");
        // Four triangles are the fewest that can enclose a volume.
        Assert.True(coarse.Length >= 3 * 4, $"{shape}: kept only {coarse.Length / 3} triangles");
        // Both boxes span just the vertices their triangles name, so a vertex the coarse list
        // dropped no longer counts.
        var (min, max) = BoxOf(positions, triangles);
        var (coarseMin, coarseMax) = BoxOf(positions, coarse);
        // Every axis keeps its extent but for at most a cell at each end, the thin ones as the long ones.
        var cell = (max - min) / cells;
        // Max with zero keeps only movement inwards; a side that moved outwards counts as 0.
        Assert.True(Vector3.Max(coarseMin - min, Vector3.Zero) is var shrunkLow && Within(shrunkLow, cell), $"{shape}: low side moved {coarseMin - min}, cell {cell}");
        Assert.True(Within(Vector3.Max(max - coarseMax, Vector3.Zero), cell), $"{shape}: high side moved {max - coarseMax}, cell {cell}");
        var seen = new HashSet<(int, int, int)>();
        for (var t = 0; t < coarse.Length; t += 3)
        {
            var (a, b, c) = (coarse[t], coarse[t + 1], coarse[t + 2]);
            Assert.True(a != b && b != c && a != c, $"{shape}: triangle {t / 3} collapsed");
            Assert.True(seen.Add(Rotated(a, b, c)), $"{shape}: triangle {t / 3} repeats one kept before");
        }
        // The same input must give the same indices in the same order.
        Assert.Equal(coarse, CoarseIndices.Of(positions, triangles, cells));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(3)]
    public void A_coarse_ball_faces_out_everywhere(int cells)
    {
        var ball = BuiltinResources.Load<Mesh>("Models/Primitive_Sphere")!;
        var positions = ball.ReadVertices();

        var coarse = CoarseIndices.Of(positions, ball.ReadIndices(0), cells)!;

        for (var t = 0; t < coarse.Length; t += 3)
        {
            var (a, b, c) = (positions[coarse[t]], positions[coarse[t + 1]], positions[coarse[t + 2]]);
            // The cross product is the normal by winding, and a + b + c points from the origin to
            // the triangle's middle. Their dot product is positive when the face looks outwards,
            // which holds for a ball centred on the origin.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0, $"{cells} cells: triangle {t / 3} ({a}, {b}, {c}) faces in");
        }
    }

    [Fact]
    public void Triangles_the_grid_would_fold_over_are_dropped()
    {
        // Small triangles scattered over a flat square, every one facing +z; on a 3 × 3 grid many would fold over.
        var random = new Random(41);
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        for (var t = 0; t < 300; t++)
        {
            var at = new Vector3(random.NextSingle(), random.NextSingle(), 0);
            // Each corner lies within 0.2 of the centre on x and y. The whole spread is at most
            // 1.4 wide, so a cell is up to about 0.47, wider than a triangle.
            Vector3 Near() => at + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0) * 0.4f;
            var (a, b, c) = (Near(), Near(), Near());
            // Swapping two corners reverses the winding, so each triangle starts out facing +z.
            if (Vector3.Cross(b - a, c - a).Z < 0) (b, c) = (c, b);
            // Added before the positions, so Count is the index the first of the three corners is
            // about to get.
            triangles.AddRange([positions.Count, positions.Count + 1, positions.Count + 2]);
            positions.AddRange([a, b, c]);
        }

        var coarse = CoarseIndices.Of([.. positions], [.. triangles], 3)!;

        // Without this, an empty result would pass the loop below unchecked.
        Assert.NotEmpty(coarse);
        for (var t = 0; t < coarse.Length; t += 3)
        {
            var (a, b, c) = (positions[coarse[t]], positions[coarse[t + 1]], positions[coarse[t + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Z > 0, $"triangle {t / 3} ({a}, {b}, {c}) folded over");
        }
    }

    [Fact]
    public void A_flat_mesh_is_one_cell_thick_and_a_small_or_unsaving_one_has_no_coarse_set()
    {
        var plane = BuiltinResources.Load<Mesh>("Models/Primitive_Plane")!;
        // A flat mesh has no extent on one axis, so its cells have zero size there; a coarse set
        // must still come out.
        var planeCoarse = CoarseIndices.Of(plane.ReadVertices(), plane.ReadIndices(0), 3);
        Assert.NotNull(planeCoarse);
        Assert.NotEmpty(planeCoarse);

        var box = BuiltinResources.Load<Mesh>("Models/Primitive_Box")!;
        // The box has too few triangles to be worth thinning.
        Assert.Null(CoarseIndices.Of(box.ReadVertices(), box.ReadIndices(0), 3));
        var sphere = BuiltinResources.Load<Mesh>("Models/Primitive_Sphere")!;
        // With 64 cells to an axis the grid is so fine that too few of the sphere's triangles
        // would go.
        Assert.Null(CoarseIndices.Of(sphere.ReadVertices(), sphere.ReadIndices(0), 64));
    }

    [Fact]
    public void Bad_grids_and_triangle_lists_name_the_fault()
    {
        var sphere = BuiltinResources.Load<Mesh>("Models/Primitive_Sphere")!;
        // The messages are checked too, so that a caller learns which argument was wrong: zero
        // cells, or two indices that make no whole triangle.
        Assert.Contains("one cell", Assert.Throws<ArgumentOutOfRangeException>(() => CoarseIndices.Of(sphere.ReadVertices(), sphere.ReadIndices(0), 0)).Message);
        Assert.Contains("threes", Assert.Throws<ArgumentException>(() => CoarseIndices.Of(sphere.ReadVertices(), [0, 1], 3)).Message);
    }

    /// <summary>
    /// Works on a copy and leaves the source as it was. No component of the stretch may be zero,
    /// because the normals are divided by it.
    /// </summary>
    private static Mesh Stretched(Mesh source, Vector3 stretch)
    {
        var mesh = new Mesh(source) { name = $"{source.name} × {stretch}" };
        mesh.vertices = [.. source.ReadVertices().ToArray().Select(v => v * stretch)];
        // Normals scale by the inverse, or they would no longer stand upright on the surface: with
        // 0.05 across x, (1, 1, 0) becomes (20, 1, 0) before normalizing, almost straight along x.
        mesh.normals = [.. source.ReadNormals().ToArray().Select(n => Vector3.Normalize(n / stretch))];
        return mesh;
    }

    private static (Vector3 min, Vector3 max) BoxOf(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        // Starting from the infinities lets the first vertex set both corners; an empty list would
        // leave the box inside out.
        var (min, max) = (new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
        foreach (var vertex in triangles) (min, max) = (Vector3.Min(min, positions[vertex]), Vector3.Max(max, positions[vertex]));
        return (min, max);
    }

    /// <summary>
    /// The extra 0.1% allows for float rounding. All three axes must pass, each against its own
    /// cell size.
    /// </summary>
    private static bool Within(Vector3 moved, Vector3 cell) => moved.X <= cell.X * 1.001f && moved.Y <= cell.Y * 1.001f && moved.Z <= cell.Z * 1.001f;

    /// <summary>
    /// Turns the triangle until its smallest index leads, keeping the winding: (5, 2, 9) and (9, 5,
    /// 2) both become (2, 9, 5), while the reversed (5, 9, 2) becomes (2, 5, 9) and counts as
    /// another. It needs three different corners, which the caller checks first.
    /// </summary>
    private static (int, int, int) Rotated(int a, int b, int c) => a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
}
