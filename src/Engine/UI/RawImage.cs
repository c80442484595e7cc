using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Any texture (render textures included) stretched over the rectangle, through a uv rectangle.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => _texture;
        set
        {
            if (_texture == value) return;
            _texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates.</summary>
    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? mainTexture => _texture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        vh.AddRect(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), new Vector2(_uvRect.xMin, _uvRect.yMin),
            new Vector2(_uvRect.xMax, _uvRect.yMax), color);
    }
}
