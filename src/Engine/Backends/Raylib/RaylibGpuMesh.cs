using Engine.Rendering;

namespace Engine.Backends.Raylib;

/// <summary>Where a submesh's triangles are: a vertex array and an index range in it.</summary>
internal readonly record struct SubmeshDraw(GpuVertexArray array, int first, int count);

/// <summary>
/// A mesh on the GPU. Meshes within the 16-bit limit share one vertex array whose index buffer holds
/// every submesh back to back; larger meshes get a vertex array per part of each submesh.
/// Only triangle submeshes are uploaded; other topologies draw nothing (logged once at upload).
/// </summary>
internal sealed class RaylibGpuMesh : IGpuMesh, IGpuObject
{
    private readonly GpuObjectRegistry _registry;
    private readonly WeakReference<Mesh> _owner;
    private readonly List<GpuVertexArray> _arrays = [];
    private readonly SubmeshDraw[][] _submeshes;
    private readonly string _name;
    private bool _disposed;

    public RaylibGpuMesh(Mesh mesh, GpuObjectRegistry registry)
    {
        _registry = registry;
        _owner = new WeakReference<Mesh>(mesh);
        _name = mesh.name;
        version = mesh.version;
        hasBones = mesh.ReadBoneWeights().Length > 0;
        _submeshes = MeshSplitter.NeedsSplit(mesh.vertexCount) ? UploadParts(mesh) : UploadWhole(mesh);
        registry.Add(this);
    }

    public int version { get; }
    public bool hasBones { get; }
    public bool isDisposed => _disposed;
    public string description => $"mesh '{_name}' ({_arrays.Count} vertex arrays)";
    public bool ownerAlive => !_disposed && _owner.TryGetTarget(out _);
    public object? engineObject => _owner.TryGetTarget(out var mesh) ? mesh : null;

    public ReadOnlySpan<SubmeshDraw> Submesh(int index) =>
        (uint)index < (uint)_submeshes.Length ? _submeshes[index] : [];

    private SubmeshDraw[][] UploadWhole(Mesh mesh)
    {
        var all = new List<ushort>();
        var ranges = new (int first, int count)[mesh.subMeshCount];
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var indices = TriangleIndices(mesh, s);
            ranges[s] = (all.Count, indices.Length);
            foreach (var index in indices) all.Add((ushort)index);
        }
        if (mesh.vertexCount == 0 || all.Count == 0) return [.. ranges.Select(_ => Array.Empty<SubmeshDraw>())];
        var array = new GpuVertexArray(VertexData.From(mesh, null), [.. all]);
        _arrays.Add(array);
        return [.. ranges.Select(r => r.count == 0 ? [] : new[] { new SubmeshDraw(array, r.first, r.count) })];
    }

    private SubmeshDraw[][] UploadParts(Mesh mesh)
    {
        var submeshes = new SubmeshDraw[mesh.subMeshCount][];
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var parts = MeshSplitter.Split(TriangleIndices(mesh, s), mesh.vertexCount);
            submeshes[s] = new SubmeshDraw[parts.Count];
            for (var p = 0; p < parts.Count; p++)
            {
                var array = new GpuVertexArray(VertexData.From(mesh, parts[p].sourceVertices), parts[p].indices);
                _arrays.Add(array);
                submeshes[s][p] = new SubmeshDraw(array, 0, parts[p].indices.Length);
            }
        }
        return submeshes;
    }

    private static ReadOnlySpan<int> TriangleIndices(Mesh mesh, int submesh)
    {
        if (mesh.GetTopology(submesh) == MeshTopology.Triangles) return mesh.ReadIndices(submesh);
        Log.Warning($"Mesh '{mesh.name}' submesh {submesh}: {mesh.GetTopology(submesh)} topology is not drawn, only triangles.");
        return [];
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var array in _arrays) array.Dispose();
        _arrays.Clear();
        _registry.Remove(this);
    }
}
