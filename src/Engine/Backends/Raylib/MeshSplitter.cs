namespace Engine.Backends.Raylib;

/// <summary>One 16-bit indexed piece of a submesh: which source vertices it holds and its triangles over them.</summary>
internal sealed record MeshPart(int[] sourceVertices, ushort[] indices);

/// <summary>
/// The GPU path draws 16-bit indices, so a mesh with more vertices than that is cut into parts along
/// triangle boundaries, each part re-indexing the vertices it uses. Smaller meshes stay whole.
/// </summary>
internal static class MeshSplitter
{
    public const int MaxVertices = 65535;

    public static bool NeedsSplit(int vertexCount, int maxVertices = MaxVertices) => vertexCount > maxVertices;

    public static List<MeshPart> Split(ReadOnlySpan<int> triangles, int vertexCount, int maxVertices = MaxVertices)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices must come in threes; got {triangles.Length}.", nameof(triangles));

        var parts = new List<MeshPart>();
        var localOf = new int[vertexCount];
        Array.Fill(localOf, -1);
        var sources = new List<int>();
        var indices = new List<ushort>();

        for (var t = 0; t < triangles.Length; t += 3)
        {
            var triangle = triangles.Slice(t, 3);
            if (sources.Count + NewVertices(triangle, localOf) > maxVertices)
                Flush(parts, sources, indices, localOf);
            foreach (var vertex in triangle)
            {
                if ((uint)vertex >= (uint)vertexCount)
                    throw new ArgumentOutOfRangeException(nameof(triangles), vertex, $"Index outside the mesh's {vertexCount} vertices.");
                if (localOf[vertex] < 0)
                {
                    localOf[vertex] = sources.Count;
                    sources.Add(vertex);
                }
                indices.Add((ushort)localOf[vertex]);
            }
        }
        if (indices.Count > 0) Flush(parts, sources, indices, localOf);
        return parts;
    }

    private static int NewVertices(ReadOnlySpan<int> triangle, int[] localOf)
    {
        var count = 0;
        for (var i = 0; i < 3; i++)
        {
            var v = triangle[i];
            if ((uint)v >= (uint)localOf.Length || localOf[v] >= 0) continue;
            if (i > 0 && triangle[0] == v) continue;
            if (i > 1 && triangle[1] == v) continue;
            count++;
        }
        return count;
    }

    private static void Flush(List<MeshPart> parts, List<int> sources, List<ushort> indices, int[] localOf)
    {
        foreach (var source in sources) localOf[source] = -1;
        parts.Add(new MeshPart([.. sources], [.. indices]));
        sources.Clear();
        indices.Clear();
    }
}
