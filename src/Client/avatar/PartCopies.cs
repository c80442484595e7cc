namespace Client.Avatar;

/// <summary>
/// The mesh and material copies avatars place on their parts. Each placement makes fresh copies; the ones they
/// replace are released at once (their GPU copies with them), so re-dressing an avatar again and again holds no more
/// than one copy per part, besides the hand parts an avatar keeps for its other gestures until it drops them. Main
/// thread only, like the avatars.
/// </summary>
internal static class PartCopies
{
    private static readonly HashSet<Mesh> s_meshes = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<Material> s_materials = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies placed and not yet released, in this process.</summary>
    public static int liveMeshes => s_meshes.Count;

    public static int liveMaterials => s_materials.Count;

    /// <summary>Releases every copy still held, for a fresh run in the same process (its avatars are gone with its scene).</summary>
    public static void Forget()
    {
        foreach (var mesh in s_meshes)
            mesh.ReleaseGpuCopy();
        s_meshes.Clear();
        s_materials.Clear();
    }

    public static void ReplaceMesh(MeshFilter filter, Mesh? copy)
    {
        Release(filter.sharedMesh, null);
        filter.sharedMesh = copy;
        if (copy is not null)
            s_meshes.Add(copy);
    }

    public static void ReplaceMaterial(Renderer renderer, Material? copy)
    {
        Release(null, renderer.sharedMaterial);
        renderer.sharedMaterial = copy;
        if (copy is not null)
            s_materials.Add(copy);
    }

    /// <summary>Releases copies no part shows any more; anything that is not a placed copy is left alone.</summary>
    public static void Release(Mesh? mesh, Material? material)
    {
        if (mesh is not null && s_meshes.Remove(mesh))
            mesh.ReleaseGpuCopy();
        if (material is not null)
            s_materials.Remove(material);
    }
}
