using System.Runtime.CompilerServices;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// The order the shadow map draws a camera's casters in, with the level of detail each goes at. The camera's
/// list keeps one material's draws together, and a crowd of players wears one mesh under as many materials as
/// there are players; the map draws depth alone, which no material changes but its culling, so here the draws of
/// one mesh, submesh, level and culling stand next to each other and draw as one instanced run. The map keeps
/// the nearest depth whatever the order. Draws that cast no shadow are left out. Its arrays only grow.
/// </summary>
internal sealed class CasterOrder
{
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private byte[] _levels = new byte[256];

    /// <summary>The level of detail of each caster, by its position in the list; valid until the next <see cref="Of"/>.</summary>
    public ReadOnlySpan<byte> levels => _levels;

    /// <summary>Positions in <paramref name="casters"/> of those that cast, one mesh's next to each other; valid until the next call.</summary>
    public ReadOnlySpan<int> Of(ReadOnlySpan<DrawItem> casters, in ScreenDetail detail)
    {
        if (casters.Length > _order.Length)
        {
            var size = Math.Max(casters.Length, _order.Length * 2);
            (_keys, _order, _levels) = (new long[size], new int[size], new byte[size]);
        }
        var count = 0;
        for (var i = 0; i < casters.Length; i++)
        {
            ref readonly var item = ref casters[i];
            if (!item.castShadows) continue;
            var level = (byte)detail.LevelOf(in item);
            _levels[i] = level;
            _keys[count] = KeyOf(in item, level);
            _order[count++] = i;
        }
        var order = _order.AsSpan(0, count);
        _keys.AsSpan(0, count).Sort(order);
        return order;
    }

    /// <summary>
    /// The mesh's identity, then the submesh, culling and level: equal keys for draws that may share a run, and
    /// one mesh's levels next to each other, which share it where they draw the same triangles (a clash of two
    /// meshes' identities only splits their runs, since a run still checks its draws' meshes).
    /// </summary>
    private static long KeyOf(in DrawItem item, byte level) =>
        (long)(uint)RuntimeHelpers.GetHashCode(item.mesh.drawnContent) << 32
        | (long)(item.submesh & 0xFFFF) << 16
        | (long)item.material.cull << 8
        | level;
}
