using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// The enabled renderers on active objects, each in a slot it keeps while registered. What culling reads
/// (world bounds, layer, whether there is anything to draw) sits in arrays indexed by the slot, so a walk over
/// thousands of renderers reads compact memory instead of chasing each renderer. Renderers mark themselves
/// changed, or only moved when their transform did; a frame prepares only the marked ones and those that change
/// every frame, and hands their slots to the render lists, which update only those: a moved renderer is only
/// placed anew, since its mesh, materials and layer are what they were. A renderer alone on its transform is marked
/// moved by the transform itself, as a bit of <see cref="moveMarks"/> at its slot, so that a move does not reach it.
/// A freed slot may be taken again at once: the new renderer is marked changed in that slot, so a list drops
/// whatever it held there.
/// </summary>
internal static class RendererRegistry
{
    private static Renderer?[] s_renderers = new Renderer?[256];
    private static CullEntry[] s_cull = new CullEntry[256];
    private static Placement[] s_placements = new Placement[256];
    private static SlotMark[] s_marks = new SlotMark[256];
    private static SlotMark[] s_found = new SlotMark[256];
    private static int s_slotEnd;
    private static int s_count;
    private static long s_registrations;
    private static readonly SlotStack s_free = new();

    // Marked since the last build, the marks the build in progress works through, and what it found of them.
    private static SlotStack s_pending = new();
    private static SlotStack s_taken = new();
    private static readonly SlotStack s_changes = new();
    private static readonly SlotStack s_moves = new();
    private static readonly TransformMoveMarks s_moveMarks = new();

    // Renderers whose draws follow something no mark reports (points, bones), prepared every frame.
    private static readonly SlotStack s_everyFrame = new();

    // How many slots ahead of the one being prepared its transform is asked into the cache.
    private const int PrefetchDistance = 8;

    private static readonly List<Mesh> s_changedMeshes = [];
    private static bool s_sortKeysChanged;

    public static int count => s_count;

    /// <summary>The slots whose transforms moved since the last build, marked by the transforms of lone renderers.</summary>
    public static TransformMoveMarks moveMarks => s_moveMarks;

    /// <summary>One past the highest slot in use; empty slots below it hold null.</summary>
    public static int slotEnd => s_slotEnd;

    /// <summary>Bumped by every build, so a list knows whether it saw the build before this one.</summary>
    public static int buildNumber { get; private set; }

    /// <summary>The slots the build in progress found changed: prepared anew, added, removed or taken again.</summary>
    public static ReadOnlySpan<int> changes => s_changes.items;

    /// <summary>The slots of drawable renderers the build in progress found only moved: placed anew, drawing what they drew.</summary>
    public static ReadOnlySpan<int> moves => s_moves.items;

    /// <summary>What the build in progress found of a slot: in <see cref="changes"/>, in <see cref="moves"/>, or neither.</summary>
    public static SlotMark FoundAt(int slot) => s_found[slot];

    /// <summary>True when a material's queue or shader changed since the last build: every sort key is stale.</summary>
    public static bool sortKeysChanged { get; private set; }

    public static Renderer? At(int slot) => s_renderers[slot];

    public static ref readonly CullEntry CullAt(int slot) => ref s_cull[slot];

    public static ref readonly Bounds WorldBounds(int slot) => ref s_cull[slot].worldBounds;

    /// <summary>The world matrix the slot's renderer was last placed with.</summary>
    public static ref readonly Matrix4x4 WorldAt(int slot) => ref s_placements[slot].world;

    /// <summary>Keeps where a renderer being prepared is placed, so that moving it needs only its transform; returns its world box.</summary>
    public static Bounds Place(int slot, in Bounds localBounds, in Matrix4x4 world)
    {
        ref var placement = ref s_placements[slot];
        placement.localBounds = localBounds;
        placement.world = world;
        return localBounds.Transformed(world);
    }

    public static void Add(Renderer renderer)
    {
        if (renderer.registryIndex >= 0) return;
        var slot = s_free.count > 0 ? s_free.Pop() : NewSlot();
        renderer.registryIndex = slot;
        renderer.registration = ++s_registrations;
        s_renderers[slot] = renderer;
        s_cull[slot].drawable = false;
        s_placements[slot].followed = renderer.transform;
        s_placements[slot].followedSlot = renderer.transform.slot;
        s_count++;
        renderer.transform.Link(renderer);
        if (renderer.changesEveryFrame) renderer.everyFrameIndex = s_everyFrame.Push(slot);
        MarkSlot(slot, SlotMark.Changed);
    }

    public static void Remove(Renderer renderer)
    {
        var slot = renderer.registryIndex;
        if (slot < 0) return;
        renderer.linkedTransform?.Unlink(renderer);
        if (renderer.everyFrameIndex >= 0) RemoveEveryFrame(renderer);
        s_renderers[slot] = null;
        s_cull[slot].drawable = false;
        s_placements[slot] = default;
        s_count--;
        renderer.registryIndex = -1;
        s_free.Push(slot);
        MarkSlot(slot, SlotMark.Changed);
    }

    /// <summary>The renderer's draws may differ from what the lists hold: it is prepared and relisted at the next build.</summary>
    public static void MarkChanged(Renderer renderer)
    {
        if (renderer.registryIndex >= 0) MarkSlot(renderer.registryIndex, SlotMark.Changed);
    }

    /// <summary>The renderer's object moved: at the next build it is placed anew and its kept draws follow it.</summary>
    public static void MarkMoved(Renderer renderer)
    {
        if (renderer.registryIndex >= 0) MarkSlot(renderer.registryIndex, SlotMark.Moved);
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
        foreach (var slot in s_everyFrame.items) MarkSlot(slot, SlotMark.Changed);
        for (var slot = s_moveMarks.TakeLowest(); slot >= 0; slot = s_moveMarks.TakeLowest()) MarkSlot(slot, SlotMark.Moved);
        (s_taken, s_pending) = (s_pending, s_taken);
        ForgetFound(s_changes);
        ForgetFound(s_moves);
        var taken = s_taken.items;
        for (var i = 0; i < taken.Length; i++)
        {
            if (i + PrefetchDistance < taken.Length) PrefetchPlacement(taken[i + PrefetchDistance]);
            var slot = taken[i];
            var mark = s_marks[slot];
            s_marks[slot] = SlotMark.None;
            ref var cull = ref s_cull[slot];
            if (mark == SlotMark.Moved)
                PrepareMove(slot, ref cull);
            else
                Prepare(slot, ref cull);
        }
        s_taken.Clear();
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
        Array.Clear(s_placements);
        Array.Clear(s_marks);
        Array.Clear(s_found);
        s_slotEnd = 0;
        s_count = 0;
        s_free.Clear();
        s_pending.Clear();
        s_changes.Clear();
        s_moves.Clear();
        s_moveMarks.Clear();
        s_everyFrame.Clear();
        foreach (var mesh in s_changedMeshes) mesh.changedSinceDrawn = false;
        s_changedMeshes.Clear();
        s_sortKeysChanged = false;
    }

    private static void MarkSlot(int slot, SlotMark mark)
    {
        if (s_marks[slot] == SlotMark.None) s_pending.Push(slot);
        if (mark > s_marks[slot]) s_marks[slot] = mark;
    }

    private static void ForgetFound(SlotStack found)
    {
        foreach (var slot in found.items) s_found[slot] = SlotMark.None;
        found.Clear();
    }

    private static void Prepare(int slot, ref CullEntry cull)
    {
        s_changes.Push(slot);
        s_found[slot] = SlotMark.Changed;
        if (s_renderers[slot] is not { } renderer) return;
        cull.drawable = renderer.Prepare(ref cull.worldBounds, out cull.layer);
        cull.lodGroup = renderer.lodGroup;
    }

    /// <summary>
    /// Places a renderer that only moved anew from the transform it follows, without reaching the renderer: its mesh,
    /// materials and layer are the same, as any change of those marks it changed. Renderers placed otherwise change
    /// every frame and are always prepared whole. One with nothing to draw has nothing to move: no list holds it.
    /// </summary>
    private static void PrepareMove(int slot, ref CullEntry cull)
    {
        if (!cull.drawable) return;
        s_moves.Push(slot);
        s_found[slot] = SlotMark.Moved;
        ref var placement = ref s_placements[slot];
        placement.world = placement.followed!.localToWorldMatrix;
        cull.worldBounds = placement.localBounds.Transformed(placement.world);
    }

    /// <summary>Asks the processor to load what placing the slot's renderer anew reads: its transform and the transform's store entry.</summary>
    private static void PrefetchPlacement(int slot)
    {
        ref readonly var placement = ref s_placements[slot];
        placement.followed?.PrefetchPlacement();
        TransformStore.Prefetch(placement.followedSlot);
    }

    private static void MarkRenderersOfChangedMeshes()
    {
        for (var slot = 0; slot < s_slotEnd; slot++)
            if (s_renderers[slot]?.preparedMesh is { changedSinceDrawn: true }) MarkSlot(slot, SlotMark.Changed);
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
            Array.Resize(ref s_placements, size);
            Array.Resize(ref s_marks, size);
            Array.Resize(ref s_found, size);
            s_moveMarks.Cover(size);
        }
        return s_slotEnd++;
    }
}

/// <summary>How much of a renderer a mark says may differ; a later mark of a slot never lowers it.</summary>
internal enum SlotMark : byte
{
    None,
    Moved,
    Changed,
}

/// <summary>Where a slot's renderer was last placed, and the transform it follows with that transform's store slot.</summary>
internal struct Placement
{
    public Matrix4x4 world;
    public Bounds localBounds;
    public Transform? followed;
    public TransformSlot followedSlot;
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
