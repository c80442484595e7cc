using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using SkiaSharp;

namespace Engine.Typography;

/// <summary>
/// Where a glyph's bitmap sits in an atlas: its page, its uv rect (v up) and its offset from the pen on the baseline
/// (<see cref="left"/> to the bitmap's left edge, <see cref="top"/> up to its top edge), in pixels. Blank glyphs
/// (spaces) have no page.
/// </summary>
public readonly record struct AtlasGlyph(Texture2D? texture, Rect uv, int left, int top, int width, int height);

/// <summary>
/// The glyphs of one font at one pixel size and style, rasterised by Skia (bold and italic synthesised by emboldening
/// and slanting the outlines where the font's own face is not already so) the first time they are asked for and packed in shelves
/// into RGBA32 pages (white, coverage in alpha, so tinting is a vertex colour). A full page starts a new one.
/// Pages are uploaded by <see cref="ApplyChanges"/> only after glyphs were added.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    private const int Padding = 1;

    private readonly Dictionary<uint, AtlasGlyph> _glyphs = [];
    private readonly List<Texture2D> _pages = [];
    private readonly SKFont _font;
    private readonly SKPaint _paint = new() { IsAntialias = true, Color = SKColors.White };
    private readonly int _pageSize;
    private readonly string _fontName;
    private readonly bool _sharedForRun;
    private readonly bool _slanted;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private int _firstDirtyPage = int.MaxValue;

    /// <summary>The slant of synthesised italics: x moves right by a quarter of the height above the baseline.</summary>
    private const float ItalicSkew = -0.25f;

    internal GlyphAtlas(Font font, int pixelSize, FontStyle style, int pageSize)
    {
        if (pixelSize < 1) throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "Glyphs need at least one pixel per em.");
        this.pixelSize = pixelSize;
        this.style = style;
        _fontName = font.name;
        _sharedForRun = font.isShipped;
        _font = new SKFont(font.typeface, pixelSize) { Edging = SKFontEdging.Antialias, Subpixel = true };
        // Outlines come without the font's synthetic styles, so they are applied here: a slant, and a stroke round the outline.
        _slanted = (style & FontStyle.Italic) != 0 && !font.typeface.IsItalic;
        if ((style & FontStyle.Bold) != 0 && !font.typeface.IsBold)
        {
            _paint.Style = SKPaintStyle.StrokeAndFill;
            _paint.StrokeJoin = SKStrokeJoin.Round;
            _paint.StrokeWidth = BoldStroke(pixelSize);
        }
        // A glyph can be wider than its em (ornaments, wide CJK forms): a page holds at least a few of the largest.
        _pageSize = Math.Min(Texture2D.MaxSize, Math.Max(pageSize, (int)BitOperations.RoundUpToPowerOf2((uint)(pixelSize * 4))));
    }

    public int pixelSize { get; }
    public FontStyle style { get; }

    /// <summary>
    /// The stroke that emboldens glyphs of <paramref name="pixelSize"/>, in pixels (what they grow in width): 1/24 of
    /// the size at 9 pixels, thinning to 1/32 at 36 and above.
    /// </summary>
    internal static float BoldStroke(int pixelSize) => pixelSize * (1 / 24f + (1 / 32f - 1 / 24f) * Math.Clamp((pixelSize - 9) / 27f, 0, 1));
    public IReadOnlyList<Texture2D> pages => _pages;

    /// <summary>The glyph's place in the atlas, rasterising it into a page the first time.</summary>
    public AtlasGlyph Get(uint glyph)
    {
        if (_glyphs.TryGetValue(glyph, out var placed)) return placed;
        placed = Rasterise(glyph);
        _glyphs.Add(glyph, placed);
        return placed;
    }

    /// <summary>Uploads the pages that gained glyphs since the last call; nothing when none did.</summary>
    public void ApplyChanges()
    {
        for (var i = _firstDirtyPage; i < _pages.Count; i++) _pages[i].Apply(false);
        _firstDirtyPage = int.MaxValue;
    }

    public void Dispose()
    {
        _font.Dispose();
        _paint.Dispose();
    }

    private AtlasGlyph Rasterise(uint glyph)
    {
        using var path = _font.GetGlyphPath((ushort)glyph);
        if (path is null || path.IsEmpty) return default;
        if (_slanted) path.Transform(SKMatrix.CreateSkew(ItalicSkew, 0));
        var bounds = path.Bounds;
        bounds.Inflate(_paint.StrokeWidth / 2, _paint.StrokeWidth / 2);
        var left = (int)MathF.Floor(bounds.Left);
        var top = (int)MathF.Floor(bounds.Top);
        var width = Math.Min((int)MathF.Ceiling(bounds.Right) - left, _pageSize - 2 * Padding);
        var height = Math.Min((int)MathF.Ceiling(bounds.Bottom) - top, _pageSize - 2 * Padding);
        if (width <= 0 || height <= 0) return default;

        var (page, x, y) = Reserve(width, height);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-left, -top);
            canvas.DrawPath(path, _paint);
        }
        CopyCoverage(bitmap, _pages[page], x, y);
        _firstDirtyPage = Math.Min(_firstDirtyPage, page);
        // Skia's rows run down from the top; the page's run up from the bottom, so the glyph's top row sits highest.
        var uv = new Rect((float)x / _pageSize, (float)(_pageSize - y - height) / _pageSize,
            (float)width / _pageSize, (float)height / _pageSize);
        return new AtlasGlyph(_pages[page], uv, left, -top, width, height);
    }

    /// <summary>A free slot of the size, in top-down page coordinates, on the current shelf, a new shelf or a new page.</summary>
    private (int page, int x, int y) Reserve(int width, int height)
    {
        if (_pages.Count == 0) AddPage();
        if (_shelfX + width + Padding > _pageSize)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = Padding;
            _shelfHeight = 0;
        }
        if (_shelfY + height + Padding > _pageSize) AddPage();
        var slot = (_pages.Count - 1, _shelfX, _shelfY);
        _shelfX += width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return slot;
    }

    private void AddPage()
    {
        var page = new Texture2D(_pageSize, _pageSize, TextureFormat.RGBA32, mipChain: false)
        {
            name = $"Glyphs {_fontName} {pixelSize}px {style} #{_pages.Count}",
            wrapMode = TextureWrapMode.Clamp,
            filterMode = FilterMode.Bilinear,
        };
        // White with no coverage, so filtering at a glyph's edge fades to transparent white rather than to black.
        var texels = page.WritableRgba32();
        for (var i = 0; i < texels.Length; i += 4)
        {
            texels[i] = texels[i + 1] = texels[i + 2] = 255;
        }
        page.MarkPixelsChanged();
        if (_sharedForRun) BuiltinResources.ShareForRun(page);
        _pages.Add(page);
        _firstDirtyPage = Math.Min(_firstDirtyPage, _pages.Count - 1);
        _shelfX = Padding;
        _shelfY = Padding;
        _shelfHeight = 0;
    }

    private void CopyCoverage(SKBitmap bitmap, Texture2D page, int x, int y)
    {
        var source = bitmap.GetPixelSpan();
        var rowBytes = bitmap.RowBytes;
        var texels = page.WritableRgba32();
        for (var row = 0; row < bitmap.Height; row++)
        {
            var pageRow = _pageSize - 1 - (y + row);
            var destination = texels.Slice((pageRow * _pageSize + x) * 4, bitmap.Width * 4);
            var coverage = source.Slice(row * rowBytes, bitmap.Width);
            for (var column = 0; column < coverage.Length; column++) destination[column * 4 + 3] = coverage[column];
        }
        page.MarkPixelsChanged();
    }
}
