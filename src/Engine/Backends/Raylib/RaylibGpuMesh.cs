using System.Numerics;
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
    /// <summary>Each level of detail's draws of each submesh (<see cref="ScreenDetail"/>); level 0 is the whole mesh.</summary>
    private readonly SubmeshDraw[][][] _levels;
    private readonly string _name;
    /// <summary>
    /// A copy of every submesh's indices at every level, as uploaded, kept for meshes small enough to be merged
    /// (<see cref="MergedMovingParts"/>); null for others. <see cref="_keptRanges"/> says where each lies.
    /// </summary>
    private int[]? _keptIndices;
    private (int first, int count)[,] _keptRanges = new (int, int)[0, 0];
    /// <summary>The <see cref="FacePlanes"/> of <see cref="_keptIndices"/>, a triangle's at its first index over three.</summary>
    private Vector4[] _keptFaces = [];
    private bool _disposed;

    public RaylibGpuMesh(Mesh mesh, GpuObjectRegistry registry)
    {
        _registry = registry;
        _owner = new WeakReference<Mesh>(mesh);
        _name = mesh.name;
        version = mesh.version;
        hasBones = mesh.ReadBoneWeights().Length > 0;
        _levels = MeshSplitter.NeedsSplit(mesh.vertexCount) ? AllLevels(UploadParts(mesh)) : UploadWhole(mesh);
        registry.Add(this);
    }

    public int version { get; }
    public bool hasBones { get; }
    public bool isDisposed => _disposed;
    public string description => $"mesh '{_name}' ({_arrays.Count} vertex arrays)";
    public bool ownerAlive => !_disposed && _owner.TryGetTarget(out _);
    public object? engineObject => _owner.TryGetTarget(out var mesh) ? mesh : null;

    public ReadOnlySpan<SubmeshDraw> Submesh(int index) => Submesh(index, 0);

    /// <summary>The submesh's draws at a level of detail; a level the mesh has no coarser triangles for is the whole submesh.</summary>
    public ReadOnlySpan<SubmeshDraw> Submesh(int index, int level)
    {
        var submeshes = _levels[level];
        return (uint)index < (uint)submeshes.Length ? submeshes[index] : [];
    }

    /// <summary>Whether the mesh keeps its indices for merged copies (<see cref="KeptIndices"/>).</summary>
    public bool keepsIndices => _keptIndices is not null;

    /// <summary>The vertices uploaded, kept beside <see cref="KeptIndices"/>; null unless <see cref="keepsIndices"/>.</summary>
    public VertexData? keptVertices { get; private set; }

    /// <summary>The submesh's triangle indices at a level of detail, as <see cref="Submesh(int, int)"/> draws them; empty unless <see cref="keepsIndices"/>.</summary>
    public ReadOnlySpan<int> KeptIndices(int index, int level)
    {
        if (_keptIndices is null || (uint)index >= (uint)_keptRanges.GetLength(1)) return [];
        var (first, count) = _keptRanges[level, index];
        return _keptIndices.AsSpan(first, count);
    }

    /// <summary>The <see cref="FacePlanes"/> of <see cref="KeptIndices"/> at the same submesh and level.</summary>
    public ReadOnlySpan<Vector4> KeptFaces(int index, int level)
    {
        if (_keptIndices is null || (uint)index >= (uint)_keptRanges.GetLength(1)) return [];
        var (first, count) = _keptRanges[level, index];
        return _keptFaces.AsSpan(first / 3, count / 3);
    }

    /// <summary>The finest level that draws the same triangles of the submesh as <paramref name="level"/>, so draws at either can go as one.</summary>
    public int FinestAlike(int index, int level)
    {
        while (level > 0 && Submesh(index, level).SequenceEqual(Submesh(index, level - 1))) level--;
        return level;
    }

    /// <summary>
    /// Every submesh's indices back to back in one buffer, each submesh's coarser levels after its whole ones, all
    /// over the same vertices; a submesh whose level saves too little draws its previous level there.
    /// </summary>
    private SubmeshDraw[][][] UploadWhole(Mesh mesh)
    {
        var all = new List<ushort>();
        var ranges = new (int first, int count)[ScreenDetail.Levels, mesh.subMeshCount];
        var positions = mesh.ReadVertices();
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var indices = TriangleIndices(mesh, s);
            ranges[0, s] = Append(all, indices);
            for (var level = 1; level < ScreenDetail.Levels; level++)
                ranges[level, s] = CoarseIndices.Of(positions, indices, ScreenDetail.CellsAt(level)) is { } coarse ? Append(all, coarse) : ranges[level - 1, s];
        }
        var vertices = mesh.vertexCount == 0 || all.Count == 0 ? null : VertexData.From(mesh, null);
        var array = vertices is null ? null : new GpuVertexArray(vertices, [.. all]);
        if (array is not null) _arrays.Add(array);
        if (array is not null && mesh.vertexCount <= MergedMovingParts.MaxMeshVertices)
        {
            (_keptIndices, _keptRanges, keptVertices) = ([.. all.Select(index => (int)index)], ranges, vertices);
            _keptFaces = FacePlanes.Of(vertices!.positions, _keptIndices);
        }
        var levels = new SubmeshDraw[ScreenDetail.Levels][][];
        for (var level = 0; level < levels.Length; level++)
        {
            levels[level] = new SubmeshDraw[mesh.subMeshCount][];
            for (var s = 0; s < mesh.subMeshCount; s++)
                levels[level][s] = array is null || ranges[level, s].count == 0 ? [] : [new SubmeshDraw(array, ranges[level, s].first, ranges[level, s].count)];
        }
        return levels;
    }

    private static (int first, int count) Append(List<ushort> all, ReadOnlySpan<int> indices)
    {
        var first = all.Count;
        foreach (var index in indices) all.Add((ushort)index);
        return (first, indices.Length);
    }

    /// <summary>A mesh cut into parts draws whole at every level.</summary>
    private static SubmeshDraw[][][] AllLevels(SubmeshDraw[][] whole) => [.. Enumerable.Repeat(whole, ScreenDetail.Levels)];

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
