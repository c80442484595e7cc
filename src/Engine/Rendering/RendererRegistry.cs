namespace Engine.Rendering;

/// <summary>
/// The enabled renderers on active objects, each in a slot it keeps while registered. What culling reads
/// (world bounds, layer, whether there is anything to draw) sits in arrays indexed by the slot, so a walk over
/// thousands of renderers reads compact memory instead of chasing each renderer. Renderers mark themselves
/// changed; a frame prepares only the marked ones and those that change every frame, and hands their slots
/// to the render lists, which update only those. A freed slot may be taken again at once: the new renderer
/// is marked in that slot, so a list drops whatever it held there.
/// </summary>
internal static class RendererRegistry
{
    private static Renderer?[] s_renderers = new Renderer?[256];
    private static CullEntry[] s_cull = new CullEntry[256];
    private static bool[] s_marked = new bool[256];
    private static int s_slotEnd;
    private static int s_count;
    private static readonly SlotStack s_free = new();

    // Marked since the last build, and the marks the build in progress works through.
    private static SlotStack s_pending = new();
    private static SlotStack s_changes = new();

    // Renderers whose draws follow something no mark reports (points, bones), prepared every frame.
    private static readonly SlotStack s_everyFrame = new();

    private static readonly List<Mesh> s_changedMeshes = [];
    private static bool s_sortKeysChanged;

    public static int count => s_count;

    /// <summary>One past the highest slot in use; empty slots below it hold null.</summary>
    public static int slotEnd => s_slotEnd;

    /// <summary>Bumped by every build, so a list knows whether it saw the build before this one.</summary>
    public static int buildNumber { get; private set; }

    /// <summary>The slots the build in progress found changed: prepared anew, added, removed or taken again.</summary>
    public static ReadOnlySpan<int> changes => s_changes.items;

    /// <summary>True when a material's queue or shader changed since the last build: every sort key is stale.</summary>
    public static bool sortKeysChanged { get; private set; }

    public static Renderer? At(int slot) => s_renderers[slot];

    public static ref readonly CullEntry CullAt(int slot) => ref s_cull[slot];

    public static ref readonly Bounds WorldBounds(int slot) => ref s_cull[slot].worldBounds;

    public static void Add(Renderer renderer)
    {
        if (renderer.registryIndex >= 0) return;
        var slot = s_free.count > 0 ? s_free.Pop() : NewSlot();
        renderer.registryIndex = slot;
        s_renderers[slot] = renderer;
        s_cull[slot].drawable = false;
        s_count++;
        renderer.transform.Link(renderer);
        if (renderer.changesEveryFrame) renderer.everyFrameIndex = s_everyFrame.Push(slot);
        Mark(slot);
    }

    public static void Remove(Renderer renderer)
    {
        var slot = renderer.registryIndex;
        if (slot < 0) return;
        renderer.linkedTransform?.Unlink(renderer);
        if (renderer.everyFrameIndex >= 0) RemoveEveryFrame(renderer);
        s_renderers[slot] = null;
        s_cull[slot].drawable = false;
        s_count--;
        renderer.registryIndex = -1;
        s_free.Push(slot);
        Mark(slot);
    }

    /// <summary>The renderer's draws may differ from what the lists hold: it is prepared and relisted at the next build.</summary>
    public static void MarkChanged(Renderer renderer)
    {
        if (renderer.registryIndex >= 0) Mark(renderer.registryIndex);
    }

    /// <summary>A mesh some renderer draws changed: at the next build the renderers drawing it are marked.</summary>
    public static void MeshChanged(Mesh mesh)
    {
        if (mesh.changedSinceDrawn) return;
        mesh.changedSinceDrawn = true;
        s_changedMeshes.Add(mesh);
    }

    /// <summary>A material's queue or transparency changed: every list sorts again at the next build.</summary>
    public static void SortKeysChanged() => s_sortKeysChanged = true;

    /// <summary>Takes the marks made since the last build and prepares the marked renderers; see <see cref="changes"/>.</summary>
    public static void StartBuild()
    {
        buildNumber++;
        sortKeysChanged = s_sortKeysChanged;
        s_sortKeysChanged = false;
        if (s_changedMeshes.Count > 0) MarkRenderersOfChangedMeshes();
        foreach (var slot in s_everyFrame.items) Mark(slot);
        (s_changes, s_pending) = (s_pending, s_changes);
        s_pending.Clear();
        foreach (var slot in s_changes.items)
        {
            s_marked[slot] = false;
            ref var cull = ref s_cull[slot];
            if (s_renderers[slot] is not { } renderer) continue;
            cull.drawable = renderer.Prepare(ref cull.worldBounds, out cull.layer);
            cull.lodGroup = renderer.lodGroup;
        }
    }

    public static void Reset()
    {
        for (var slot = 0; slot < s_slotEnd; slot++)
            if (s_renderers[slot] is { } renderer)
            {
                renderer.registryIndex = -1;
                renderer.everyFrameIndex = -1;
                renderer.linkedTransform?.Unlink(renderer);
            }
        Array.Clear(s_renderers);
        Array.Clear(s_cull);
        Array.Clear(s_marked);
        s_slotEnd = 0;
        s_count = 0;
        s_free.Clear();
        s_pending.Clear();
        s_changes.Clear();
        s_everyFrame.Clear();
        foreach (var mesh in s_changedMeshes) mesh.changedSinceDrawn = false;
        s_changedMeshes.Clear();
        s_sortKeysChanged = false;
    }

    private static void Mark(int slot)
    {
        if (s_marked[slot]) return;
        s_marked[slot] = true;
        s_pending.Push(slot);
    }

    private static void MarkRenderersOfChangedMeshes()
    {
        for (var slot = 0; slot < s_slotEnd; slot++)
            if (s_renderers[slot]?.preparedMesh is { changedSinceDrawn: true }) Mark(slot);
        foreach (var mesh in s_changedMeshes) mesh.changedSinceDrawn = false;
        s_changedMeshes.Clear();
    }

    private static void RemoveEveryFrame(Renderer renderer)
    {
        var moved = s_everyFrame.RemoveAt(renderer.everyFrameIndex);
        if (moved >= 0) s_renderers[moved]!.everyFrameIndex = renderer.everyFrameIndex;
        renderer.everyFrameIndex = -1;
    }

    private static int NewSlot()
    {
        if (s_slotEnd == s_renderers.Length)
        {
            var size = s_slotEnd * 2;
            Array.Resize(ref s_renderers, size);
            Array.Resize(ref s_cull, size);
            Array.Resize(ref s_marked, size);
        }
        return s_slotEnd++;
    }
}

/// <summary>What culling reads of one renderer slot, side by side.</summary>
internal struct CullEntry
{
    public Bounds worldBounds;
    public int layer;

    /// <summary>Registered and with something to draw at its last preparation.</summary>
    public bool drawable;

    /// <summary>The renderer's level-of-detail group at its last preparation; null when none.</summary>
    public LODGroup? lodGroup;
}
