using System.Numerics;

namespace Client.Presentation;

/// <summary>
/// Packs transforms of one mesh, material and layer into instanced draws of at most
/// <see cref="MaxInstances"/>, through one buffer reused by every batch. Transforms come in lists; a list
/// that fits is kept in one draw, a longer one is split across draws.
/// </summary>
internal sealed class InstanceBatch
{
    public const int MaxInstances = 1023;

    private readonly Matrix4x4[] _buffer = new Matrix4x4[MaxInstances];
    private Mesh? _mesh;
    private Material? _material;
    private int _layer;
    private int _count;

    /// <summary>Instanced draws issued since the counter was last reset.</summary>
    public int drawCalls { get; private set; }

    public void ResetCounter() => drawCalls = 0;

    public void Begin(Mesh mesh, Material material, int layer)
    {
        _mesh = mesh;
        _material = material;
        _layer = layer;
        _count = 0;
    }

    /// <summary>Starts a new draw first when the list would not fit beside what is already batched.</summary>
    public void Add(ReadOnlySpan<Matrix4x4> transforms)
    {
        if (_count > 0 && _count + transforms.Length > MaxInstances)
            Flush();
        while (!transforms.IsEmpty)
        {
            var take = Math.Min(transforms.Length, MaxInstances - _count);
            transforms[..take].CopyTo(_buffer.AsSpan(_count));
            _count += take;
            transforms = transforms[take..];
            if (_count == MaxInstances)
                Flush();
        }
    }

    /// <summary>Draws what is batched (nothing for an empty batch) and clears the buffer for the next batch.</summary>
    public void Flush()
    {
        if (_count == 0)
            return;
        Graphics.DrawMeshInstanced(_mesh!, 0, _material!, _buffer, _count, null, _layer, castShadows: true, receiveShadows: false);
        Array.Clear(_buffer, 0, _count);
        _count = 0;
        drawCalls++;
    }
}
