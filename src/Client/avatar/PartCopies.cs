namespace Client.Avatar;

/// <summary>
/// The material copies avatars place on their parts: a part's colour and face are its own, so it draws with a copy of
/// its item's material (its mesh is a copy too, which shares the item's arrays until either changes, so it needs no
/// tracking here). A part keeps its material copy: dressing it again fills the copy from the new item's material, so
/// re-dressing an avatar again and again holds no more than one copy per part, besides the hand parts an avatar keeps
/// for its other gestures until it drops them. One per run (<see cref="AvatarSession.PartCopies"/>); main thread only,
/// like the avatars.
/// </summary>
internal sealed class PartCopies
{
    private readonly HashSet<Material> _materials = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies placed and not yet released, in this run.</summary>
    public int liveMaterials => _materials.Count;

    /// <summary>The part's material filled from <paramref name="source"/>: its own copy when it holds one, else a new copy put on it.</summary>
    public Material Dress(Renderer renderer, Material source)
    {
        if (renderer.sharedMaterial is { } own && _materials.Contains(own))
        {
            own.CopyPropertiesFromMaterial(source);
            own.name = source.name;
            return own;
        }
        var copy = new Material(source);
        ReplaceMaterial(renderer, copy);
        return copy;
    }

    public void ReplaceMaterial(Renderer renderer, Material? copy)
    {
        Release(renderer.sharedMaterial);
        renderer.sharedMaterial = copy;
        if (copy is not null)
            _materials.Add(copy);
    }

    /// <summary>Releases a copy no part shows any more; a material that is not a placed copy is left alone.</summary>
    public void Release(Material? material)
    {
        if (material is not null)
            _materials.Remove(material);
    }
}
