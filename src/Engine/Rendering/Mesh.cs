using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Vertex data with one index list per submesh. Array getters return copies and setters copy in,
/// so a caller's array never aliases the mesh; the back end and hot paths read through the
/// <c>Read…</c> spans instead, and a builder that filled an array for the mesh alone hands it over with
/// the <c>Adopt…</c> methods, which take ownership instead of copying. A mesh refilled again and again (a
/// terrain node after each edit) uses the span <c>Set…</c> overloads, which write into the mesh's own storage
/// while the size stays the same. Every change bumps
/// <see cref="version"/> so the back end knows to re-upload.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color[] _colors = [];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindposes = [];
    private SubMesh[] _subMeshes = [new SubMesh([], MeshTopology.Triangles)];
    private int _vertexCount;
    private Bounds _bounds;

    // Set once a renderer was prepared with this mesh, so later changes reach the render lists;
    // changedSinceDrawn keeps a mesh from being reported twice before the next frame.
    internal bool drawnByRenderers;
    internal bool changedSinceDrawn;
    private static int s_nextId;

    public Mesh() { }

    /// <summary>
    /// A readable copy of <paramref name="source"/> (which must be readable). The two share their arrays until either
    /// changes: the first change of either copies its arrays, so a change never shows through the other, and a crowd's
    /// copies of a few parts cost no more than the parts.
    /// </summary>
    public Mesh(Mesh source)
    {
        source.EnsureReadable();
        name = source.name;
        (_vertices, _normals, _tangents, _uv, _uv2) = (source._vertices, source._normals, source._tangents, source._uv, source._uv2);
        (_colors, _boneWeights, _bindposes, _subMeshes) = (source._colors, source._boneWeights, source._bindposes, source._subMeshes);
        _vertexCount = source._vertexCount;
        bounds = source.bounds;
        _arraysShared = source._arraysShared = true;
        _contentSource = source.drawnContent;
        (_sourceVersion, _copyVersion) = (_contentSource.version, version);
    }

    // A copy draws with the GPU copy of the mesh it was copied from until either of them changes: a crowd wearing
    // its own copies of a few parts uploads each part once, and the back end draws each as one.
    private readonly Mesh? _contentSource;
    private readonly int _sourceVersion;
    private readonly int _copyVersion;

    /// <summary>True while this mesh's arrays may be another's too (it was copied, or is a copy), so a change must copy them first.</summary>
    private bool _arraysShared;

    /// <summary>The mesh whose GPU copy draws this one: the one it was copied from while both are unchanged and readable, else itself.</summary>
    internal Mesh drawnContent =>
        _contentSource is { isReadable: true } source && source.version == _sourceVersion && version == _copyVersion && isReadable ? source : this;

    public string name { get; set; } = "";

    /// <summary>Stable per mesh; draws of one mesh sort together.</summary>
    public int instanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>False once <see cref="UploadMeshData"/> dropped the CPU copy.</summary>
    public bool isReadable { get; private set; } = true;

    /// <summary>Bumped by every change, so a GPU copy made from an older version is stale.</summary>
    public int version { get; private set; }

    /// <summary>The back end's copy; filled on first draw or upload.</summary>
    public IGpuMesh? gpu { get; internal set; }

    public Bounds bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            TellRenderers();
        }
    }

    public IndexFormat indexFormat => IndexFormat.UInt32;

    /// <summary>Kept after the CPU copy is dropped, so culling and statistics still work.</summary>
    public int vertexCount => _vertexCount;

    public Vector3[] vertices { get => Copy(_vertices); set => AdoptVertices(Cloned(value, nameof(vertices))); }
    public Vector3[] normals { get => Copy(_normals); set => AdoptNormals(Cloned(value, nameof(normals))); }
    public Vector4[] tangents { get => Copy(_tangents); set => _tangents = AdoptAttribute(Cloned(value, nameof(tangents)), nameof(tangents)); }
    public Vector2[] uv { get => Copy(_uv); set => AdoptUv(Cloned(value, nameof(uv))); }
    public Vector2[] uv2 { get => Copy(_uv2); set => _uv2 = AdoptAttribute(Cloned(value, nameof(uv2)), nameof(uv2)); }
    public Color[] colors { get => Copy(_colors); set => _colors = AdoptAttribute(Cloned(value, nameof(colors)), nameof(colors)); }
    public BoneWeight[] boneWeights { get => Copy(_boneWeights); set => AdoptBoneWeights(Cloned(value, nameof(boneWeights))); }

    /// <summary>One inverse bind matrix per bone; not tied to the vertex count, and kept after the CPU copy is dropped because skinning needs it every frame.</summary>
    public Matrix4x4[] bindposes { get => Copy(_bindposes); set => AdoptBindposes(Cloned(value, nameof(bindposes))); }

    /// <summary>
    /// Takes <paramref name="positions"/> as the vertices without copying: the mesh owns the array from now
    /// on and the caller writes to it no more. Attributes of another length are dropped, the bounds follow.
    /// </summary>
    public void AdoptVertices(Vector3[] positions)
    {
        EnsureWritable();
        ArgumentNullException.ThrowIfNull(positions);
        EnsureIndicesFit(positions.Length);
        _vertices = positions;
        _vertexCount = positions.Length;
        DropMismatchedAttributes();
        RecalculateBounds();
        Changed();
    }

    /// <summary>
    /// Copies <paramref name="positions"/> in as the vertices. With the vertex count unchanged they are written
    /// into the mesh's own storage, so a mesh refilled at the same size allocates nothing; otherwise as
    /// <see cref="AdoptVertices"/> with a copy. The bounds follow either way.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != _vertexCount)
        {
            AdoptVertices(positions.ToArray());
            return;
        }
        EnsureWritable();
        positions.CopyTo(_vertices);
        RecalculateBounds();
        Changed();
    }

    /// <summary>Copies the normals in, into the mesh's own storage when it already holds one per vertex. One per vertex (or none).</summary>
    public void SetNormals(ReadOnlySpan<Vector3> normals) => _normals = CopyAttribute(ref _normals, normals, nameof(normals));

    /// <summary>Copies UV channel 0 in, into the mesh's own storage when it already holds one per vertex. One per vertex (or none).</summary>
    public void SetUv(ReadOnlySpan<Vector2> uv) => _uv = CopyAttribute(ref _uv, uv, nameof(uv));

    /// <summary>Copies UV channel 1 in, into the mesh's own storage when it already holds one per vertex. One per vertex (or none).</summary>
    public void SetUv2(ReadOnlySpan<Vector2> uv2) => _uv2 = CopyAttribute(ref _uv2, uv2, nameof(uv2));

    /// <summary>Copies the colours in, into the mesh's own storage when it already holds one per vertex. One per vertex (or none).</summary>
    public void SetColors(ReadOnlySpan<Color> colors) => _colors = CopyAttribute(ref _colors, colors, nameof(colors));

    /// <summary>Takes the array as the normals without copying; the mesh owns it from now on. One per vertex (or none).</summary>
    public void AdoptNormals(Vector3[] normals) => _normals = AdoptAttribute(normals, nameof(normals));

    /// <summary>Takes the array as UV channel 0 without copying; the mesh owns it from now on. One per vertex (or none).</summary>
    public void AdoptUv(Vector2[] uv) => _uv = AdoptAttribute(uv, nameof(uv));

    /// <summary>Takes the array as the bone weights without copying; the mesh owns it from now on. One per vertex (or none).</summary>
    public void AdoptBoneWeights(BoneWeight[] boneWeights) => _boneWeights = AdoptAttribute(boneWeights, nameof(boneWeights));

    /// <summary>Takes the array as the bind poses without copying; the mesh owns it from now on.</summary>
    public void AdoptBindposes(Matrix4x4[] bindposes)
    {
        EnsureWritable();
        ArgumentNullException.ThrowIfNull(bindposes);
        _bindposes = bindposes;
        Changed();
    }

    /// <summary>
    /// Takes over all of <paramref name="source"/>'s content without copying and leaves it empty. This mesh
    /// keeps its identity, name and GPU slot, so everything showing it shows the new geometry: a rebuild made
    /// aside replaces the live content only once it is complete.
    /// </summary>
    public void TakeContentOf(Mesh source)
    {
        EnsureWritable();
        source.EnsureReadable();
        (_vertices, _normals, _tangents, _uv, _uv2) = (source._vertices, source._normals, source._tangents, source._uv, source._uv2);
        (_colors, _boneWeights, _bindposes, _subMeshes) = (source._colors, source._boneWeights, source._bindposes, source._subMeshes);
        _vertexCount = source._vertexCount;
        bounds = source.bounds;
        _arraysShared = source._arraysShared;
        source.Clear();
        source._bindposes = [];
        Changed();
    }

    public ReadOnlySpan<Vector3> ReadVertices() => Read(_vertices);
    public ReadOnlySpan<Vector3> ReadNormals() => Read(_normals);
    public ReadOnlySpan<Vector4> ReadTangents() => Read(_tangents);
    public ReadOnlySpan<Vector2> ReadUv() => Read(_uv);
    public ReadOnlySpan<Vector2> ReadUv2() => Read(_uv2);
    public ReadOnlySpan<Color> ReadColors() => Read(_colors);
    public ReadOnlySpan<BoneWeight> ReadBoneWeights() => Read(_boneWeights);
    public ReadOnlySpan<Matrix4x4> ReadBindposes() => _bindposes;

    /// <summary>Empties the mesh (it stays readable and keeps its identity and GPU slot).</summary>
    public void Clear()
    {
        EnsureWritable();
        _vertices = [];
        _normals = [];
        _tangents = [];
        _uv = [];
        _uv2 = [];
        _colors = [];
        _boneWeights = [];
        _subMeshes = [new SubMesh([], MeshTopology.Triangles)];
        _vertexCount = 0;
        bounds = default;
        Changed();
    }

    /// <summary>
    /// Sends the mesh to the GPU now and, when <paramref name="markNoLongerReadable"/>, drops the CPU copy:
    /// reading vertices or indices afterwards throws, while bounds, counts, bind poses and drawing keep working.
    /// </summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        EnsureReadable();
        gpu = GraphicsBackend.gpu.UploadMesh(this);
        if (!markNoLongerReadable) return;
        _vertices = [];
        _normals = [];
        _tangents = [];
        _uv = [];
        _uv2 = [];
        _colors = [];
        _boneWeights = [];
        _subMeshes = Array.ConvertAll(_subMeshes, s => new SubMesh([], s.topology, s.indices.Length));
        isReadable = false;
    }

    /// <summary>
    /// Frees the GPU copy now, for a mesh its owner is done with; a later draw of it would upload it again. Without
    /// this the copy waits for the next sweep of unused assets.
    /// </summary>
    public void ReleaseGpuCopy()
    {
        gpu?.Dispose();
        gpu = null;
    }

    public override string ToString() => $"Mesh '{name}' ({_vertexCount} vertices, {_subMeshes.Length} submeshes)";

    private T[] AdoptAttribute<T>(T[] value, string attribute)
    {
        EnsureWritable();
        ArgumentNullException.ThrowIfNull(value, attribute);
        if (value.Length != 0 && value.Length != _vertexCount)
            throw new ArgumentException(
                $"Mesh '{name}': {attribute} has {value.Length} entries but the mesh has {_vertexCount} vertices.", attribute);
        Changed();
        return value;
    }

    // An attribute array holds one entry per vertex or none, so storage of the same non-zero length is the
    // vertex count's and can be written over; any other length goes through the checks of a new array.
    // The storage is the field itself, read once the mesh holds arrays of its own.
    private T[] CopyAttribute<T>(ref T[] storage, ReadOnlySpan<T> value, string attribute)
    {
        if (value.Length == 0 || value.Length != storage.Length)
            return AdoptAttribute(value.ToArray(), attribute);
        EnsureWritable();
        value.CopyTo(storage);
        Changed();
        return storage;
    }

    private static T[] Cloned<T>(T[] value, string name)
    {
        ArgumentNullException.ThrowIfNull(value, name);
        return (T[])value.Clone();
    }

    private void DropMismatchedAttributes()
    {
        if (_normals.Length != _vertexCount) _normals = [];
        if (_tangents.Length != _vertexCount) _tangents = [];
        if (_uv.Length != _vertexCount) _uv = [];
        if (_uv2.Length != _vertexCount) _uv2 = [];
        if (_colors.Length != _vertexCount) _colors = [];
        if (_boneWeights.Length != _vertexCount) _boneWeights = [];
    }

    private T[] Copy<T>(T[] data)
    {
        EnsureReadable();
        return (T[])data.Clone();
    }

    private ReadOnlySpan<T> Read<T>(T[] data)
    {
        EnsureReadable();
        return data;
    }

    /// <summary>Before a change: readable, and holding arrays of its own.</summary>
    private void EnsureWritable()
    {
        EnsureReadable();
        if (!_arraysShared) return;
        _vertices = (Vector3[])_vertices.Clone();
        _normals = (Vector3[])_normals.Clone();
        _tangents = (Vector4[])_tangents.Clone();
        _uv = (Vector2[])_uv.Clone();
        _uv2 = (Vector2[])_uv2.Clone();
        _colors = (Color[])_colors.Clone();
        _boneWeights = (BoneWeight[])_boneWeights.Clone();
        _bindposes = (Matrix4x4[])_bindposes.Clone();
        _subMeshes = Array.ConvertAll(_subMeshes, s => new SubMesh((int[])s.indices.Clone(), s.topology));
        _arraysShared = false;
    }

    private void EnsureReadable()
    {
        if (!isReadable)
            throw new InvalidOperationException(
                $"Mesh '{name}' is not readable: UploadMeshData(true) dropped its CPU copy. Keep it readable to read or change it.");
    }

    private void Changed()
    {
        version++;
        TellRenderers();
    }

    /// <summary>Renderers prepared this mesh's bounds and submeshes once; a change sends them to be prepared again.</summary>
    private void TellRenderers()
    {
        if (drawnByRenderers) RendererRegistry.MeshChanged(this);
    }
}
