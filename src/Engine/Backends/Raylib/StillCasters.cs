using System.Numerics;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>What part of the shadow map's render a caster takes in a frame.</summary>
internal enum CasterKind : byte
{
    /// <summary>Its shadow cannot reach the map's box or land short of the fog's end.</summary>
    None,
    /// <summary>Stood where it stood the frame before: its depth is kept in the still casters' map.</summary>
    Still,
    /// <summary>Moved, new, skinned or without a renderer: drawn over a copy of the still casters' map each frame.</summary>
    Moving,
}

/// <summary>
/// Which of the shadow map's casters stand still, and whether the still ones are those the kept map of still casters
/// was drawn with. A caster is still when its renderer drew it unskinned at the same place the frame before; the
/// kept map holds while the map's box and size and the still casters (their renderers, meshes and versions, submeshes,
/// levels, culling and places) are all as they were when it was drawn. Its arrays only grow. It remembers renderers by
/// their registration, never by reference: held, a renderer would keep its scene and meshes alive after the world goes.
/// </summary>
internal sealed class StillCasters
{
    private long[] _seen = new long[256];
    private Matrix4x4[] _seenMatrix = new Matrix4x4[256];
    private int[] _seenFrame = new int[256];
    /// <summary>Whether the renderer stood still this frame, for the draws of its other submeshes.</summary>
    private bool[] _seenStill = new bool[256];
    private int _frame;

    private KeptCaster[] _kept = new KeptCaster[64];
    private int _keptCount;
    private KeptCaster[] _now = new KeptCaster[64];
    private int _nowCount;
    private Matrix4x4 _keptBox;
    private int _keptSide;
    private bool _keptAny;

    /// <summary>Starts the frame's classification: nothing is taken yet.</summary>
    public void BeginFrame()
    {
        _frame++;
        _nowCount = 0;
    }

    /// <summary>Whether this caster stands still, noting its place for the next frame; a still one is taken into the frame's set.</summary>
    public bool Take(in DrawItem item, RaylibGpuMesh gpu, byte level)
    {
        if (item.skinMatrices is not null || item.renderer is not { registryIndex: >= 0 and var slot } renderer) return false;
        if (slot >= _seen.Length)
        {
            var size = Math.Max(slot + 1, _seen.Length * 2);
            Array.Resize(ref _seen, size);
            Array.Resize(ref _seenMatrix, size);
            Array.Resize(ref _seenFrame, size);
            Array.Resize(ref _seenStill, size);
        }
        var known = _seen[slot] == renderer.registration;
        var still = known && _seenFrame[slot] == _frame
            ? _seenStill[slot]
            : known && _seenFrame[slot] == _frame - 1 && _seenMatrix[slot] == item.matrix;
        (_seen[slot], _seenMatrix[slot], _seenFrame[slot], _seenStill[slot]) = (renderer.registration, item.matrix, _frame, still);
        if (!still) return false;
        if (_nowCount == _now.Length) Array.Resize(ref _now, _now.Length * 2);
        _now[_nowCount++] = new KeptCaster(renderer.registration, gpu, gpu.version, item.submesh, level, item.material.cull, item.matrix);
        return true;
    }

    /// <summary>Whether the kept map was drawn with this box and size and the frame's still casters, as taken.</summary>
    public bool Holds(in Matrix4x4 box, int side) =>
        _keptAny && _keptSide == side && _keptBox == box && _now.AsSpan(0, _nowCount).SequenceEqual(_kept.AsSpan(0, _keptCount));

    /// <summary>The kept map is now drawn with this box and size and the frame's still casters.</summary>
    public void Keep(in Matrix4x4 box, int side)
    {
        (_kept, _now) = (_now, _kept);
        (_keptCount, _keptBox, _keptSide, _keptAny) = (_nowCount, box, side, true);
    }

    private readonly record struct KeptCaster(long renderer, RaylibGpuMesh gpu, int version, int submesh, byte level, CullMode cull, Matrix4x4 matrix);
}
