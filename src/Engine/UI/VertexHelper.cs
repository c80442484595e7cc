using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>From <see cref="indexStart"/> up to the next run (or the stream's end) triangles sample <see cref="texture"/>.</summary>
public readonly record struct TextureRun(Texture texture, int indexStart);

/// <summary>
/// A graphic's reusable vertex stream: vertices and triangle indices that grow once and are refilled on each
/// rebuild, so a rebuild allocates nothing once the arrays are large enough. Mesh effects rewrite it in place.
/// A stream is drawn with its graphic's one texture unless it marks texture runs (<see cref="BeginTextureRun"/>),
/// as a text does whose glyphs lie on several atlas pages; the canvas then cuts a batch per run.
/// </summary>
public sealed class VertexHelper
{
    private UIVertex[] _vertices = new UIVertex[8];
    private int[] _indices = new int[12];
    private TextureRun[] _runs = [];
    private int _runCount;

    public int currentVertCount { get; private set; }

    public int currentIndexCount { get; private set; }

    /// <summary>The vertices so far; writable, so effects can move or recolour them.</summary>
    public Span<UIVertex> vertices => _vertices.AsSpan(0, currentVertCount);

    /// <summary>Three indices per triangle, drawn in order.</summary>
    public Span<int> indices => _indices.AsSpan(0, currentIndexCount);

    /// <summary>The texture runs in index order; empty when the whole stream samples the graphic's texture.</summary>
    public ReadOnlySpan<TextureRun> textureRuns => _runs.AsSpan(0, _runCount);

    public void Clear()
    {
        currentVertCount = 0;
        currentIndexCount = 0;
        _runCount = 0;
    }

    /// <summary>The triangles added from now on sample <paramref name="texture"/>.</summary>
    public void BeginTextureRun(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_runCount > 0 && _runs[_runCount - 1].indexStart == currentIndexCount) _runCount--;
        if (_runCount == _runs.Length) Array.Resize(ref _runs, Math.Max(4, _runs.Length * 2));
        _runs[_runCount++] = new TextureRun(texture, currentIndexCount);
    }

    public void AddVert(in UIVertex vertex)
    {
        if (currentVertCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[currentVertCount++] = vertex;
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddTriangle(int a, int b, int c)
    {
        var count = currentVertCount;
        if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) refers past the {count} vertices added.");
        if (currentIndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[currentIndexCount++] = a;
        _indices[currentIndexCount++] = b;
        _indices[currentIndexCount++] = c;
    }

    /// <summary>Four corners in order round the quad (bottom-left, top-left, top-right, bottom-right), as two triangles.</summary>
    public void AddUIVertexQuad(in UIVertex v0, in UIVertex v1, in UIVertex v2, in UIVertex v3)
    {
        var start = currentVertCount;
        AddVert(v0);
        AddVert(v1);
        AddVert(v2);
        AddVert(v3);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>An axis-aligned quad from its corners and texture corners.</summary>
    public void AddRect(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color) => AddUIVertexQuad(
        new UIVertex(new Vector3(min.X, min.Y, 0), color, uvMin),
        new UIVertex(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y)),
        new UIVertex(new Vector3(max.X, max.Y, 0), color, uvMax),
        new UIVertex(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y)));

    /// <summary>A convex polygon as a fan from its first vertex.</summary>
    public void AddFan(ReadOnlySpan<UIVertex> polygon)
    {
        if (polygon.Length < 3) return;
        var start = currentVertCount;
        foreach (var vertex in polygon) AddVert(vertex);
        for (var i = 1; i < polygon.Length - 1; i++) AddTriangle(start, start + i, start + i + 1);
    }

    /// <summary>
    /// Puts <paramref name="copies"/> copies of the whole stream in front of it (drawn first, so underneath), each
    /// ready for the caller to rewrite; the original stream follows them unchanged.
    /// </summary>
    public void PrependCopies(int copies)
    {
        int vertexCount = currentVertCount, indexCount = currentIndexCount;
        var total = vertexCount * (copies + 1);
        if (total > _vertices.Length) Array.Resize(ref _vertices, Math.Max(total, _vertices.Length * 2));
        if (indexCount * (copies + 1) > _indices.Length) Array.Resize(ref _indices, Math.Max(indexCount * (copies + 1), _indices.Length * 2));
        for (var k = 1; k <= copies; k++)
        {
            Array.Copy(_vertices, 0, _vertices, k * vertexCount, vertexCount);
            for (var i = 0; i < indexCount; i++) _indices[k * indexCount + i] = _indices[i] + k * vertexCount;
        }
        currentVertCount = total;
        currentIndexCount = indexCount * (copies + 1);
        RepeatRuns(copies + 1, indexCount);
    }

    /// <summary>Each copy of the indices keeps the original's texture runs.</summary>
    private void RepeatRuns(int times, int indexCount)
    {
        var runs = _runCount;
        if (runs == 0) return;
        if (runs * times > _runs.Length) Array.Resize(ref _runs, runs * times);
        for (var k = 1; k < times; k++)
            for (var r = 0; r < runs; r++) _runs[k * runs + r] = _runs[r] with { indexStart = _runs[r].indexStart + k * indexCount };
        _runCount = runs * times;
    }
}
