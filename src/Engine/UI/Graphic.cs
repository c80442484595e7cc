using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws: a vertex stream in the rectangle's local space, one texture and an optional material.
/// <para>
/// To make a graphic of your own, override <see cref="OnPopulateMesh"/> and fill the <see cref="VertexHelper"/> it
/// is given (it arrives cleared and is reused, so filling it allocates nothing once grown), and override
/// <see cref="mainTexture"/> when the graphic samples a texture (a stream that samples several, as text over several
/// atlas pages does, marks each with <see cref="VertexHelper.BeginTextureRun"/>, and the canvas draws each run in its
/// own batch). Call <see cref="SetVerticesDirty"/> whenever
/// something the stream depends on changes; the canvas rebuilds a graphic only then, or when its rectangle
/// changed. Positions are relative to the rectangle's pivot, as <see cref="RectTransform.rect"/> is; texture
/// coordinates run 0…1 with v up from the bottom row.
/// </para>
/// </summary>
public abstract class Graphic : Behaviour
{
    private static readonly List<IMeshModifier> s_modifiers = [];

    private Color _color = new(1, 1, 1, 1);
    private Material? _material;
    private VertexHelper _mesh = new();
    private RectTransform? _rectTransform;
    private bool _verticesDirty = true;
    private int _builtRectVersion = -1;
    private Rect _builtRect;
    private float _pixelScale = 1f;

    public Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Drawn with; graphics sharing texture and material share a draw call. Null: the default UI drawing.</summary>
    public Material? material
    {
        get => _material;
        set
        {
            if (_material == value) return;
            _material = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The texture the stream samples; null draws plain colour.</summary>
    public virtual Texture? mainTexture => null;

    public RectTransform rectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above (or on) this object; null outside any canvas.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Bumped by every rebuild of the stream; a canvas compares it to know its batches are stale.</summary>
    public int meshVersion { get; private set; }

    /// <summary>The stream as last built.</summary>
    public VertexHelper mesh => _mesh;

    /// <summary>Pixels per rect unit where the graphic is drawn; its canvas sets it, and text rasterises its glyphs at it.</summary>
    public float pixelScale => _pixelScale;

    public void SetVerticesDirty() => _verticesDirty = true;

    internal void SetPixelScale(float scale)
    {
        if (scale == _pixelScale) return;
        _pixelScale = scale;
        SetVerticesDirty();
    }

    /// <summary>Rebuilds the stream when it is stale; true when it did.</summary>
    public bool Rebuild()
    {
        var shape = rectTransform;
        var rect = shape.rect;
        if (!_verticesDirty && _builtRectVersion == shape.rectVersion && _builtRect == rect) return false;
        _verticesDirty = false;
        _builtRectVersion = shape.rectVersion;
        _builtRect = rect;
        _mesh.Clear();
        OnPopulateMesh(_mesh);
        sceneObject.GetComponents(s_modifiers);
        foreach (var modifier in s_modifiers)
            if (modifier is not Behaviour behaviour || behaviour.isActiveAndEnabled) modifier.ModifyMesh(_mesh);
        s_modifiers.Clear();
        meshVersion++;
        return true;
    }

    /// <summary>Fills the stream; the plain graphic is its rectangle in its colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        vh.AddRect(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), Vector2.Zero, Vector2.One, color);
    }

    protected internal override void OnEnable() => SetVerticesDirty();

    /// <summary>A copy builds its own stream.</summary>
    protected internal override void CopyFrom(Component source)
    {
        _mesh = new VertexHelper();
        _rectTransform = null;
        _verticesDirty = true;
        _builtRectVersion = -1;
    }
}

/// <summary>A graphic drawn as its rectangle in one colour, or a stream filled by a subclass.</summary>
public class PlainGraphic : Graphic
{
}
