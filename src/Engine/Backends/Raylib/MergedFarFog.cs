using System.Numerics;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// The instances of the frame's large opaque runs that stand wholly past the fog's end, kept placed in the world in
/// vertex arrays of their own and drawn without instancing. They show the fog's colour alone, so the copies need no
/// per-instance values, and they leave out the faces the culling turns away: the software renderer works out every
/// vertex of every instance on the drawing thread, the faces it then culls included, and spends a fixed amount on
/// each instance besides, which for thousands of far still objects costs more than their few pixels. Each run of
/// the frame keeps its merge by its place among the frame's merged runs, as <see cref="NearestFirstOrder"/> keeps its order.
/// </summary>
internal sealed class MergedFarFog(GpuObjectRegistry registry) : IGpuObject
{
    private MergedFarRun?[] _runs = new MergedFarRun?[4];
    private int _next;
    private int _live;
    private bool _registered;

    public string description => $"merged far instances ({Math.Max(_live, _next)} runs)";
    public bool ownerAlive => _registered;
    // The back end's own arrays: no engine object owns them, so the leak check leaves them out.
    public object? engineObject => null;

    /// <summary>
    /// Starts the frame's runs again from the first; the copies of runs the last frame no longer had are freed, and
    /// their slots kept for when a frame has that many runs again, so a crowd walking in and out of the fog makes none.
    /// </summary>
    public void BeginFrame()
    {
        for (var i = _next; i < _live; i++) _runs[i]!.Dispose();
        _live = _next;
        _next = 0;
    }

    /// <summary>
    /// The merge of <paramref name="run"/> for the frame's next run, brought up to date with where its instances
    /// and the camera are; null while too few of its instances lie wholly past <paramref name="fogEnd"/> to merge, or
    /// they have not held still long enough to be copied.
    /// </summary>
    /// <param name="looks">The look of each draw of the run.</param>
    public MergedFarRun? Of(ReadOnlySpan<DrawItem> run, ReadOnlySpan<InstanceLook> looks, RaylibGpuMesh gpu, Vector3 camera, float fogEnd)
    {
        if (!_registered)
        {
            registry.Add(this);
            _registered = true;
        }
        if (_next == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        var merged = _runs[_next++] ??= new MergedFarRun();
        return merged.Refresh(run, looks, gpu, camera, fogEnd) ? merged : null;
    }

    public void Dispose()
    {
        foreach (var run in _runs) run?.Dispose();
        Array.Clear(_runs);
        (_live, _next) = (0, 0);
        if (_registered) registry.Remove(this);
        _registered = false;
    }
}

/// <summary>
/// One run's instances wholly past the fog's end from where the camera stood when they were merged, farther by a
/// margin: while the camera stays within the margin of that place they stay wholly in the fog, so the merge holds
/// while the camera moves a little. It is merged again when the camera leaves the margin, the fog's end changes,
/// or any merged instance moves, goes or joins (its draw's matrix differs, or the run's members differ), or the
/// mesh or the material's culling changes. The copies are made once the members have held still for
/// <see cref="StillFrames"/> frames, so instances that move every frame stay with the instanced draw instead of being
/// copied every frame. Only instances of one look are merged (that of the first in the run's order), which the
/// program takes as uniforms; instances of other looks stay with the instanced draw.
/// </summary>
internal sealed class MergedFarRun : IDisposable
{
    /// <summary>Fewer instances than this are left to the instanced draw.</summary>
    public const int MinimumInstances = RaylibRenderer.LargeRun;
    /// <summary>The frames the members must hold still, unchanged, before they are copied.</summary>
    public const int StillFrames = 8;
    /// <summary>The margin, as a share of the fog's end distance.</summary>
    private const float MarginShare = 0.1f;
    /// <summary>Meshes larger than this are not merged: a copy per instance would cost more than it saves.</summary>
    private const int MaxMeshVertices = 1024;

    private readonly List<GpuVertexArray> _arrays = [];
    private readonly List<int> _indexCounts = [];
    private int[] _slots = [];
    private Matrix4x4[] _matrices = [];
    private int _count;
    private int _heldFrames;
    private RaylibGpuMesh? _gpu;
    private int _meshVersion;
    private int _submesh;
    private Vector3 _at;
    private float _fogEnd = float.NaN;
    private float _reach;
    private float _margin;
    private CullMode _cull;

    private readonly PlacedCopies _copies = new();
    private bool[] _held = [];
    private int _runLength;

    /// <summary>The look every merged instance has.</summary>
    public InstanceLook look { get; private set; }

    /// <summary>
    /// For each draw of the run the last <see cref="Refresh"/> that returned true was given, whether the merge holds
    /// it, so the instanced draws leave it out.
    /// </summary>
    public ReadOnlySpan<bool> held => _held.AsSpan(0, _runLength);

    /// <summary>Whether <paramref name="item"/>, of <paramref name="itsLook"/>, is one of the merged instances.</summary>
    private bool Holds(in DrawItem item, in InstanceLook itsLook) =>
        itsLook == look && RaylibRenderer.WhollyPast(in item, _at, _reach);

    /// <summary>Brings the merge up to date; true when it has instances to draw.</summary>
    public bool Refresh(ReadOnlySpan<DrawItem> run, ReadOnlySpan<InstanceLook> looks, RaylibGpuMesh gpu, Vector3 camera, float fogEnd)
    {
        var first = run[0];
        var margin = fogEnd * MarginShare;
        var current = gpu == _gpu && first.mesh.version == _meshVersion && first.submesh == _submesh && first.material.cull == _cull
            && fogEnd == _fogEnd && Vector3.DistanceSquared(camera, _at) <= margin * margin && SameMembers(run, looks);
        if (!current)
        {
            Gather(run, looks, gpu, camera, fogEnd);
            return false;
        }
        if (_heldFrames < StillFrames && ++_heldFrames == StillFrames) Upload(first.mesh, first.submesh);
        return _arrays.Count > 0;
    }

    public void Draw()
    {
        for (var i = 0; i < _arrays.Count; i++)
            _arrays[i].Draw(0, _indexCounts[i]);
    }

    /// <summary>Whether the run's draws the merge holds are its members as they were taken; fills <see cref="held"/> on the way.</summary>
    private bool SameMembers(ReadOnlySpan<DrawItem> run, ReadOnlySpan<InstanceLook> looks)
    {
        if (_held.Length < run.Length) _held = new bool[Math.Max(run.Length, _held.Length * 2)];
        _runLength = run.Length;
        var k = 0;
        for (var i = 0; i < run.Length; i++)
        {
            ref readonly var item = ref run[i];
            _held[i] = Holds(in item, in looks[i]);
            if (!_held[i]) continue;
            if (k == _count || item.renderer!.registryIndex != _slots[k] || item.matrix != _matrices[k]) return false;
            k++;
        }
        return k == _count;
    }

    /// <summary>Takes the members as they are now; their copies wait until they have held still.</summary>
    private void Gather(ReadOnlySpan<DrawItem> run, ReadOnlySpan<InstanceLook> looks, RaylibGpuMesh gpu, Vector3 camera, float fogEnd)
    {
        var first = run[0];
        (_gpu, _meshVersion, _submesh, _cull) = (gpu, first.mesh.version, first.submesh, first.material.cull);
        (_at, _fogEnd, _margin) = (camera, fogEnd, fogEnd * MarginShare);
        _reach = fogEnd + _margin;
        look = FirstFarLook(run, looks);
        _count = 0;
        for (var i = 0; i < run.Length; i++)
        {
            ref readonly var item = ref run[i];
            if (!Holds(in item, in looks[i])) continue;
            if (_count == _slots.Length)
            {
                Array.Resize(ref _slots, Math.Max(64, _count * 2));
                Array.Resize(ref _matrices, _slots.Length);
            }
            _slots[_count] = item.renderer!.registryIndex;
            _matrices[_count] = item.matrix;
            _count++;
        }
        _heldFrames = 0;
        DisposeArrays();
    }

    /// <summary>The look of the first instance in the run wholly past the margin; that of the first draw when none is.</summary>
    private InstanceLook FirstFarLook(ReadOnlySpan<DrawItem> run, ReadOnlySpan<InstanceLook> looks)
    {
        for (var i = 0; i < run.Length; i++)
            if (RaylibRenderer.WhollyPast(in run[i], _at, _reach)) return looks[i];
        return looks[0];
    }

    /// <summary>
    /// The merged instances' copies of the submesh, placed in the world, in as few vertex arrays as 16-bit indices
    /// allow. A triangle the material's culling turns away from every place within the margin of the camera is left
    /// out: it would be culled wherever the merge holds.
    /// </summary>
    private void Upload(Mesh mesh, int submesh)
    {
        if (_count < MinimumInstances || !mesh.isReadable || mesh.vertexCount is 0 or > MaxMeshVertices) return;
        var indices = mesh.ReadIndices(submesh);
        if (mesh.GetTopology(submesh) != MeshTopology.Triangles || indices.IsEmpty) return;
        var culling = new CopyCulling(_cull, _at, _margin);
        var vertices = VertexData.From(mesh, null);
        var faces = FacePlanes.Of(vertices.positions, indices);
        _copies.Clear();
        for (var i = 0; i < _count; i++)
        {
            if (!_copies.Fits(mesh.vertexCount)) AddArray();
            _copies.Add(vertices, indices, faces, _matrices[i], Vector4.One, in culling);
        }
        AddArray();
    }

    /// <summary>An array of the copies written so far, which start again.</summary>
    private void AddArray()
    {
        if (_copies.indexCount > 0)
        {
            _arrays.Add(new GpuVertexArray(_copies.positions, _copies.normals, _copies.colours, _copies.uv, _copies.indices));
            _indexCounts.Add(_copies.indexCount);
        }
        _copies.Clear();
    }

    private void DisposeArrays()
    {
        foreach (var array in _arrays) array.Dispose();
        _arrays.Clear();
        _indexCounts.Clear();
    }

    public void Dispose()
    {
        DisposeArrays();
        _gpu = null;
        _count = 0;
        _fogEnd = float.NaN;
    }
}
