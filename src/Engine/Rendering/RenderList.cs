using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Everything one camera draws this frame: its matrices and clear settings, the visible draws sorted
/// opaque first (by queue, material, mesh) then transparent (by queue, far to near), and its line renderers.
/// A list stays with its camera from frame to frame and keeps its sorted draws: while the camera holds still
/// it visits only the renderers the registry reports changed or moved; a camera that moved (or changed its
/// projection or mask) culls every renderer again, but keeps the draws of those that stay in view. A renderer
/// that stays in view keeps its draws where they lie, and only their depth, and their matrix when it moved, are
/// rewritten (unless one sorts by depth); one that stays out of view costs nothing. A changed renderer whose
/// draws keep their keys is rewritten in place; otherwise its old draws are taken out and its new ones, sorted
/// among themselves, merged into the kept order. A list that missed a frame, or one of whose sort keys a
/// material's new queue made stale, lists everything again. Its arrays only grow.
/// </summary>
public sealed class RenderList
{
    /// <summary>The owner of a draw queued through <see cref="Graphics"/>; a renderer's draws have its slot + 1.</summary>
    private const int QueuedOwner = 0;

    private static readonly ulong s_firstTransparentKey = (ulong)(RenderQueue.GeometryLast + 1) << 48;

    // The sorted draws the back end reads, and per position: sort key, owner, the owner's material slot or
    // queue index, the next position of the same owner, and whether the draw is being taken out.
    private DrawItem[] _items = new DrawItem[64];
    private ulong[] _keys = new ulong[64];
    private int[] _owners = new int[64];
    private int[] _sources = new int[64];
    private int[] _nextOfOwner = new int[64];
    private bool[] _removed = new bool[64];
    private int _count;
    private int _removedCount;

    // Owner → its first position, -1 when the list holds none of its draws.
    private int[] _firstOfOwner = [];

    // The draws found this frame that are not in the list yet, and their sorted order.
    private StagedDraw[] _staged = new StagedDraw[64];
    private ulong[] _stagedKeys = new ulong[64];
    private int[] _stagedOrder = new int[64];
    private int _stagedCount;

    // What the kept draws were listed against.
    private Camera? _listedFor;
    private int _listedAtBuild = -1;
    private Matrix4x4 _listedView;
    private Matrix4x4 _listedProjection;
    private int _listedMask;
    private float _listedLodBias;

    private Frustum _frustum;

    private LineRenderer[] _lines = new LineRenderer[8];
    private int _lineCount;
    private Renderer[] _particles = new Renderer[8];
    private int _particleCount;

    public Camera camera { get; private set; } = null!;

    /// <summary>World to camera, left-handed, looking along +z (<see cref="Camera.worldToCameraMatrix"/>).</summary>
    public Matrix4x4 viewMatrix { get; private set; }

    /// <summary>Left-handed, depth in [0, 1]; the back end converts it to its own clip space.</summary>
    public Matrix4x4 projectionMatrix { get; private set; }

    public Matrix4x4 viewProjectionMatrix { get; private set; }
    public Vector3 cameraPosition { get; private set; }
    public Vector3 cameraForward { get; private set; }
    public float nearClipPlane { get; private set; }
    public float farClipPlane { get; private set; }

    /// <summary>Viewport in the target's pixels, origin bottom-left.</summary>
    public Rect pixelRect { get; private set; }

    /// <summary>Null = the window.</summary>
    public RenderTexture? targetTexture { get; private set; }

    public CameraClearFlags clearFlags { get; private set; }
    public Color backgroundColor { get; private set; }

    /// <summary>The sky to clear with; set only when the camera clears with the sky and one is configured.</summary>
    public Material? skybox { get; private set; }

    public int cullingMask { get; private set; }

    public ReadOnlySpan<DrawItem> items => _items.AsSpan(0, _count);
    public ReadOnlySpan<DrawItem> opaque => _items.AsSpan(0, opaqueCount);
    public ReadOnlySpan<DrawItem> transparent => _items.AsSpan(opaqueCount, _count - opaqueCount);
    public int opaqueCount { get; private set; }
    public ReadOnlySpan<LineRenderer> lines => _lines.AsSpan(0, _lineCount);

    /// <summary>
    /// The particle renderers this camera sees, in the order found; the back end orders and batches them, building
    /// their quads for this camera since their corners face it.
    /// </summary>
    public ReadOnlySpan<Renderer> particles => _particles.AsSpan(0, _particleCount);

    /// <summary>Read in place: culling tests every renderer against it.</summary>
    internal ref readonly Frustum frustum => ref _frustum;

    /// <summary>True while this frame's build lists every renderer again rather than only the changed ones.</summary>
    internal bool listsEverything { get; private set; }

    /// <summary>True while this frame's build culls every renderer again for a camera that moved, keeping what stays in view.</summary>
    internal bool cullsEverything { get; private set; }

    internal void Begin(Camera camera)
    {
        this.camera = camera;
        viewMatrix = camera.worldToCameraMatrix;
        projectionMatrix = camera.projectionMatrix;
        viewProjectionMatrix = viewMatrix * projectionMatrix;
        _frustum = new Frustum(viewProjectionMatrix);
        cameraPosition = camera.transform.position;
        cameraForward = camera.transform.forward;
        nearClipPlane = camera.nearClipPlane;
        farClipPlane = camera.farClipPlane;
        pixelRect = camera.pixelRect;
        targetTexture = camera.targetTexture;
        clearFlags = camera.clearFlags;
        backgroundColor = camera.backgroundColor;
        skybox = clearFlags == CameraClearFlags.Skybox ? RenderSettings.skybox : null;
        cullingMask = camera.cullingMask;
        Array.Clear(_lines, 0, _lineCount);
        _lineCount = 0;
        Array.Clear(_particles, 0, _particleCount);
        _particleCount = 0;

        var build = RendererRegistry.buildNumber;
        listsEverything = camera != _listedFor || _listedAtBuild != build - 1 || (RendererRegistry.sortKeysChanged && !KeysStillHold());
        // A new level-of-detail bias culls the groups anew, as a moved camera does.
        var lodBias = QualitySettings.level.lodBias;
        cullsEverything = !listsEverything &&
            (cullingMask != _listedMask || viewMatrix != _listedView || projectionMatrix != _listedProjection || lodBias != _listedLodBias);
        _listedFor = camera;
        _listedAtBuild = build;
        _listedView = viewMatrix;
        _listedProjection = projectionMatrix;
        _listedMask = cullingMask;
        _listedLodBias = lodBias;
        GrowOwners(RendererRegistry.slotEnd + 1);
        if (listsEverything) TakeOutEverything();
    }

    /// <summary>
    /// Lets go of last frame's draws, camera and targets, so a list no camera uses this frame
    /// keeps no mesh, material or texture alive past an unload of unused assets.
    /// </summary>
    internal void Release()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _removedCount = 0;
        opaqueCount = 0;
        Array.Fill(_firstOfOwner, -1);
        Array.Clear(_lines, 0, _lineCount);
        _lineCount = 0;
        Array.Clear(_particles, 0, _particleCount);
        _particleCount = 0;
        camera = null!;
        _listedFor = null;
        _listedAtBuild = -1;
        targetTexture = null;
        skybox = null;
    }

    internal bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>True when this list holds a draw of <paramref name="renderer"/> or its line.</summary>
    internal bool Holds(Renderer renderer)
    {
        var owner = renderer.registryIndex + 1;
        var first = owner < _firstOfOwner.Length ? _firstOfOwner[owner] : -1;
        if (first >= 0 && _items[first].renderer == renderer) return true;
        foreach (var line in lines)
            if (line == renderer) return true;
        foreach (var particle in particles)
            if (particle == renderer) return true;
        return false;
    }

    /// <summary>Starts relisting one renderer slot or the queued draws; hand the result to the matching end.</summary>
    internal int StartOwner() => _stagedCount;

    /// <summary>Ends relisting a renderer slot (it changed, was removed or was taken by another renderer).</summary>
    internal void EndRenderer(int slot, int start) => EndOwner(slot + 1, start);

    internal void EndQueued(int start) => EndOwner(QueuedOwner, start);

    /// <summary>
    /// For a renderer that did not change, while this list is kept: its kept draws take its depth, and its new
    /// matrix when it <paramref name="moved"/>, where they lie. False when it must be relisted instead: it came
    /// into view or left it, or a draw of it sorts by depth.
    /// </summary>
    internal bool KeepInPlace(int slot, bool inView, bool moved)
    {
        var first = _firstOfOwner[slot + 1];
        if (first < 0) return !inView;
        if (!inView) return false;
        // Transparent draws, the ones whose key holds their depth, are those from the first transparent key on.
        for (var at = first; at >= 0; at = _nextOfOwner[at])
            if (_keys[at] >= s_firstTransparentKey) return false;
        var depth = Depth(RendererRegistry.WorldBounds(slot));
        if (moved)
        {
            ref readonly var matrix = ref RendererRegistry.WorldAt(slot);
            for (var at = first; at >= 0; at = _nextOfOwner[at])
                _items[at].matrix = matrix;
        }
        for (var at = first; at >= 0; at = _nextOfOwner[at])
            _items[at].depth = depth;
        return true;
    }

    /// <summary>Lists one material slot of a renderer; its draw is written when the list is finished.</summary>
    internal void Add(Renderer renderer, int slot, Material material, Mesh mesh, in Bounds worldBounds) =>
        Stage(renderer.registryIndex + 1, slot, material, mesh, renderer.propertyBlock is not null, worldBounds);

    /// <summary>Lists the queued draw at <paramref name="index"/> of <see cref="Graphics.queued"/>.</summary>
    internal void AddQueued(int index, Material material, Mesh mesh, bool hasProperties, in Bounds worldBounds) =>
        Stage(QueuedOwner, index, material, mesh, hasProperties, worldBounds);

    internal void AddLine(LineRenderer line)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lineCount * 2);
        _lines[_lineCount++] = line;
    }

    internal void AddParticles(Renderer renderer)
    {
        if (_particleCount == _particles.Length) Array.Resize(ref _particles, _particleCount * 2);
        _particles[_particleCount++] = renderer;
    }

    /// <summary>
    /// Takes out the draws marked for removal and merges the new ones in at their sorted places: one pass
    /// from the first place that moves, and no pass at all when nothing came or went.
    /// </summary>
    internal void Finish()
    {
        if (_removedCount == 0 && _stagedCount == 0) return;
        var kept = Compact();
        var total = kept + _stagedCount;
        if (total > _keys.Length) Grow(total);
        MergeStaged(kept);
        if (total < _count) Array.Clear(_items, total, _count - total);
        _count = total;
        _removedCount = 0;
        Array.Clear(_staged, 0, _stagedCount);
        _stagedCount = 0;
        LinkOwners();
        opaqueCount = FirstTransparent();
    }

    private void EndOwner(int owner, int start)
    {
        if (!listsEverything && RewriteInPlace(owner, start))
        {
            Array.Clear(_staged, start, _stagedCount - start);
            _stagedCount = start;
            return;
        }
        for (var at = _firstOfOwner[owner]; at >= 0; at = _nextOfOwner[at])
        {
            _removed[at] = true;
            _removedCount++;
        }
        _firstOfOwner[owner] = -1;
    }

    /// <summary>When the owner's new draws have the same slots and keys as the kept ones, writes them over the kept ones.</summary>
    private bool RewriteInPlace(int owner, int start)
    {
        var kept = 0;
        for (var at = _firstOfOwner[owner]; at >= 0; at = _nextOfOwner[at]) kept++;
        if (kept != _stagedCount - start) return false;
        if (kept == 0) return true;
        for (var at = _firstOfOwner[owner]; at >= 0; at = _nextOfOwner[at])
            if (Match(at, start) < 0) return false;
        for (var at = _firstOfOwner[owner]; at >= 0; at = _nextOfOwner[at])
            WriteItem(ref _items[at], in _staged[Match(at, start)]);
        return true;
    }

    private int Match(int position, int start)
    {
        for (var i = start; i < _stagedCount; i++)
            if (_staged[i].source == _sources[position] && _staged[i].key == _keys[position]) return i;
        return -1;
    }

    /// <summary>
    /// True when every kept draw still has the key its material gives it now: the queue that changed belongs to a
    /// material this list does not draw, or changed without moving any draw of it.
    /// </summary>
    private bool KeysStillHold()
    {
        for (var at = 0; at < _count; at++)
        {
            ref readonly var item = ref _items[at];
            if (SortKey(item.material, item.mesh, item.properties is not null, item.depth) != _keys[at]) return false;
        }
        return true;
    }

    private float Depth(in Bounds worldBounds) => Vector3.Dot(worldBounds.center - cameraPosition, cameraForward);

    private void TakeOutEverything()
    {
        Array.Fill(_firstOfOwner, -1);
        _removed.AsSpan(0, _count).Fill(true);
        _removedCount = _count;
    }

    private void Stage(int owner, int source, Material material, Mesh mesh, bool hasProperties, in Bounds worldBounds)
    {
        var depth = Depth(worldBounds);
        if (_stagedCount == _staged.Length)
        {
            var size = _stagedCount * 2;
            Array.Resize(ref _staged, size);
            Array.Resize(ref _stagedKeys, size);
            Array.Resize(ref _stagedOrder, size);
        }
        _staged[_stagedCount++] = new StagedDraw(owner, source, material, mesh, depth, SortKey(material, mesh, hasProperties, depth));
    }

    /// <summary>Moves the kept draws over the removed ones, from the first removed on; returns how many are kept.</summary>
    private int Compact()
    {
        if (_removedCount == 0) return _count;
        var write = 0;
        while (!_removed[write]) write++;
        for (var read = write; read < _count; read++)
        {
            if (_removed[read])
            {
                _removed[read] = false;
                continue;
            }
            MovePosition(read, write++);
        }
        return write;
    }

    /// <summary>Sorts the staged draws by key, then fills from the back so every kept draw moves at most once.</summary>
    private void MergeStaged(int kept)
    {
        if (_stagedCount == 0) return;
        for (var i = 0; i < _stagedCount; i++)
        {
            _stagedKeys[i] = _staged[i].key;
            _stagedOrder[i] = i;
        }
        SortStaged();
        var from = kept - 1;
        var write = kept + _stagedCount - 1;
        for (var next = _stagedCount - 1; next >= 0; write--)
        {
            // Equal keys keep the kept draw first, so the order of a still world never shuffles.
            if (from >= 0 && _keys[from] > _stagedKeys[next]) MovePosition(from--, write);
            else
            {
                ref readonly var draw = ref _staged[_stagedOrder[next--]];
                WriteItem(ref _items[write], in draw);
                _keys[write] = draw.key;
                _owners[write] = draw.owner;
                _sources[write] = draw.source;
            }
        }
    }

    /// <summary>
    /// By key, and draws of equal keys in the order they were found (slot order): a still world lists the
    /// same order every time, and one kind of draw lies in the list in the order of the registry's slots,
    /// which is the order changes are written back in.
    /// </summary>
    private void SortStaged()
    {
        var keys = _stagedKeys.AsSpan(0, _stagedCount);
        var order = _stagedOrder.AsSpan(0, _stagedCount);
        keys.Sort(order);
        for (var run = 0; run < keys.Length;)
        {
            var end = run + 1;
            while (end < keys.Length && keys[end] == keys[run]) end++;
            if (end - run > 1) order[run..end].Sort();
            run = end;
        }
    }

    private void MovePosition(int from, int to)
    {
        _items[to] = _items[from];
        _keys[to] = _keys[from];
        _owners[to] = _owners[from];
        _sources[to] = _sources[from];
    }

    /// <summary>Rebuilds each owner's chain of positions, first position first.</summary>
    private void LinkOwners()
    {
        for (var at = 0; at < _count; at++) _firstOfOwner[_owners[at]] = -1;
        for (var at = _count - 1; at >= 0; at--)
        {
            var owner = _owners[at];
            _nextOfOwner[at] = _firstOfOwner[owner];
            _firstOfOwner[owner] = at;
        }
    }

    private int FirstTransparent()
    {
        var index = _keys.AsSpan(0, _count).BinarySearch(s_firstTransparentKey);
        if (index < 0) return ~index;
        while (index > 0 && _keys[index - 1] == s_firstTransparentKey) index--;
        return index;
    }

    private static void WriteItem(ref DrawItem item, in StagedDraw draw)
    {
        if (draw.owner != QueuedOwner)
            RendererRegistry.At(draw.owner - 1)!.WriteDraw(ref item, draw.source, draw.mesh, draw.material);
        else
        {
            ref readonly var queued = ref Graphics.queued[draw.source];
            item.mesh = draw.mesh;
            item.submesh = queued.submesh;
            item.material = draw.material;
            item.matrix = queued.matrix;
            item.skinMatrices = null;
            item.properties = queued.properties;
            item.layer = queued.layer;
            item.castShadows = queued.castShadows;
            item.receiveShadows = queued.receiveShadows;
            item.renderer = null;
        }
        item.depth = draw.depth;
        item.sortKey = draw.key;
    }

    private void GrowOwners(int size)
    {
        if (_firstOfOwner.Length >= size) return;
        var old = _firstOfOwner.Length;
        Array.Resize(ref _firstOfOwner, Math.Max(size, old * 2));
        _firstOfOwner.AsSpan(old).Fill(-1);
    }

    private void Grow(int size)
    {
        size = Math.Max(size, _keys.Length * 2);
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _owners, size);
        Array.Resize(ref _sources, size);
        Array.Resize(ref _nextOfOwner, size);
        Array.Resize(ref _removed, size);
    }

    /// <summary>A draw found this frame, waiting to be merged into the list.</summary>
    private readonly record struct StagedDraw(int owner, int source, Material material, Mesh mesh, float depth, ulong key);

    /// <summary>
    /// Opaque: queue, material, then draws with their own property block after the plain ones, then mesh,
    /// so plain draws of one mesh and material lie side by side for the back end to draw as one. Copies of one
    /// material or mesh sort as it does, and copies of one material by the textures they sample, so those that
    /// still draw alike lie side by side too. A fold of textures that matches another's only leaves them unsorted.
    /// Transparent: queue, far to near, material.
    /// </summary>
    internal static ulong SortKey(Material material, Mesh mesh, bool hasProperties, float depth)
    {
        var queue = (ulong)Math.Clamp(material.renderQueue, 0, 0xFFFF) << 48;
        if (!material.isTransparent)
            return queue | MaterialBits(material) << 24 | (hasProperties ? 1u << 23 : 0u) | (uint)(mesh.drawnContent.instanceId & 0x7FFFFF);
        // Non-negative floats order like their bits; inverting them puts the farthest first.
        var farFirst = ~BitConverter.SingleToUInt32Bits(Math.Max(depth, 0f));
        return queue | ((ulong)farFirst << 16) | (uint)(material.instanceId & 0xFFFF);
    }

    /// <summary>24 bits: the material's source in the upper 16, its textures' fold in the lower 8.</summary>
    private static ulong MaterialBits(Material material) =>
        (ulong)(uint)(material.contentSource.instanceId & 0xFFFF) << 8 | (uint)material.texturesKey >> 24;
}
