using System.Numerics;

namespace Engine.Backends.Raylib;

/// <summary>
/// A coarser set of a mesh's triangles over the same vertices, for when the mesh stands only a few pixels tall
/// on screen: the box around the triangles' vertices is cut into a grid of <c>cells</c> along each axis, every
/// vertex in one cell is replaced by the one nearest the cell's mean, and the triangles that collapse are
/// dropped. Each axis gets its own cell size, so a thin part (a sleeve, a finger) keeps its thickness as a
/// long one keeps its length. The kept vertex brings its own normal and UVs, which is what a few pixels show.
/// </summary>
internal static class CoarseIndices
{
    /// <summary>
    /// The coarse triangles of <paramref name="triangles"/>, or null when they would not save enough to be worth
    /// a second index range (fewer than <see cref="MinTriangles"/> triangles, or more than
    /// <see cref="MaxKeptShare"/> of them kept).
    /// </summary>
    public static int[]? Of(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles, int cells)
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells), cells, "A coarse grid has at least one cell along each axis.");
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices must come in threes; got {triangles.Length}.", nameof(triangles));
        if (triangles.Length / 3 < MinTriangles) return null;

        var (min, max) = BoxOf(positions, triangles);
        // A flat axis (a size of 0) is one cell.
        var scale = new Vector3(cells) / Vector3.Max(max - min, new Vector3(1e-6f));
        var cellOf = new Dictionary<int, int>(triangles.Length / 3);
        var sums = new List<(Vector3 sum, int count)>();
        var vertexCell = new Dictionary<int, int>(triangles.Length / 3);
        foreach (var vertex in triangles)
        {
            if (vertexCell.ContainsKey(vertex)) continue;
            var key = CellKey(positions[vertex], min, scale, cells);
            if (!cellOf.TryGetValue(key, out var cell))
            {
                cell = sums.Count;
                cellOf[key] = cell;
                sums.Add((Vector3.Zero, 0));
            }
            vertexCell[vertex] = cell;
            var (sum, count) = sums[cell];
            sums[cell] = (sum + positions[vertex], count + 1);
        }

        var kept = Representatives(positions, vertexCell, sums);
        var coarse = Remapped(positions, triangles, vertexCell, kept);
        return coarse.Count > triangles.Length * MaxKeptShare ? null : [.. coarse];
    }

    /// <summary>Meshes with fewer triangles than this draw whole at any size.</summary>
    public const int MinTriangles = 32;

    /// <summary>A coarse set keeping more than this share of the triangles is not kept.</summary>
    public const float MaxKeptShare = 0.6f;

    private static (Vector3 min, Vector3 max) BoxOf(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var vertex in triangles)
        {
            min = Vector3.Min(min, positions[vertex]);
            max = Vector3.Max(max, positions[vertex]);
        }
        return (min, max);
    }

    private static int CellKey(Vector3 position, Vector3 min, Vector3 scale, int cells)
    {
        var at = (position - min) * scale;
        var x = Math.Clamp((int)at.X, 0, cells - 1);
        var y = Math.Clamp((int)at.Y, 0, cells - 1);
        var z = Math.Clamp((int)at.Z, 0, cells - 1);
        return x + cells * (y + cells * z);
    }

    /// <summary>The vertex each cell keeps: the one nearest the mean of the cell's vertices.</summary>
    private static int[] Representatives(ReadOnlySpan<Vector3> positions, Dictionary<int, int> vertexCell, List<(Vector3 sum, int count)> sums)
    {
        var kept = new int[sums.Count];
        var nearest = new float[sums.Count];
        Array.Fill(nearest, float.PositiveInfinity);
        foreach (var (vertex, cell) in vertexCell)
        {
            var (sum, count) = sums[cell];
            var distance = Vector3.DistanceSquared(positions[vertex], sum / count);
            // Ties go to the lower vertex, so the same mesh always keeps the same vertices.
            if (distance < nearest[cell] || (distance == nearest[cell] && vertex < kept[cell]))
            {
                nearest[cell] = distance;
                kept[cell] = vertex;
            }
        }
        return kept;
    }

    /// <summary>
    /// The triangles over the kept vertices, without those that collapsed, repeat one already kept, or turned
    /// round (a fold, whose back would face the camera where its front did). A triangle of no area in the whole
    /// mesh (as at a sphere's poles) showed nothing, so it is not let grow into one that shows a side at random.
    /// </summary>
    private static List<int> Remapped(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles, Dictionary<int, int> vertexCell, int[] kept)
    {
        var coarse = new List<int>(triangles.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var a = kept[vertexCell[triangles[t]]];
            var b = kept[vertexCell[triangles[t + 1]]];
            var c = kept[vertexCell[triangles[t + 2]]];
            if (a == b || b == c || a == c || TurnsRound(positions, triangles.Slice(t, 3), a, b, c) || !seen.Add(Rotated(a, b, c))) continue;
            coarse.Add(a);
            coarse.Add(b);
            coarse.Add(c);
        }
        return coarse;
    }

    private static bool TurnsRound(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> original, int a, int b, int c)
    {
        var (ab, ac) = (positions[original[1]] - positions[original[0]], positions[original[2]] - positions[original[0]]);
        var was = Vector3.Cross(ab, ac);
        // Rounding leaves a flat triangle a normal of no meaning: flat is when the sine of its angle all but vanishes.
        if (was.LengthSquared() <= FlatSineSquared * ab.LengthSquared() * ac.LengthSquared()) return true;
        return Vector3.Dot(was, Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a])) <= 0;
    }

    private const float FlatSineSquared = 1e-8f;

    /// <summary>The triangle from its smallest vertex on, winding kept, so one triangle has one key.</summary>
    private static (int, int, int) Rotated(int a, int b, int c) =>
        a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
}
