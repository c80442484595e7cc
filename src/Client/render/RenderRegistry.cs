using Client.Host.Control;
using Engine;

namespace Client.Render;

/// <summary>
/// What the render back end keeps for the whole run: the render-object id counter, the texture and mesh
/// tables and the decal links. They live here rather than in the render API proxy so that a second proxy
/// of the same engine object (the engine may hand the client a fresh address) continues the ids instead
/// of restarting them at 1 over live entries.
/// </summary>
public static class RenderRegistry
{
    private static int s_nextId = 1;

    public static TextureTable textures { get; } = new();

    public static MeshTable meshes { get; } = new();

    public static DecalLinks decals { get; } = new();

    /// <summary>The id the next creation will take; ids start at 1 and are never reused.</summary>
    public static int peekNextId => s_nextId;

    /// <summary>Takes a new render-object id and registers the node under it.</summary>
    public static int Register(SceneObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var id = s_nextId++;
        RenderObjectTable.Register(id, node);
        return id;
    }

    /// <summary>The node of the id when the table holds it and it has not been destroyed.</summary>
    public static bool TryGetLive(int id, out SceneObject node) =>
        RenderObjectTable.TryGet(id, out node) && Objects.IsAlive(node);
}
