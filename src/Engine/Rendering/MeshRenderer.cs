namespace Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, one material per submesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh to draw this frame, or null when the object has no filter or the filter no mesh.</summary>
    internal Mesh? currentMesh
    {
        get
        {
            if (_filter is null || _filter.isDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    internal override Mesh? drawnMesh => currentMesh;

    internal override bool TryGetLocalBounds(out Bounds localBounds)
    {
        var mesh = currentMesh;
        localBounds = mesh?.bounds ?? default;
        return mesh is not null;
    }

    internal override void AddDraws(RenderList list) => AddSubmeshDraws(list);

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // The copied reference points at the source's filter; the copy finds its own.
        _filter = null;
    }
}
