using System.Numerics;

namespace Engine;

/// <summary>
/// Everything one camera draws this frame: its matrices and clear settings, the visible draws sorted
/// opaque first (by queue, material, mesh) then transparent (by queue, far to near), and its line renderers.
/// A list stays with its camera from frame to frame: when the walk over the renderers finds the same sort
/// keys in the same order as last frame, last frame's order is reused instead of sorting again, and the
/// draws are written once, in place, at their sorted positions. Its arrays only grow.
/// </summary>
public sealed class RenderList
{
    // What the walk over the renderers found, in walk order. Kept from frame to frame: the keys are
    // compared as the walk goes, so an unchanged world costs no sort.
    private Renderer?[] _sources = new Renderer?[64];
    private int[] _slots = new int[64];
    private Mesh?[] _meshes = new Mesh?[64];
    private Material?[] _materials = new Material?[64];
    private float[] _depths = new float[64];
    private ulong[] _keys = new ulong[64];

    // Sorted position → walk index, with the keys in sorted order.
    private int[] _order = new int[64];
    private ulong[] _sortedKeys = new ulong[64];

    private DrawItem[] _items = new DrawItem[64];
    private LineRenderer[] _lines = new LineRenderer[8];
    private int _count;
    private int _sortedCount;
    private int _writtenCount;
    private bool _keysChanged;
    private int _lineCount;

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

    internal Frustum frustum { get; private set; }

    internal void Begin(Camera camera)
    {
        this.camera = camera;
        viewMatrix = camera.worldToCameraMatrix;
        projectionMatrix = camera.projectionMatrix;
        viewProjectionMatrix = viewMatrix * projectionMatrix;
        frustum = new Frustum(viewProjectionMatrix);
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
        _count = 0;
        _keysChanged = false;
        Array.Clear(_lines, 0, _lineCount);
        _lineCount = 0;
    }

    /// <summary>
    /// Lets go of last frame's draws, camera and targets, so a list no camera uses this frame
    /// keeps no mesh, material or texture alive past an unload of unused assets.
    /// </summary>
    internal void Release()
    {
        _count = 0;
        _sortedCount = 0;
        opaqueCount = 0;
        ForgetPast(0);
        Array.Clear(_lines, 0, _lineCount);
        _lineCount = 0;
        camera = null!;
        targetTexture = null;
        skybox = null;
    }

    internal bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>Lists one material slot of a renderer; its draw is written when the list is finished.</summary>
    internal void Add(Renderer renderer, int slot, Material material, Mesh mesh, in Bounds worldBounds) =>
        Append(renderer, slot, material, mesh, renderer.propertyBlock is not null, worldBounds);

    /// <summary>Lists the queued draw at <paramref name="index"/> of <see cref="Graphics.queued"/>.</summary>
    internal void AddQueued(int index, Material material, Mesh mesh, bool hasProperties, in Bounds worldBounds) =>
        Append(null, index, material, mesh, hasProperties, worldBounds);

    internal void AddLine(LineRenderer line)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lineCount * 2);
        _lines[_lineCount++] = line;
    }

    /// <summary>
    /// Orders the listed draws (reusing last frame's order when the keys are the same) and writes each draw
    /// once at its sorted position. Sorting keys with walk indices moves 12 bytes per draw, not a whole draw.
    /// </summary>
    internal void Finish()
    {
        if (_keysChanged || _count != _sortedCount) SortKeys();
        for (var position = 0; position < _count; position++)
            WriteItem(ref _items[position], _order[position]);
        ForgetPast(_count);
    }

    private void Append(Renderer? renderer, int slot, Material material, Mesh mesh, bool hasProperties, in Bounds worldBounds)
    {
        var depth = Vector3.Dot(worldBounds.center - cameraPosition, cameraForward);
        var key = SortKey(material, mesh, hasProperties, depth);
        if (_count == _keys.Length) Grow();
        var at = _count++;
        if (at >= _sortedCount || _keys[at] != key) _keysChanged = true;
        _sources[at] = renderer;
        _slots[at] = slot;
        _materials[at] = material;
        _meshes[at] = mesh;
        _depths[at] = depth;
        _keys[at] = key;
    }

    private void SortKeys()
    {
        _keys.AsSpan(0, _count).CopyTo(_sortedKeys);
        for (var i = 0; i < _count; i++) _order[i] = i;
        _sortedKeys.AsSpan(0, _count).Sort(_order.AsSpan(0, _count));
        var first = 0;
        while (first < _count && (int)(_sortedKeys[first] >> 48) <= RenderQueue.GeometryLast) first++;
        opaqueCount = first;
        _sortedCount = _count;
    }

    private void WriteItem(ref DrawItem item, int walkIndex)
    {
        var mesh = _meshes[walkIndex]!;
        var material = _materials[walkIndex]!;
        if (_sources[walkIndex] is { } renderer)
            renderer.WriteDraw(ref item, _slots[walkIndex], mesh, material);
        else
        {
            ref readonly var draw = ref Graphics.queued[_slots[walkIndex]];
            item.mesh = mesh;
            item.submesh = draw.submesh;
            item.material = material;
            item.matrix = draw.matrix;
            item.skinMatrices = null;
            item.properties = draw.properties;
            item.layer = draw.layer;
            item.castShadows = draw.castShadows;
            item.receiveShadows = draw.receiveShadows;
            item.renderer = null;
        }
        item.depth = _depths[walkIndex];
        item.sortKey = _keys[walkIndex];
    }

    /// <summary>Drops the references held past the first <paramref name="count"/> entries, from earlier, longer frames.</summary>
    private void ForgetPast(int count)
    {
        if (_writtenCount > count)
        {
            var stale = _writtenCount - count;
            Array.Clear(_items, count, stale);
            Array.Clear(_sources, count, stale);
            Array.Clear(_meshes, count, stale);
            Array.Clear(_materials, count, stale);
        }
        _writtenCount = count;
    }

    private void Grow()
    {
        var size = _count * 2;
        Array.Resize(ref _sources, size);
        Array.Resize(ref _slots, size);
        Array.Resize(ref _meshes, size);
        Array.Resize(ref _materials, size);
        Array.Resize(ref _depths, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _sortedKeys, size);
        Array.Resize(ref _items, size);
    }
    /// <summary>
    /// Opaque: queue, material, then draws with their own property block after the plain ones, then mesh,
    /// so plain draws of one mesh and material lie side by side for the back end to draw as one.
    /// Transparent: queue, far to near, material.
    /// </summary>
    internal static ulong SortKey(Material material, Mesh mesh, bool hasProperties, float depth)
    {
        var queue = (ulong)Math.Clamp(material.renderQueue, 0, 0xFFFF) << 48;
        if (!material.isTransparent)
            return queue | ((ulong)(uint)(material.instanceId & 0xFFFFFF) << 24) | (hasProperties ? 1u << 23 : 0u) | (uint)(mesh.instanceId & 0x7FFFFF);
        // Non-negative floats order like their bits; inverting them puts the farthest first.
        var farFirst = ~BitConverter.SingleToUInt32Bits(Math.Max(depth, 0f));
        return queue | ((ulong)farFirst << 16) | (uint)(material.instanceId & 0xFFFF);
    }
}
