using System.Numerics;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// The vertex arrays moving small rigid copies are merged into each frame, nearest first, and drawn without
/// instancing: the software renderer runs its vertex pipeline once per instance of an instanced draw and spends a
/// fixed amount on each draw besides, which for a crowd's thousand small parts in a hundred and more runs costs
/// more than placing their few vertices on the CPU. The frame's merges take the arrays one after another, each
/// written again from its start; the arrays grow and are kept, so a frame that merges as much as one before
/// allocates nothing.
/// </summary>
internal sealed class MergedMovingParts(GpuObjectRegistry registry) : IGpuObject
{
    /// <summary>
    /// Meshes larger than this are left to the instanced draw. A crowd's parts have tens to about six hundred
    /// vertices; taking them all, so their runs leave no instanced draws behind, cost the frame less than leaving the
    /// larger ones out at half this size. Copies at coarse levels place only the vertices their triangles use.
    /// </summary>
    public const int MaxMeshVertices = 1024;

    /// <summary>
    /// The frames whose arrays are kept apart: an array is written again only after the frames between have been
    /// drawn, since the software renderer makes a write to a buffer a frame still being drawn reads wait for it.
    /// </summary>
    private const int Frames = 3;

    private readonly PlacedCopies _copies = new();
    private GpuVertexArray?[] _arrays = new GpuVertexArray?[4 * Frames];
    private int _next;
    private int _frame;
    private bool _registered;

    public string description => $"merged moving copies ({_arrays.Count(array => array is not null)} arrays)";
    public bool ownerAlive => _registered;
    // The back end's own arrays: no engine object owns them, so the leak check leaves them out.
    public object? engineObject => null;

    /// <summary>Starts the frame's merges again from the first array.</summary>
    public void BeginFrame() => (_next, _frame) = (0, (_frame + 1) % Frames);

    /// <summary>
    /// Adds a copy of the triangles <paramref name="indices"/> of a mesh's <paramref name="vertices"/> placed by <paramref name="matrix"/>, but for those
    /// <paramref name="culling"/> turns away by their <paramref name="faces"/>; draws what came before first when it does not fit beside them.
    /// </summary>
    public void Add(VertexData vertices, ReadOnlySpan<int> indices, ReadOnlySpan<Vector4> faces, in Matrix4x4 matrix, Vector4 tint, in CopyCulling culling)
    {
        if (!_copies.Fits(vertices.positions.Length)) Flush();
        _copies.Add(vertices, indices, faces, matrix, tint, in culling);
    }

    /// <summary>Draws the copies added since the last flush in one draw, with the program and state in use.</summary>
    public void Flush()
    {
        if (_copies.indexCount == 0) return;
        var array = NextArray(_copies.vertexCount, _copies.indexCount);
        array.Rewrite(_copies);
        array.Draw(0, _copies.indexCount);
        _copies.Clear();
    }

    /// <summary>The frame's next array, made larger when the copies outgrow it.</summary>
    private GpuVertexArray NextArray(int vertices, int indices)
    {
        if (!_registered)
        {
            registry.Add(this);
            _registered = true;
        }
        if (_next * Frames == _arrays.Length) Array.Resize(ref _arrays, _arrays.Length * 2);
        // Twice the room asked for: the copies' vertices change with the culling and the levels from frame to frame.
        var (vertexRoom, indexRoom) = (Math.Min(PlacedCopies.MaxVertices, vertices * 2), indices * 2);
        ref var array = ref _arrays[_next++ * Frames + _frame];
        if (array is null) array = GpuVertexArray.Rewritable(vertexRoom, indexRoom);
        else if (array.vertexCapacity < vertices || array.indexCapacity < indices) array.Reserve(vertexRoom, indexRoom);
        return array;
    }

    public void Dispose()
    {
        foreach (var array in _arrays) array?.Dispose();
        Array.Clear(_arrays);
        _next = 0;
        _copies.Clear();
        if (_registered) registry.Remove(this);
        _registered = false;
    }
}
