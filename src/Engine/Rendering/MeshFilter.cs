using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _ownsMesh;

    /// <summary>The mesh as given, possibly shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsMesh = false;
            transform.MarkFollowersChanged();
        }
    }

    /// <summary>This filter's own copy of the mesh, made on first access so edits do not reach other users.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is null || _ownsMesh) return _mesh;
            _mesh = new Mesh(_mesh) { name = _mesh.name + " (Instance)" };
            _ownsMesh = true;
            transform.MarkFollowersChanged();
            return _mesh;
        }
        set => sharedMesh = value;
    }

    internal override void HandleDestroying() => transform.MarkFollowersChanged();
}
