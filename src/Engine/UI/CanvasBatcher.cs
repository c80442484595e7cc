using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>One draw call of a canvas: a run of triangles sharing texture and material.</summary>
public readonly record struct CanvasBatch(Texture? texture, Material? material, int indexStart, int indexCount);

/// <summary>
/// A root canvas's drawing: every frame it walks the canvas's objects in drawing order (parents before children,
/// siblings in order), rebuilds the graphics whose streams are stale, and compares what it met with the last
/// frame's record. Only when something differs (a rebuilt stream, a moved or reordered graphic, a changed clip)
/// does it merge the streams again, in the canvas's local space, cutting clipped triangles to their mask, and let
/// <see cref="DrawGrouping"/> gather them into as few batches as their overlaps allow. Nothing is allocated once its
/// arrays have grown.
/// </summary>
internal sealed class CanvasBatcher
{
    private struct Entry
    {
        public Graphic graphic;
        public Rect clip;
        public bool clipped;
        public int transformVersion;
        public int meshVersion;
        public float alpha;

        /// <summary>The graphic's placement in the canvas's local space, as its local values up to the canvas make it.</summary>
        public Matrix4x4 toCanvas;
    }

    private Entry[] _entries = new Entry[16];
    private int _entryCount;
    private int _seen;
    private bool _changed;
    private CanvasBatch[] _batches = new CanvasBatch[4];
    private int _batchCount;
    private UIVertex[] _vertices = new UIVertex[64];
    private int _vertexCount;
    private int[] _indices = new int[96];
    private int _indexCount;
    private int[] _drawIndices = new int[96];
    private int _drawIndexCount;
    private readonly DrawGrouping _grouping = new();
    private bool _worldCanvas;
    private float _pixelScale;

    public ReadOnlySpan<CanvasBatch> batches => _batches.AsSpan(0, _batchCount);

    public ReadOnlySpan<UIVertex> vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<int> indices => _indices.AsSpan(0, _indexCount);

    public int builds { get; private set; }

    public void Update(Canvas canvas)
    {
        _seen = 0;
        _changed = false;
        _pixelScale = canvas.pixelsPerUnit;
        _worldCanvas = canvas.renderMode == RenderMode.WorldSpace;
        Walk(canvas.transform, canvas, default, clipped: false, alpha: 1f);
        if (_seen != _entryCount)
        {
            Array.Clear(_entries, _seen, Math.Max(0, _entryCount - _seen));
            _entryCount = _seen;
            _changed = true;
        }
        if (_changed) Build();
    }

    /// <summary>Depth-first; a hierarchy is only as deep as its UI, so the call stack is enough here.</summary>
    private void Walk(Transform node, Canvas root, Rect clip, bool clipped, float alpha)
    {
        var obj = node.sceneObject;
        if (!obj.activeInHierarchy) return;
        if (node != root.transform && obj.GetComponent<Canvas>() is { } nested && (!nested.enabled || nested.overrideSorting)) return;
        if (obj.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true } group) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;

        var mask = obj.GetComponent<Mask>();
        var masking = (mask is not null && mask.MaskEnabled()) || obj.GetComponent<RectMask>() is { isActiveAndEnabled: true };
        if (obj.GetComponent<Graphic>() is { isActiveAndEnabled: true } graphic && (mask is null || !mask.MaskEnabled() || mask.showMaskGraphic))
            Record(graphic, root.transform, clip, clipped, alpha);
        if (masking && obj.GetComponent<RectTransform>() is { } area)
        {
            var bounds = CanvasBounds(area, root.transform);
            clip = clipped ? Intersect(clip, bounds) : bounds;
            clipped = true;
        }
        for (var i = 0; i < node.childCount; i++) Walk(node.GetChild(i), root, clip, clipped, alpha);
    }

    private void Record(Graphic graphic, Transform root, Rect clip, bool clipped, float alpha)
    {
        graphic.SetPixelScale(_pixelScale);
        graphic.Rebuild();
        if (_seen == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        ref var entry = ref _entries[_seen++];
        var transformVersion = graphic.transform.version;
        var same = _seen <= _entryCount && entry.graphic == graphic && entry.clip == clip && entry.clipped == clipped
            && entry.meshVersion == graphic.meshVersion && entry.alpha == alpha;
        if (same && entry.transformVersion == transformVersion) return;
        var toCanvas = ToCanvas(graphic.transform, root);
        // A canvas that moved or turned as a whole (a name board following its player, a billboard facing the camera)
        // moves its graphics in the world but not on the canvas: what was merged in canvas space still stands.
        if (same && entry.toCanvas == toCanvas)
        {
            entry.transformVersion = transformVersion;
            return;
        }
        _changed = true;
        entry = new Entry
        {
            graphic = graphic, clip = clip, clipped = clipped, transformVersion = transformVersion, meshVersion = graphic.meshVersion, alpha = alpha,
            toCanvas = toCanvas,
        };
    }

    /// <summary>
    /// The node's placement in the canvas's local space from the local values between them, so that it comes out the
    /// same to the bit however the canvas itself stands. Reading the node's world placement cleans it, so that the next
    /// move of the node or of a parent steps its version again.
    /// </summary>
    private static Matrix4x4 ToCanvas(Transform node, Transform canvas)
    {
        _ = node.localToWorldMatrix;
        var toCanvas = Matrix4x4.Identity;
        for (var step = node; step is not null && step != canvas; step = step.parent)
            toCanvas *= MathEx.TRS(step.localPosition, step.localRotation, step.localScale);
        return toCanvas;
    }

    private static Rect CanvasBounds(RectTransform area, Transform canvas)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        area.GetLocalCorners(corners);
        var toCanvas = ToCanvas(area.transform, canvas);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var corner in corners)
        {
            var local = Vector3.Transform(corner, toCanvas);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = Math.Max(a.xMin, b.xMin);
        var yMin = Math.Max(a.yMin, b.yMin);
        return new Rect(xMin, yMin, Math.Max(0, Math.Min(a.xMax, b.xMax) - xMin), Math.Max(0, Math.Min(a.yMax, b.yMax) - yMin));
    }

    private void Build()
    {
        builds++;
        _grouping.Clear();
        _vertexCount = 0;
        _drawIndexCount = 0;
        for (var i = 0; i < _entryCount; i++)
        {
            ref readonly var entry = ref _entries[i];
            if (entry.clipped && (entry.clip.width <= 0 || entry.clip.height <= 0)) continue;
            var graphic = entry.graphic;
            var mesh = graphic.mesh;
            if (mesh.currentIndexCount == 0) continue;
            var toCanvas = entry.toCanvas;
            var vertexStart = entry.clipped ? 0 : AppendVertices(mesh, toCanvas, entry.alpha);
            // The runs of an unclipped stream share its vertices, and so its bounds.
            var sharedBounds = entry.clipped ? default : Bounds(vertexStart, _vertexCount);
            var runs = mesh.textureRuns;
            for (var r = 0; r < Math.Max(1, runs.Length); r++)
            {
                var texture = runs.IsEmpty ? graphic.mainTexture : runs[r].texture;
                var start = runs.IsEmpty ? 0 : runs[r].indexStart;
                var end = r + 1 < runs.Length ? runs[r + 1].indexStart : mesh.currentIndexCount;
                var drawStart = _drawIndexCount;
                var runVertexStart = _vertexCount;
                if (entry.clipped) AppendClipped(mesh, toCanvas, entry.clip, start, end, entry.alpha);
                else AppendIndices(mesh, vertexStart, start, end);
                // A draw clipped away costs nothing.
                if (_drawIndexCount == drawStart) continue;
                var bounds = entry.clipped ? Bounds(runVertexStart, _vertexCount) : sharedBounds;
                _grouping.Add(texture, graphic.material, drawStart, _drawIndexCount - drawStart, bounds);
            }
        }
        if (_indices.Length < _drawIndexCount) Array.Resize(ref _indices, Math.Max(_drawIndexCount, _indices.Length * 2));
        _indexCount = _drawIndexCount;
        var previousBatchCount = _batchCount;
        _grouping.Emit(_drawIndices.AsSpan(0, _drawIndexCount), _indices, ref _batches);
        _batchCount = _grouping.groupCount;
        if (previousBatchCount > _batchCount) Array.Clear(_batches, _batchCount, previousBatchCount - _batchCount);
    }

    /// <summary>
    /// The canvas-space rectangle of the vertices [<paramref name="start"/>, <paramref name="end"/>). Seen in
    /// perspective, a draw off a world canvas's plane may cover others outside that rectangle, so it counts as
    /// covering everything.
    /// </summary>
    private Rect Bounds(int start, int end)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var flat = true;
        foreach (ref readonly var vertex in _vertices.AsSpan(start, end - start))
        {
            var position = vertex.position;
            min = Vector2.Min(min, new Vector2(position.X, position.Y));
            max = Vector2.Max(max, new Vector2(position.X, position.Y));
            flat &= position.Z == 0;
        }
        return flat || !_worldCanvas ? new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y) : s_everywhere;
    }

    private static readonly Rect s_everywhere = new(float.MinValue / 2, float.MinValue / 2, float.MaxValue, float.MaxValue);

    /// <summary>The whole stream's vertices in canvas space; returns where they start.</summary>
    private int AppendVertices(VertexHelper mesh, in Matrix4x4 toCanvas, float alpha)
    {
        var start = _vertexCount;
        var source = mesh.vertices;
        Reserve(source.Length, 0);
        foreach (var vertex in source)
            _vertices[_vertexCount++] = vertex with { position = Vector3.Transform(vertex.position, toCanvas), color = Faded(vertex.color, alpha) };
        return start;
    }

    /// <summary>A colour under canvas groups of combined <paramref name="alpha"/>.</summary>
    private static Color32 Faded(Color32 color, float alpha) =>
        alpha >= 1f ? color : color with { a = (byte)MathF.Round(color.a * alpha) };

    private void AppendIndices(VertexHelper mesh, int vertexStart, int indexStart, int indexEnd)
    {
        Reserve(0, indexEnd - indexStart);
        foreach (var index in mesh.indices[indexStart..indexEnd]) _drawIndices[_drawIndexCount++] = vertexStart + index;
    }

    /// <summary>Triangles inside the clip go in whole; the others are cut to it and go in as fans.</summary>
    private void AppendClipped(VertexHelper mesh, in Matrix4x4 toCanvas, Rect clip, int indexStart, int indexEnd, float alpha)
    {
        var source = mesh.vertices;
        var triangles = mesh.indices[indexStart..indexEnd];
        Span<UIVertex> polygon = stackalloc UIVertex[PolygonClip.MaxVertices];
        Span<UIVertex> scratch = stackalloc UIVertex[PolygonClip.MaxVertices];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var inside = true;
            for (var k = 0; k < 3; k++)
            {
                ref var v = ref polygon[k];
                v = source[triangles[t + k]];
                v.position = Vector3.Transform(v.position, toCanvas);
                v.color = Faded(v.color, alpha);
                inside &= v.position.X >= clip.xMin && v.position.X <= clip.xMax && v.position.Y >= clip.yMin && v.position.Y <= clip.yMax;
            }
            var count = inside ? 3 : PolygonClip.ToRect(polygon, 3, clip, scratch);
            if (count < 3) continue;
            Reserve(count, (count - 2) * 3);
            var start = _vertexCount;
            for (var k = 0; k < count; k++) _vertices[_vertexCount++] = polygon[k];
            for (var k = 1; k < count - 1; k++)
            {
                _drawIndices[_drawIndexCount++] = start;
                _drawIndices[_drawIndexCount++] = start + k;
                _drawIndices[_drawIndexCount++] = start + k + 1;
            }
        }
    }

    private void Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertexCount + vertices, _vertices.Length * 2));
        if (_drawIndexCount + indices > _drawIndices.Length) Array.Resize(ref _drawIndices, Math.Max(_drawIndexCount + indices, _drawIndices.Length * 2));
    }
}
