using System.Numerics;

namespace Engine.UI;

public sealed partial class Image
{
    /// <summary>Beyond this many tiles the tiles grow, so a tiny sprite over a huge rectangle stays drawable.</summary>
    private const int MaxTiles = 16000;

    /// <summary>
    /// Nine cells cut by the borders (shrunk in proportion when they do not fit): the corners as they are, the
    /// edges and centre stretched, or for a tiled image repeated at the sprite's size.
    /// </summary>
    private void AddSliced(VertexHelper vh, bool tiled)
    {
        var s = _sprite!;
        var r = rectTransform.rect;
        var ppu = pixelsPerUnit;
        var border = s.border / ppu;
        var horizontal = border.X + border.Z;
        if (horizontal > r.width && horizontal > 0) { border.X *= r.width / horizontal; border.Z *= r.width / horizontal; }
        var vertical = border.Y + border.W;
        if (vertical > r.height && vertical > 0) { border.Y *= r.height / vertical; border.W *= r.height / vertical; }

        Span<float> xs = [r.xMin, r.xMin + border.X, r.xMax - border.Z, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + border.Y, r.yMax - border.W, r.yMax];
        var outer = s.outerUV;
        var inner = s.innerUV;
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        var tile = (s.rect.size - new Vector2(s.border.X + s.border.Z, s.border.Y + s.border.W)) / ppu;
        tile = GrowForLimit(tile, new Vector2(xs[2] - xs[1], ys[2] - ys[1]));

        for (var row = 0; row < 3; row++)
        for (var column = 0; column < 3; column++)
        {
            if (row == 1 && column == 1 && !_fillCenter) continue;
            var min = new Vector2(xs[column], ys[row]);
            var max = new Vector2(xs[column + 1], ys[row + 1]);
            if (max.X - min.X <= 0 || max.Y - min.Y <= 0) continue;
            var uvMin = new Vector2(us[column], vs[row]);
            var uvMax = new Vector2(us[column + 1], vs[row + 1]);
            var step = new Vector2(tiled && column == 1 ? tile.X : max.X - min.X, tiled && row == 1 ? tile.Y : max.Y - min.Y);
            AddTiles(vh, min, max, step, uvMin, uvMax);
        }
    }

    private static Vector2 GrowForLimit(Vector2 tile, Vector2 area)
    {
        if (tile.X <= 0 || tile.Y <= 0) return area;
        var tiles = MathF.Ceiling(area.X / tile.X) * MathF.Ceiling(area.Y / tile.Y);
        return tiles > MaxTiles ? tile * MathF.Sqrt(tiles / MaxTiles) : tile;
    }

    /// <summary>Repeats one cell's texture across [min, max] in steps, the last tile in each row cut short.</summary>
    private void AddTiles(VertexHelper vh, Vector2 min, Vector2 max, Vector2 step, Vector2 uvMin, Vector2 uvMax)
    {
        if (step.X <= 0) step.X = max.X - min.X;
        if (step.Y <= 0) step.Y = max.Y - min.Y;
        for (var y = min.Y; y < max.Y; y += step.Y)
        {
            var y2 = Math.Min(y + step.Y, max.Y);
            var v2 = uvMin.Y + (uvMax.Y - uvMin.Y) * (y2 - y) / step.Y;
            for (var x = min.X; x < max.X; x += step.X)
            {
                var x2 = Math.Min(x + step.X, max.X);
                var u2 = uvMin.X + (uvMax.X - uvMin.X) * (x2 - x) / step.X;
                vh.AddRect(new Vector2(x, y), new Vector2(x2, y2), uvMin, new Vector2(u2, v2), color);
            }
        }
    }

    private void AddFilled(VertexHelper vh)
    {
        if (_fillAmount <= 0) return;
        var (min, max) = DrawingRect();
        var uv = OuterUV();
        var uvMin = new Vector2(uv.X, uv.Y);
        var uvMax = new Vector2(uv.Z, uv.W);
        switch (_fillMethod)
        {
            case FillMethod.Horizontal or FillMethod.Vertical:
                // The shown part, normalised in the rectangle, grows from the origin's side.
                var axis = _fillMethod == FillMethod.Horizontal ? Vector2.UnitX : Vector2.UnitY;
                var cut = axis * (1 - _fillAmount);
                var (from, to) = _fillOrigin == 1 ? (cut, Vector2.One) : (Vector2.Zero, Vector2.One - cut);
                vh.AddRect(Mix(min, max, from), Mix(min, max, to), Mix(uvMin, uvMax, from), Mix(uvMin, uvMax, to), color);
                break;
            default:
                AddRadial(vh, min, max, uvMin, uvMax);
                break;
        }
    }

    private static Vector2 Mix(Vector2 a, Vector2 b, Vector2 t) => a + (b - a) * t;

    /// <summary>
    /// The rectangle cut to a sector round the origin's centre, worked out in the rectangle's normalised space (so
    /// half a 90° fill reaches the opposite corner whatever the proportions), in convex pieces of at most 90°.
    /// </summary>
    private void AddRadial(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        var (centre, facing, range) = RadialShape();
        var sweep = range * _fillAmount;
        // Angles in degrees, counter-clockwise from +x: clockwise fills end at the start edge, others begin there.
        var first = _fillClockwise ? facing + range / 2 - sweep : facing - range / 2;
        var pieces = (int)MathF.Ceiling(sweep / 90f - 1e-4f);
        Span<UIVertex> polygon = stackalloc UIVertex[PolygonClip.MaxVertices];
        Span<UIVertex> scratch = stackalloc UIVertex[PolygonClip.MaxVertices];
        for (var p = 0; p < pieces; p++)
        {
            var a = first + sweep * p / pieces;
            var b = first + sweep * (p + 1) / pieces;
            polygon[0] = new UIVertex(new Vector3(0, 0, 0), color, default);
            polygon[1] = new UIVertex(new Vector3(0, 1, 0), color, default);
            polygon[2] = new UIVertex(new Vector3(1, 1, 0), color, default);
            polygon[3] = new UIVertex(new Vector3(1, 0, 0), color, default);
            var dirA = Direction(a);
            var dirB = Direction(b);
            var normalA = new Vector2(-dirA.Y, dirA.X);
            var normalB = new Vector2(dirB.Y, -dirB.X);
            var count = PolygonClip.ByHalfPlane(polygon[..4], scratch, normalA, Vector2.Dot(normalA, centre));
            count = PolygonClip.ByHalfPlane(scratch[..count], polygon, normalB, Vector2.Dot(normalB, centre));
            for (var i = 0; i < count; i++)
            {
                var t = new Vector2(polygon[i].position.X, polygon[i].position.Y);
                polygon[i].position = new Vector3(Mix(min, max, t), 0);
                polygon[i].uv0 = Mix(uvMin, uvMax, t);
            }
            vh.AddFan(polygon[..count]);
        }
    }

    /// <summary>The centre in normalised space, the direction (degrees) the sector's middle faces, and its full angle.</summary>
    private (Vector2 centre, float facing, float range) RadialShape() => _fillMethod switch
    {
        FillMethod.Radial90 => (_fillOrigin & 3) switch
        {
            (int)Origin90.TopLeft => (new Vector2(0, 1), -45f, 90f),
            (int)Origin90.TopRight => (new Vector2(1, 1), 225f, 90f),
            (int)Origin90.BottomRight => (new Vector2(1, 0), 135f, 90f),
            _ => (Vector2.Zero, 45f, 90f),
        },
        FillMethod.Radial180 => (_fillOrigin & 3) switch
        {
            (int)Origin180.Left => (new Vector2(0, 0.5f), 0f, 180f),
            (int)Origin180.Top => (new Vector2(0.5f, 1), 270f, 180f),
            (int)Origin180.Right => (new Vector2(1, 0.5f), 180f, 180f),
            _ => (new Vector2(0.5f, 0), 90f, 180f),
        },
        // A full turn "faces" away from its start, so both fill directions begin at the origin's edge.
        _ => (new Vector2(0.5f, 0.5f), (_fillOrigin & 3) switch
        {
            (int)Origin360.Right => 180f,
            (int)Origin360.Top => 270f,
            (int)Origin360.Left => 0f,
            _ => 90f,
        }, 360f),
    };

    private static Vector2 Direction(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }
}
