using System.Numerics;
using Engine.Rendering;

namespace Engine.Resources;

/// <summary>
/// Collects vertices and triangles for the built-in shapes. Grids are wound so that, seen from outside,
/// a step in u goes right and a step in v goes up, which makes each quad's triangles clockwise from the front.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Vertex (u, v) of a grid lies at <c>first + v * (columns + 1) + u</c>.</summary>
    public void AddGridTriangles(int first, int columns, int rows)
    {
        for (var v = 0; v < rows; v++)
            for (var u = 0; u < columns; u++)
            {
                var a = first + v * (columns + 1) + u;
                var b = a + columns + 1;
                AddQuad(a, b, b + 1, a + 1);
            }
    }

    /// <summary>Corners bottom-left, top-left, top-right, bottom-right as seen from the front.</summary>
    public void AddQuad(int bottomLeft, int topLeft, int topRight, int bottomRight)
    {
        AddTriangle(bottomLeft, topLeft, topRight);
        AddTriangle(bottomLeft, topRight, bottomRight);
    }

    /// <summary>Corners clockwise as seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = [.. _positions],
            normals = [.. _normals],
            uv = [.. _uv],
            triangles = [.. _triangles],
        };
        mesh.RecalculateTangents();
        return mesh;
    }
}
