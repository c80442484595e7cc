using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A polyline in the rectangle's local space: one quad of <see cref="thickness"/> per segment, in the graphic's
/// colour, optionally textured with a sprite along its length.
/// </summary>
public sealed class UILineRenderer : Graphic
{
    private Vector2[] _points = [];
    private float _thickness = 2f;
    private Sprite? _sprite;

    /// <summary>The points, copied in (into the line's own array while the count stays); set them again to change them.</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_points.Length != value.Length)
                _points = new Vector2[value.Length];
            value.CopyTo(_points, 0);
            SetVerticesDirty();
        }
    }

    public float thickness
    {
        get => _thickness;
        set
        {
            _thickness = Math.Max(0f, value);
            SetVerticesDirty();
        }
    }

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            SetVerticesDirty();
        }
    }

    public override Texture? mainTexture => _sprite?.texture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var uv = _sprite?.outerUV ?? new Vector4(0, 0, 1, 1);
        var half = _thickness * 0.5f;
        for (var i = 0; i + 1 < _points.Length; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            var along = b - a;
            if (along.LengthSquared() < 1e-12f) continue;
            var side = new Vector2(-along.Y, along.X) / along.Length() * half;
            vh.AddUIVertexQuad(
                new UIVertex(new Vector3(a - side, 0), color, new Vector2(uv.X, uv.Y)),
                new UIVertex(new Vector3(a + side, 0), color, new Vector2(uv.X, uv.W)),
                new UIVertex(new Vector3(b + side, 0), color, new Vector2(uv.Z, uv.W)),
                new UIVertex(new Vector3(b - side, 0), color, new Vector2(uv.Z, uv.Y)));
        }
    }
}
