using System.Numerics;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>A rectangle of a square map's texels, from its lowest corner up to but not including its highest; empty when it has no width or height.</summary>
internal readonly record struct TexelRect(int x0, int y0, int x1, int y1)
{
    public static TexelRect None => default;

    public static TexelRect Whole(int side) => new(0, 0, side, side);

    public bool isEmpty => x0 >= x1 || y0 >= y1;

    public TexelRect Union(TexelRect other) =>
        isEmpty ? other
        : other.isEmpty ? this
        : new(Math.Min(x0, other.x0), Math.Min(y0, other.y0), Math.Max(x1, other.x1), Math.Max(y1, other.y1));

    /// <summary>
    /// The texels of a map of <paramref name="side"/> texels that <paramref name="bounds"/> cover, seen through
    /// <paramref name="viewProjection"/> (to GL's clip space), widened by a texel for the rasteriser's rounding at the edge.
    /// </summary>
    public static TexelRect Under(in Bounds bounds, in Matrix4x4 viewProjection, int side)
    {
        var (low, high) = (new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));
        for (var corner = 0; corner < 8; corner++)
        {
            var sign = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            var clip = Vector4.Transform(new Vector4(bounds.center + sign * bounds.extents, 1f), viewProjection);
            var at = new Vector2(clip.X, clip.Y) / clip.W;
            (low, high) = (Vector2.Min(low, at), Vector2.Max(high, at));
        }
        var scale = side * 0.5f;
        var (from, to) = ((low + Vector2.One) * scale, (high + Vector2.One) * scale);
        return new TexelRect(Texel(from.X - 1f, side), Texel(from.Y - 1f, side), Texel(MathF.Ceiling(to.X) + 1f, side), Texel(MathF.Ceiling(to.Y) + 1f, side));
    }

    private static int Texel(float at, int side) => (int)Math.Clamp(MathF.Floor(at), 0f, side);
}
