namespace Client.Core;

/// <summary>
/// What the render back end keeps for one engine session: the render-object id counter, the scene objects
/// by id, the texture and mesh tables and the decal links. Everything that needs a render object reaches
/// it through <see cref="Current"/>. The session is not tied to the render API's proxy, so a second proxy
/// of the same engine object (the engine may hand the client a fresh address) continues the ids instead of
/// restarting them at 1 over live entries.
/// </summary>
public sealed class RenderBackend
{
    private int _nextId = 1;

    /// <summary>The back end of the running engine session (the run's <see cref="EngineSession.render"/>); a new one begins when the callbacks are registered.</summary>
    public static RenderBackend Current => EngineSession.Current.render;

    /// <summary>
    /// Starts an engine session with empty tables and ids from 1. The previous session's textures and meshes
    /// are released first: the ids restart, so nothing made for an old id (a cached material) may survive.
    /// </summary>
    public static RenderBackend BeginSession() => EngineSession.Current.BeginRender();

    public RenderObjectTable objects { get; } = new();

    public TextureTable textures { get; } = new();

    public MeshTable meshes { get; } = new();

    public DecalLinks decals { get; } = new();

    /// <summary>The camera nodes made for engine cameras, in the order made.</summary>
    public List<SceneObject> gameCameras { get; } = [];

    /// <summary>The id the next creation will take; ids start at 1 and are never reused.</summary>
    public int peekNextId => _nextId;

    /// <summary>Takes a new render-object id and registers the node under it.</summary>
    public int Register(SceneObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var id = _nextId++;
        objects.Register(id, node);
        return id;
    }

    /// <summary>The node of the id when the table holds it and it has not been destroyed.</summary>
    public bool TryGetLive(int id, out SceneObject node) =>
        objects.TryGet(id, out node) && Objects.IsAlive(node);

    /// <summary>Releases every texture and mesh and forgets the decal links and cameras: the session is over.</summary>
    internal void ReleaseAll()
    {
        for (var id = 0; id < textures.count; id++)
            textures.Release(id);
        for (var id = 0; id < meshes.count; id++)
            meshes.Release(id);
        decals.m_dicDecalToParent.Clear();
        decals.m_dicDecalControllerToDecalMesh.Clear();
        // The engine's cameras belong to its session too; held here they would keep its world alive.
        gameCameras.Clear();
    }
}
