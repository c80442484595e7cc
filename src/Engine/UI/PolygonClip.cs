using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Cuts convex polygons of UI vertices by half-planes in x/y, interpolating every attribute along cut edges.
/// Masks and radial fills use it, so a clipped graphic keeps its place in its batch instead of breaking it.
/// </summary>
internal static class PolygonClip
{
    /// <summary>Room for a triangle cut by four half-planes or a quad cut by three, with spare.</summary>
    public const int MaxVertices = 16;

    /// <summary>Keeps the part where dot(normal, p) ≥ offset; returns the new count in <paramref name="output"/>.</summary>
    public static int ByHalfPlane(ReadOnlySpan<UIVertex> input, Span<UIVertex> output, Vector2 normal, float offset)
    {
        var count = 0;
        for (var i = 0; i < input.Length; i++)
        {
            ref readonly var a = ref input[i];
            ref readonly var b = ref input[(i + 1) % input.Length];
            var da = Vector2.Dot(normal, new Vector2(a.position.X, a.position.Y)) - offset;
            var db = Vector2.Dot(normal, new Vector2(b.position.X, b.position.Y)) - offset;
            if (da >= 0) output[count++] = a;
            if ((da >= 0) != (db >= 0)) output[count++] = UIVertex.Lerp(a, b, da / (da - db));
        }
        return count;
    }

    /// <summary>Cuts the polygon in <paramref name="buffer"/> (first <paramref name="count"/>) to an axis-aligned rectangle.</summary>
    public static int ToRect(Span<UIVertex> buffer, int count, Rect clip, Span<UIVertex> scratch)
    {
        count = ByHalfPlane(buffer[..count], scratch, Vector2.UnitX, clip.xMin);
        count = ByHalfPlane(scratch[..count], buffer, -Vector2.UnitX, -clip.xMax);
        count = ByHalfPlane(buffer[..count], scratch, Vector2.UnitY, clip.yMin);
        count = ByHalfPlane(scratch[..count], buffer, -Vector2.UnitY, -clip.yMax);
        return count;
    }
}
