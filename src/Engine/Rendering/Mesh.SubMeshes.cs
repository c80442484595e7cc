namespace Engine.Rendering;

/// <summary>One index list and how its indices are joined.</summary>
internal readonly record struct SubMesh(int[] indices, MeshTopology topology, int droppedIndexCount = 0)
{
    public int indexCount => indices.Length == 0 ? droppedIndexCount : indices.Length;
}

public sealed partial class Mesh
{
    public int subMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            EnsureWritable();
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1, nameof(subMeshCount));
            var resized = new SubMesh[value];
            for (var i = 0; i < value; i++)
                resized[i] = i < _subMeshes.Length ? _subMeshes[i] : new SubMesh([], MeshTopology.Triangles);
            _subMeshes = resized;
            Changed();
        }
    }

    /// <summary>All triangle indices of every submesh, in submesh order. Setting makes a single submesh.</summary>
    public int[] triangles
    {
        get
        {
            EnsureReadable();
            var all = new List<int>();
            foreach (var s in _subMeshes)
                if (s.topology == MeshTopology.Triangles) all.AddRange(s.indices);
            return all.ToArray();
        }
        set
        {
            EnsureWritable();
            _subMeshes = [new SubMesh([], MeshTopology.Triangles)];
            SetIndices(value, MeshTopology.Triangles, 0);
        }
    }

    public void SetTriangles(int[] triangles, int submesh) => SetIndices(triangles, MeshTopology.Triangles, submesh);

    public void SetIndices(int[] indices, int submesh) => SetIndices(indices, MeshTopology.Triangles, submesh);

    /// <summary>
    /// Replaces one submesh's indices. A submesh one past the end is added, so submeshes can be
    /// filled in order without setting <see cref="subMeshCount"/> first.
    /// </summary>
    public void SetIndices(int[] indices, MeshTopology topology, int submesh) =>
        AdoptIndices(Cloned(indices, nameof(indices)), topology, submesh);

    /// <summary>
    /// As <see cref="SetIndices(int[], MeshTopology, int)"/>, from a span: a submesh that already holds as many
    /// indices gets them written into its own storage, so a mesh refilled at the same size allocates nothing.
    /// </summary>
    public void SetIndices(ReadOnlySpan<int> indices, MeshTopology topology, int submesh)
    {
        if ((uint)submesh >= (uint)_subMeshes.Length || indices.Length == 0 || _subMeshes[submesh].indices.Length != indices.Length)
        {
            AdoptIndices(indices.ToArray(), topology, submesh);
            return;
        }
        EnsureWritable();
        ValidateIndices(indices, topology, submesh);
        var storage = _subMeshes[submesh].indices;
        indices.CopyTo(storage);
        _subMeshes[submesh] = new SubMesh(storage, topology);
        Changed();
    }

    /// <summary>
    /// As <see cref="SetIndices(int[], MeshTopology, int)"/>, but takes <paramref name="indices"/> without
    /// copying: the mesh owns the array from now on and the caller writes to it no more.
    /// </summary>
    public void AdoptIndices(int[] indices, MeshTopology topology, int submesh)
    {
        EnsureWritable();
        ArgumentNullException.ThrowIfNull(indices);
        if (submesh < 0 || submesh > _subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(submesh),
                $"Mesh '{name}' has {_subMeshes.Length} submeshes; submesh {submesh} cannot be set.");
        ValidateIndices(indices, topology, submesh);
        if (submesh == _subMeshes.Length) subMeshCount = submesh + 1;
        _subMeshes[submesh] = new SubMesh(indices, topology);
        Changed();
    }

    public int[] GetIndices(int submesh) => (int[])ReadIndices(submesh).ToArray();

    public int[] GetTriangles(int submesh) => GetIndices(submesh);

    public ReadOnlySpan<int> ReadIndices(int submesh)
    {
        EnsureReadable();
        return SubMeshAt(submesh).indices;
    }

    public MeshTopology GetTopology(int submesh) => SubMeshAt(submesh).topology;

    /// <summary>Kept after the CPU copy is dropped.</summary>
    public int GetIndexCount(int submesh) => SubMeshAt(submesh).indexCount;

    private SubMesh SubMeshAt(int submesh)
    {
        if ((uint)submesh >= (uint)_subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(submesh),
                $"Mesh '{name}' has {_subMeshes.Length} submeshes; there is no submesh {submesh}.");
        return _subMeshes[submesh];
    }

    private void ValidateIndices(ReadOnlySpan<int> indices, MeshTopology topology, int submesh)
    {
        var perPrimitive = topology switch { MeshTopology.Triangles => 3, MeshTopology.Lines => 2, _ => 1 };
        if (indices.Length % perPrimitive != 0)
            throw new ArgumentException(
                $"Mesh '{name}' submesh {submesh}: {indices.Length} indices is not a multiple of {perPrimitive} for {topology}.",
                nameof(indices));
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)_vertexCount)
                throw new ArgumentException(
                    $"Mesh '{name}' submesh {submesh}: index {indices[i]} at position {i} is outside the {_vertexCount} vertices.",
                    nameof(indices));
    }

    private void EnsureIndicesFit(int newVertexCount)
    {
        foreach (var s in _subMeshes)
            foreach (var index in s.indices)
                if (index >= newVertexCount)
                    throw new InvalidOperationException(
                        $"Mesh '{name}': {newVertexCount} vertices are fewer than the indices use (index {index}). Call Clear() or set the indices first.");
    }
}
