using System.Numerics;

namespace Engine;

/// <summary>
/// A graphic's reusable vertex stream: vertices and triangle indices that grow once and are refilled on each
/// rebuild, so a rebuild allocates nothing once the arrays are large enough. Mesh effects rewrite it in place.
/// </summary>
public sealed class VertexHelper
{
    private UIVertex[] _vertices = new UIVertex[8];
    private int[] _indices = new int[12];

    public int currentVertCount { get; private set; }

    public int currentIndexCount { get; private set; }

    /// <summary>The vertices so far; writable, so effects can move or recolour them.</summary>
    public Span<UIVertex> vertices => _vertices.AsSpan(0, currentVertCount);

    /// <summary>Three indices per triangle, drawn in order.</summary>
    public Span<int> indices => _indices.AsSpan(0, currentIndexCount);

    public void Clear()
    {
        currentVertCount = 0;
        currentIndexCount = 0;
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
    }
}
