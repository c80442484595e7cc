using System.Numerics;
using Engine;

namespace Tessarel;

/// <summary>
/// Room to convert one node's mesh in before it is copied into the engine mesh, kept from node to node so that
/// a sync allocates only when a node is larger than any before it. Main thread only, one mesh at a time.
/// </summary>
internal sealed class NodeMeshBuffers
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private int[] _triangles = [];

    public Span<Vector3> Positions(int count) => Grown(ref _positions, count);

    public Span<Vector3> Normals(int count) => Grown(ref _normals, count);

    public Span<Color> Colors(int count) => Grown(ref _colors, count);

    public Span<Vector2> Uv(int count) => Grown(ref _uv, count);

    public Span<Vector2> Uv2(int count) => Grown(ref _uv2, count);

    public Span<int> Triangles(int count) => Grown(ref _triangles, count);

    private static Span<T> Grown<T>(ref T[] buffer, int count)
    {
        if (buffer.Length < count)
            buffer = new T[Math.Max(count, buffer.Length * 2)];
        return buffer.AsSpan(0, count);
    }
}
