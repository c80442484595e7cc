using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A sprite (or, without one, plain colour) over the rectangle: stretched, sliced by the sprite's borders,
/// tiled, or filled part-way horizontally, vertically or radially.
/// </summary>
public sealed partial class Image : LayoutGraphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private int _fillOrigin;

    public enum ImageType { Simple, Sliced, Tiled, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    public enum OriginHorizontal { Left, Right }

    public enum OriginVertical { Bottom, Top }

    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }

    public enum Origin180 { Bottom, Left, Top, Right }

    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite
    {
        get => _sprite;
        set => SetLayoutProperty(ref _sprite, value);
    }

    public ImageType type
    {
        get => _type;
        set => SetLayoutProperty(ref _type, value);
    }

    /// <summary>A simple or filled image keeps the sprite's proportions inside the rectangle, placed by the pivot.</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set => SetLayoutProperty(ref _preserveAspect, value);
    }

    /// <summary>Whether a sliced or tiled image draws the part inside the borders.</summary>
    public bool fillCenter
    {
        get => _fillCenter;
        set => SetLayoutProperty(ref _fillCenter, value);
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set
        {
            if (_fillMethod != value) _fillOrigin = 0;
            SetLayoutProperty(ref _fillMethod, value);
        }
    }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => SetLayoutProperty(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether a radial fill turns clockwise from its origin.</summary>
    public bool fillClockwise
    {
        get => _fillClockwise;
        set => SetLayoutProperty(ref _fillClockwise, value);
    }

    /// <summary>Where the fill starts: a value of the origin enum that matches <see cref="fillMethod"/>.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set => SetLayoutProperty(ref _fillOrigin, value);
    }

    public bool hasBorder => _sprite is { } s && s.border != Vector4.Zero;

    /// <summary>Sprite pixels per rectangle unit: the sprite's own over the canvas's reference.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var reference = canvas?.referencePixelsPerUnit ?? 100f;
            return _sprite is { } s ? s.pixelsPerUnit / reference : 1f;
        }
    }

    public override Texture? mainTexture => _sprite?.texture;

    /// <summary>The sprite's width in rect units; a sliced or tiled image needs only its borders. 0 without a sprite.</summary>
    public override float preferredWidth => PreferredSize().X;

    public override float preferredHeight => PreferredSize().Y;


    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var shape = rectTransform;
        shape.anchorMax = shape.anchorMin;
        shape.sizeDelta = _sprite.rect.size / pixelsPerUnit;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        switch (_type)
        {
            case ImageType.Sliced when hasBorder:
                AddSliced(vh, tiled: false);
                break;
            case ImageType.Tiled when _sprite is not null:
                AddSliced(vh, tiled: true);
                break;
            case ImageType.Filled:
                AddFilled(vh);
                break;
            default:
                var (min, max) = DrawingRect();
                var uv = OuterUV();
                vh.AddRect(min, max, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), color);
                break;
        }
    }

    private Vector4 OuterUV() => _sprite?.outerUV ?? new Vector4(0, 0, 1, 1);

    /// <summary>The rectangle, or with preserved aspect the largest part of it with the sprite's proportions.</summary>
    private (Vector2 min, Vector2 max) DrawingRect()
    {
        var r = rectTransform.rect;
        var min = new Vector2(r.xMin, r.yMin);
        var size = r.size;
        if (_preserveAspect && _sprite is { } s && size.X > 0 && size.Y > 0)
        {
            var spriteAspect = s.rect.width / s.rect.height;
            var fitted = size.X / size.Y > spriteAspect ? new Vector2(size.Y * spriteAspect, size.Y) : new Vector2(size.X, size.X / spriteAspect);
            min += (size - fitted) * rectTransform.pivot;
            size = fitted;
        }
        return (min, min + size);
    }

    private Vector2 PreferredSize()
    {
        if (_sprite is null) return Vector2.Zero;
        var pixels = _type is ImageType.Sliced or ImageType.Tiled
            ? new Vector2(_sprite.border.X + _sprite.border.Z, _sprite.border.Y + _sprite.border.W)
            : _sprite.rect.size;
        return pixels / pixelsPerUnit;
    }
}
