using Engine.Rendering;
using SkiaSharp;
using HbBlob = HarfBuzzSharp.Blob;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Engine.Typography;

/// <summary>How glyphs are drawn: bold and italic combine.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = Bold | Italic,
}

/// <summary>
/// A TrueType or OpenType font: HarfBuzz shapes with it, Skia rasterises its glyphs into one atlas per pixel size and style.
/// A character the font lacks is taken from its <see cref="fallback"/> chain, which ends at the shipped CJK font.
/// </summary>
public sealed class Font : IDisposable
{
    /// <summary>Folder beside the program where the shipped fonts are copied at build time.</summary>
    public const string FolderName = "fonts";
    public const string DefaultFileName = "DejaVuSans.ttf";
    public const string CjkFileName = "DroidSansFallback.ttf";
    public const int DefaultAtlasPageSize = 1024;

    private static Font? s_default;
    private static Font? s_cjk;

    private readonly SKTypeface _typeface;
    private readonly HbBlob _blob;
    private readonly HbFace _face;
    private readonly Dictionary<(int pixelSize, FontStyle style), GlyphAtlas> _atlases = [];
    private readonly int _atlasPageSize;
    private bool _disposed;

    private Font(string path, int atlasPageSize)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file '{path}' does not exist.", path);
        _typeface = SKTypeface.FromFile(path)
            ?? throw new InvalidDataException($"Font file '{path}' is not a font Skia can read.");
        _blob = HbBlob.FromFile(path);
        _face = new HbFace(_blob, 0);
        shaper = new HbFont(_face);
        unitsPerEm = _face.UnitsPerEm;
        if (unitsPerEm <= 0 || !shaper.TryGetHorizontalFontExtents(out var extents))
            throw new InvalidDataException($"Font file '{path}' has no usable metrics.");
        ascender = extents.Ascender;
        descender = -extents.Descender;
        lineGap = extents.LineGap;
        name = _typeface.FamilyName;
        this.path = path;
        _atlasPageSize = atlasPageSize;
    }

    /// <summary>The shipped Latin font, the font of text that names none.</summary>
    public static Font Default => s_default ??= LoadShipped(DefaultFileName);

    /// <summary>The shipped font covering Chinese, Japanese kana and Korean Hangul; every fallback chain ends here.</summary>
    public static Font Cjk => s_cjk ??= LoadShipped(CjkFileName);

    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    public string name { get; }
    public string path { get; }

    /// <summary>Where characters this font lacks are looked up; by default the shipped CJK font (none for that font itself).</summary>
    public Font? fallback { get; set; }

    /// <summary>A shipped font lives for the run, and so do its atlases' pages.</summary>
    internal bool isShipped { get; private init; }

    internal HbFont shaper { get; }
    internal SKTypeface typeface => _typeface;
    internal int unitsPerEm { get; }
    /// <summary>Metrics in font units, y up: ascender above the baseline, descender below it (positive), gap between lines.</summary>
    internal int ascender { get; }
    internal int descender { get; }
    internal int lineGap { get; }

    /// <summary>
    /// Loads a font file. <paramref name="atlasPageSize"/> is the edge of each atlas page in pixels (grown where one
    /// glyph would not fit).
    /// </summary>
    public static Font Load(string path, int atlasPageSize = DefaultAtlasPageSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (atlasPageSize < 16 || atlasPageSize > Texture2D.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(atlasPageSize), atlasPageSize, $"Atlas pages are 16…{Texture2D.MaxSize} pixels.");
        return new Font(path, atlasPageSize) { fallback = Cjk };
    }

    public bool HasCharacter(int codePoint) => shaper.TryGetGlyph(codePoint, out _);

    /// <summary>The first font of this one's chain that has the character; this font when none has it (its missing-glyph box).</summary>
    public Font FontFor(int codePoint)
    {
        // Bounded walk: a chain set into a loop by mistake ends instead of spinning.
        var font = this;
        for (var depth = 0; depth < 8 && font is not null; depth++, font = font.fallback)
        {
            if (font.HasCharacter(codePoint)) return font;
        }
        return this;
    }

    /// <summary>The atlas of this font's glyphs rasterised at <paramref name="pixelSize"/> pixels per em, in <paramref name="style"/>.</summary>
    public GlyphAtlas AtlasFor(int pixelSize, FontStyle style = FontStyle.Normal)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_atlases.TryGetValue((pixelSize, style), out var atlas))
        {
            atlas = new GlyphAtlas(this, pixelSize, style, _atlasPageSize);
            _atlases.Add((pixelSize, style), atlas);
        }
        return atlas;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
        shaper.Dispose();
        _face.Dispose();
        _blob.Dispose();
        _typeface.Dispose();
    }

    public override string ToString() => $"Font '{name}' ({path})";

    private static Font LoadShipped(string fileName)
    {
        var file = Path.Combine(Folder, fileName);
        if (!File.Exists(file))
            throw new FileNotFoundException(
                $"Shipped font '{fileName}' is missing from '{Folder}'; the engine's build copies content/fonts there.", file);
        var font = new Font(file, DefaultAtlasPageSize) { isShipped = true };
        if (fileName != CjkFileName) font.fallback = Cjk;
        return font;
    }
}
