using System.Numerics;

namespace Client.Presentation;

/// <summary>
/// A UI graphic of a ring (between <see cref="radius"/> and <see cref="radius"/> + <see cref="thickness"/>) or a
/// filled pie sector, drawn over <see cref="fillAmount"/> of a full turn in <see cref="segments"/> steps.
/// Segments share no vertices: 3 per segment filled, 4 as a ring.
/// </summary>
public sealed class DrawSector : Graphic
{
    private const float Degrees = 0.017453292f;

    private readonly Vector2[] _uvs = new Vector2[4];
    private readonly Vector2[] _pos = new Vector2[4];
    private Texture? _texture;
    private float _fillAmount;

    public bool fill = true;
    public int thickness = 5;
    public float radius = 20;
    public int segments = 360;

    /// <summary>Not clamped: a value above 1 draws more segments than a turn holds.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = value;
            SetVerticesDirty();
        }
    }

    public Texture? texture
    {
        get => _texture;
        set
        {
            if (_texture == value)
                return;
            _texture = value;
            SetVerticesDirty();
        }
    }

    public override Texture? mainTexture => _texture ?? Texture2D.whiteTexture;

    protected override void Start()
    {
        _uvs[0] = new Vector2(0, 1);
        _uvs[1] = new Vector2(1, 1);
        _uvs[2] = new Vector2(1, 0);
        _uvs[3] = new Vector2(0, 0);
    }

    /// <summary>How many segments the current fill draws (none at or below 0).</summary>
    public int segmentCount => (int)MathF.Truncate(_fillAmount * (segments + 1)) - 1;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var outer = radius + thickness;
        var previousOuter = new Vector2(outer, 0);
        var previousInner = new Vector2(radius, 0);
        var n = segmentCount;
        Color32 tint = color;
        for (var i = 1; i <= n; i++)
        {
            var (sin, cos) = MathF.SinCos(360f / segments * i * Degrees);
            _pos[0] = previousOuter;
            _pos[1] = outer * new Vector2(cos, sin);
            _pos[2] = fill ? Vector2.Zero : radius * new Vector2(cos, sin);
            _pos[3] = fill ? Vector2.Zero : previousInner;
            var first = vh.currentVertCount;
            for (var j = 0; j < (fill ? 3 : 4); j++)
                vh.AddVert(new Vector3(_pos[j], 0), tint, _uvs[j]);
            vh.AddTriangle(first, first + 2, first + 1);
            if (!fill)
                vh.AddTriangle(first, first + 3, first + 2);
            previousOuter = _pos[1];
            previousInner = _pos[2];
        }
    }
}
