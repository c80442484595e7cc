using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Typography;

namespace Engine.UI;

/// <summary>
/// A text drawn in its rectangle: laid out by its own <see cref="TextGenerator"/> at the rectangle's size and pivot,
/// its glyphs rasterised at the size they are drawn (font size × <see cref="Graphic.pixelScale"/>), one quad per glyph
/// in the glyph's colour (the text's, or a rich-text colour tag's). Glyphs on several atlas pages become one texture
/// run per page in the stream, so the canvas draws each page's glyphs in a batch of its own. The layout is redone only
/// when the text, a setting or the rectangle changed.
/// </summary>
public sealed class Text : LayoutGraphic
{
    private List<Texture2D> _pages = [];
    private TextGenerator _generator = new();
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1;
    private bool _supportRichText = true;
    private bool _vertical;

    public string text
    {
        get => _text;
        set => SetLayoutProperty(ref _text, value ?? "");
    }

    /// <summary>Null draws with <see cref="Font.Default"/>.</summary>
    public Font? font
    {
        get => _font;
        set => SetLayoutProperty(ref _font, value);
    }

    /// <summary>In rect units; at least 1.</summary>
    public int fontSize
    {
        get => _fontSize;
        set => SetLayoutProperty(ref _fontSize, value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be at least 1."));
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => SetLayoutProperty(ref _alignment, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set => SetLayoutProperty(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set => SetLayoutProperty(ref _verticalOverflow, value);
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set => SetLayoutProperty(ref _lineSpacing, value);
    }

    /// <summary>Whether colour tags colour the text instead of showing as written.</summary>
    public bool supportRichText
    {
        get => _supportRichText;
        set => SetLayoutProperty(ref _supportRichText, value);
    }

    /// <summary>Columns left to right, characters top to bottom.</summary>
    public bool vertical
    {
        get => _vertical;
        set => SetLayoutProperty(ref _vertical, value);
    }

    /// <summary>The layout as it stands for the current text and settings: quads, line records, visible character count.</summary>
    public TextGenerator cachedTextGenerator
    {
        get
        {
            Layout();
            return _generator;
        }
    }

    /// <summary>The lines shown, top to bottom (columns left to right in vertical text).</summary>
    public ReadOnlySpan<TextLine> lines => cachedTextGenerator.lines;

    /// <summary>Width the text needs on unwrapped lines.</summary>
    public override float preferredWidth => cachedTextGenerator.preferredWidth;

    /// <summary>Height of all its lines as wrapped at the rect's width.</summary>
    public override float preferredHeight => cachedTextGenerator.preferredHeight;


    /// <summary>The atlas page of the first glyph; a text spanning pages marks a texture run per page.</summary>
    public override Texture? mainTexture => _pages.Count > 0 ? _pages[0] : null;

    /// <summary>The settings the text lays out with now.</summary>
    public TextGenerationSettings GetGenerationSettings()
    {
        var shape = rectTransform;
        return new TextGenerationSettings
        {
            font = _font,
            fontSize = _fontSize,
            color = color,
            alignment = _alignment,
            horizontalOverflow = _horizontalOverflow,
            verticalOverflow = _verticalOverflow,
            lineSpacing = _lineSpacing,
            richText = _supportRichText,
            extents = shape.rect.size,
            pivot = shape.pivot,
            scaleFactor = pixelScale,
            vertical = _vertical,
        };
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Layout();
        var quads = _generator.quads;
        CollectPages(quads);
        foreach (var page in _pages)
        {
            if (_pages.Count > 1) vh.BeginTextureRun(page);
            foreach (ref readonly var quad in quads)
            {
                if (quad.texture != page) continue;
                vh.AddRect(quad.min, quad.max, new Vector2(quad.uv.xMin, quad.uv.yMin), new Vector2(quad.uv.xMax, quad.uv.yMax), quad.color);
            }
        }
    }

    protected internal override void OnDestroy() => _generator.Dispose();

    /// <summary>A copy lays out with a generator of its own.</summary>
    protected internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        _generator = new TextGenerator();
        _pages = [];
    }

    private void Layout() => _generator.Populate(_text, GetGenerationSettings());

    /// <summary>The pages the quads use, in the order first used; a quad list rarely spans more than one.</summary>
    private void CollectPages(ReadOnlySpan<GlyphQuad> quads)
    {
        _pages.Clear();
        foreach (ref readonly var quad in quads)
            if (!_pages.Contains(quad.texture)) _pages.Add(quad.texture);
    }
}
