namespace Client.Avatar;

/// <summary>
/// The material copies avatars place on their parts: a part's colour and face are its own, so it draws with a copy of
/// its item's material (its mesh is a copy too, which shares the item's arrays until either changes, so it needs no
/// tracking here). A part keeps its material copy: dressing it again fills the copy from the new item's material, so
/// re-dressing an avatar again and again holds no more than one copy per part, besides the hand parts an avatar keeps
/// for its other gestures until it drops them. Main thread only, like the avatars.
/// </summary>
internal static class PartCopies
{
    private static readonly HashSet<Material> s_materials = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies placed and not yet released, in this process.</summary>
    public static int liveMaterials => s_materials.Count;

    /// <summary>Forgets every copy still held, for a fresh run in the same process (its avatars are gone with its scene).</summary>
    public static void Forget() => s_materials.Clear();

    /// <summary>The part's material filled from <paramref name="source"/>: its own copy when it holds one, else a new copy put on it.</summary>
    public static Material Dress(Renderer renderer, Material source)
    {
        if (renderer.sharedMaterial is { } own && s_materials.Contains(own))
        {
            own.CopyPropertiesFromMaterial(source);
            own.name = source.name;
            return own;
        }
        var copy = new Material(source);
        ReplaceMaterial(renderer, copy);
        return copy;
    }

    public static void ReplaceMaterial(Renderer renderer, Material? copy)
    {
        Release(renderer.sharedMaterial);
        renderer.sharedMaterial = copy;
        if (copy is not null)
            s_materials.Add(copy);
    }

    /// <summary>Releases a copy no part shows any more; a material that is not a placed copy is left alone.</summary>
    public static void Release(Material? material)
    {
        if (material is not null)
            s_materials.Remove(material);
    }
}
