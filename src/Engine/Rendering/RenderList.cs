using System.Numerics;

namespace Engine;

/// <summary>
/// Everything one camera draws this frame: its matrices and clear settings, the visible draws sorted
/// opaque first (by queue, material, mesh) then transparent (by queue, far to near), and its line renderers.
/// Lists are reused frame after frame; their arrays only grow.
/// </summary>
public sealed class RenderList
{
    private DrawItem[] _items = new DrawItem[64];
    private DrawItem[] _unsorted = new DrawItem[64];
    private ulong[] _keys = new ulong[64];
    private int[] _order = new int[64];
    private LineRenderer[] _lines = new LineRenderer[8];
    private int _count;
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
        ReleaseDraws();
    }

    /// <summary>
    /// Lets go of last frame's draws, camera and targets, so a list no camera uses this frame
    /// keeps no mesh, material or texture alive past an unload of unused assets.
    /// </summary>
    internal void Release()
    {
        ReleaseDraws();
        camera = null!;
        targetTexture = null;
        skybox = null;
    }

    private void ReleaseDraws()
    {
        Array.Clear(_items, 0, _count);
        Array.Clear(_unsorted, 0, _count);
        Array.Clear(_lines, 0, _lineCount);
        _count = 0;
        _lineCount = 0;
        opaqueCount = 0;
    }

    internal bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    internal void Add(ref DrawItem item, in Bounds worldBounds)
    {
        var depth = Vector3.Dot(worldBounds.center - cameraPosition, cameraForward);
        item.depth = depth;
        item.sortKey = SortKey(item.material, item.mesh, depth);
        if (_count == _items.Length) Grow();
        _keys[_count] = item.sortKey;
        _order[_count] = _count;
        _unsorted[_count++] = item;
    }

    internal void AddLine(LineRenderer line)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lineCount * 2);
        _lines[_lineCount++] = line;
    }

    /// <summary>
    /// Sorts keys with their draw indices (small, and the key-with-values sort allocates nothing), then
    /// gathers the draws once in that order, rather than moving the large draw structs inside the sort.
    /// </summary>
    internal void Sort()
    {
        _keys.AsSpan(0, _count).Sort(_order.AsSpan(0, _count));
        for (var i = 0; i < _count; i++) _items[i] = _unsorted[_order[i]];
        var first = 0;
        while (first < _count && (int)(_keys[first] >> 48) <= RenderQueue.GeometryLast) first++;
        opaqueCount = first;
    }

    private void Grow()
    {
        var size = _count * 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _unsorted, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }

    internal static ulong SortKey(Material material, Mesh mesh, float depth)
    {
        var queue = (ulong)Math.Clamp(material.renderQueue, 0, 0xFFFF) << 48;
        if (!material.isTransparent)
            return queue | ((ulong)(uint)(material.instanceId & 0xFFFFFF) << 24) | (uint)(mesh.instanceId & 0xFFFFFF);
        // Non-negative floats order like their bits; inverting them puts the farthest first.
        var farFirst = ~BitConverter.SingleToUInt32Bits(Math.Max(depth, 0f));
        return queue | ((ulong)farFirst << 16) | (uint)(material.instanceId & 0xFFFF);
    }
}
