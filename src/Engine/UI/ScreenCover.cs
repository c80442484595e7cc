using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Whether a root screen canvas hides the whole screen: one of its batches holds a quad over the canvas's whole
/// rectangle drawn fully opaque (the default UI drawing, every corner at alpha 1, plain colour or a texture whose
/// filler promised every pixel opaque). Only the geometry as batched counts, so masks, clips, canvas groups and mesh
/// effects are seen as they will draw. The batches are searched again only after they were rebuilt or the canvas
/// changed size; the texture's promise is checked every frame, since a picture is refilled without a rebuild.
/// </summary>
internal sealed class ScreenCover
{
    /// <summary>How far inside the rectangle an edge may stop: well under half a pixel, so every pixel centre is covered.</summary>
    private const float EdgeTolerance = 1e-3f;

    /// <summary>Screen canvases are drawn without depth but clipped to ±1000 units of depth; a cover lies flat well inside that.</summary>
    private const float FlatDepth = 1f;

    private int _searchedBuild = -1;
    private Rect _searchedRect;
    private int _coveringBatch = -1;

    public bool Hides(Canvas canvas)
    {
        if (canvas.renderMode != RenderMode.ScreenSpaceOverlay) return false;
        var area = canvas.rectTransform.rect;
        if (_searchedBuild != canvas.batchBuilds || _searchedRect != area)
        {
            _searchedBuild = canvas.batchBuilds;
            _searchedRect = area;
            _coveringBatch = CoveringBatch(canvas, area);
        }
        return _coveringBatch >= 0 && IsOpaque(canvas.batches[_coveringBatch].texture);
    }

    private static bool IsOpaque(Texture? texture) => texture is null || texture is Texture2D { everyPixelOpaque: true };

    /// <summary>The topmost batch of the default UI drawing holding an opaque quad over <paramref name="area"/>; -1 when none does.</summary>
    private static int CoveringBatch(Canvas canvas, Rect area)
    {
        var batches = canvas.batches;
        for (var b = batches.Length - 1; b >= 0; b--)
        {
            var batch = batches[b];
            if (batch.material is not null) continue;
            var end = batch.indexStart + batch.indexCount;
            // Streams of odd triangle counts shift the quads after them, so every triangle may start one.
            for (var i = batch.indexStart; i + 6 <= end; i += 3)
                if (IsOpaqueQuadOver(canvas.vertices, canvas.indices.Slice(i, 6), area)) return b;
        }
        return -1;
    }

    /// <summary>
    /// Two triangles over four corners in order round an axis-aligned rectangle, split along the diagonal from the
    /// first corner (as <see cref="VertexHelper.AddUIVertexQuad"/> writes them), so they fill it, and it holds <paramref name="area"/>.
    /// </summary>
    private static bool IsOpaqueQuadOver(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> triangles, Rect area)
    {
        var a = triangles[0];
        if (a + 3 >= vertices.Length || triangles[1] != a + 1 || triangles[2] != a + 2 || triangles[3] != a + 2
            || triangles[4] != a + 3 || triangles[5] != a) return false;
        var corners = vertices.Slice(a, 4);
        foreach (ref readonly var corner in corners)
            if (corner.color.a != 255 || MathF.Abs(corner.position.Z) > FlatDepth) return false;
        var (p0, p1, p2, p3) = (Flat(corners[0]), Flat(corners[1]), Flat(corners[2]), Flat(corners[3]));
        var upFirst = p0.X == p1.X && p1.Y == p2.Y && p2.X == p3.X && p3.Y == p0.Y;
        var acrossFirst = p0.Y == p1.Y && p1.X == p2.X && p2.Y == p3.Y && p3.X == p0.X;
        if (!upFirst && !acrossFirst) return false;
        var min = Vector2.Min(p0, p2);
        var max = Vector2.Max(p0, p2);
        return min.X <= area.xMin + EdgeTolerance && min.Y <= area.yMin + EdgeTolerance
            && max.X >= area.xMax - EdgeTolerance && max.Y >= area.yMax - EdgeTolerance;
    }

    private static Vector2 Flat(in UIVertex vertex) => new(vertex.position.X, vertex.position.Y);
}
