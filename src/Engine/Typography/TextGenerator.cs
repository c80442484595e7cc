namespace Engine.Typography;

/// <summary>
/// Lays out a text in a rect: rich-text colours, styles and sizes, shaping with font fallback, line breaking at
/// spaces and around ideographs, lines as tall as their largest characters, alignment, truncation, and the glyph
/// quads to draw from the fonts' atlases. Laying out the same text with the same settings again does nothing; a
/// changed text reuses the buffers, which only grow.
/// </summary>
public sealed class TextGenerator : IDisposable
{
    /// <summary>Lengths within this of the rect's edge still fit, so a text measured to its preferred size is not cut.</summary>
    private const float FitTolerance = 0.001f;

    private readonly RichTextParser _parser = new();
    private readonly PlainText _plain = new();
    private readonly TextShaper _shaper = new();
    private readonly List<GlyphAtlas> _touchedAtlases = [];
    private float[] _advances = new float[64];
    private LineSpan[] _spans = new LineSpan[8];
    private GlyphQuad[] _quads = new GlyphQuad[64];
    private TextLine[] _lines = new TextLine[8];
    private TextCharacter[] _characters = new TextCharacter[64];
    private int _characterRecordCount;
    private int _spanCount;
    private int _quadCount;
    private int _lineCount;
    private string? _text;
    private TextGenerationSettings _settings;
    private Metrics _metrics;

    public ReadOnlySpan<GlyphQuad> quads => _quads.AsSpan(0, _quadCount);
    /// <summary>The lines shown (those truncation kept), top to bottom (columns left to right in vertical text).</summary>
    public ReadOnlySpan<TextLine> lines => _lines.AsSpan(0, _lineCount);
    /// <summary>
    /// Where each shaped glyph of the lines shown starts and how far it advances, in line order: what a caret is
    /// placed by. In vertical text each starts at the top of its cell and advances down its column.
    /// </summary>
    public ReadOnlySpan<TextCharacter> characters => _characters.AsSpan(0, _characterRecordCount);
    /// <summary>Characters of the text without its tags (UTF-16 units, line feeds included).</summary>
    public int characterCount { get; private set; }
    /// <summary>Characters of the text without its tags on the lines shown; equals <see cref="characterCount"/> when all fits.</summary>
    public int characterCountVisible { get; private set; }
    /// <summary>Width the text needs without wrapping (in vertical text: its columns as wrapped at the rect's height).</summary>
    public float preferredWidth { get; private set; }
    /// <summary>Height of all its lines as wrapped at the rect's width, none truncated (in vertical text: its longest column).</summary>
    public float preferredHeight { get; private set; }

    /// <summary>Lays the text out; false when text and settings equal the last layout's, which is kept as it was.</summary>
    public bool Populate(string? text, in TextGenerationSettings settings)
    {
        text ??= "";
        if (_text is not null && settings == _settings && string.Equals(text, _text, StringComparison.Ordinal)) return false;
        _text = text;
        _settings = settings;
        var font = settings.font ?? Font.Default;
        _metrics = new Metrics(font, settings);

        characterCount = _parser.Parse(text, settings.richText, settings.color, _metrics.fontSize, _plain);
        _shaper.Shape(_plain.chars.AsSpan(0, _plain.length), font);
        MeasureAdvances(settings.vertical);
        var along = settings.vertical ? settings.extents.Y : settings.extents.X;
        BreakLines(along, settings.horizontalOverflow == HorizontalWrapMode.Wrap);

        var longest = LongestHardLine();
        var allLines = LinesHeight(_spanCount);
        preferredWidth = settings.vertical ? allLines : longest;
        preferredHeight = settings.vertical ? longest : allLines;

        var across = settings.vertical ? settings.extents.X : settings.extents.Y;
        var visible = settings.verticalOverflow == VerticalWrapMode.Truncate ? LinesFitting(across) : _spanCount;
        characterCountVisible = visible == _spanCount ? characterCount : _spans[visible].startChar;
        Emit(visible);
        return true;
    }

    public void Dispose() => _shaper.Dispose();

    private void MeasureAdvances(bool vertical)
    {
        var glyphs = _shaper.glyphs;
        if (_advances.Length < glyphs.Length) _advances = new float[Math.Max(glyphs.Length, _advances.Length * 2)];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var style = _plain.styles[glyphs[i].charIndex];
            var horizontal = glyphs[i].advance * _metrics.UnitsToLayout(glyphs[i].font, style.size) + _metrics.BoldExtra(style, glyphs[i].font);
            _advances[i] = glyphs[i].isLineFeed ? 0 : vertical && horizontal > 0 ? _metrics.em * _metrics.Scale(style.size) : horizontal;
        }
    }

    /// <summary>The height of the first <paramref name="count"/> lines.</summary>
    private float LinesHeight(int count)
    {
        var total = 0f;
        for (var i = 0; i < count; i++) total += _spans[i].scale * _metrics.lineHeight;
        return total;
    }

    /// <summary>How many lines, from the first, fit whole in <paramref name="room"/>.</summary>
    private int LinesFitting(float room)
    {
        var used = 0f;
        for (var i = 0; i < _spanCount; i++)
        {
            used += _spans[i].scale * _metrics.lineHeight;
            if (used > room + FitTolerance) return i;
        }
        return _spanCount;
    }

    private void BreakLines(float maxLength, bool wrap)
    {
        var glyphs = _shaper.glyphs;
        _spanCount = 0;
        var lineStart = 0;
        var breakAt = -1;
        var pen = 0f;
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (glyphs[i].isLineFeed)
            {
                AddSpan(lineStart, i + 1);
                lineStart = i + 1;
                breakAt = -1;
                pen = 0;
                continue;
            }
            if (glyphs[i].breaksAround && i > lineStart) breakAt = i;
            // Spaces hang past the edge instead of starting a line with blank space.
            if (wrap && i > lineStart && !glyphs[i].isSpace && pen + _advances[i] > maxLength + FitTolerance)
            {
                var cut = breakAt > lineStart ? breakAt : i;
                AddSpan(lineStart, cut);
                lineStart = cut;
                breakAt = -1;
                pen = Sum(cut, i);
            }
            pen += _advances[i];
            if (glyphs[i].isSpace || glyphs[i].breaksAround) breakAt = i + 1;
        }
        AddSpan(lineStart, glyphs.Length);
    }

    private void AddSpan(int start, int end)
    {
        if (_spanCount == _spans.Length) Array.Resize(ref _spans, _spans.Length * 2);
        var glyphs = _shaper.glyphs;
        var trimmed = end;
        while (trimmed > start && (glyphs[trimmed - 1].isSpace || glyphs[trimmed - 1].isLineFeed)) trimmed--;
        var startChar = start < glyphs.Length ? glyphs[start].charIndex : _plain.length;
        _spans[_spanCount++] = new LineSpan(start, end, startChar, Sum(start, trimmed), LineScale(start, end));
    }

    /// <summary>A line is as tall as its largest characters (its line feed's size on a blank line), relative to the text's size.</summary>
    private float LineScale(int start, int end)
    {
        var glyphs = _shaper.glyphs;
        var size = 0;
        for (var i = start; i < end; i++) size = Math.Max(size, _plain.styles[glyphs[i].charIndex].size);
        return size > 0 ? _metrics.Scale(size) : 1;
    }

    private float Sum(int start, int end)
    {
        var total = 0f;
        for (var i = start; i < end; i++) total += _advances[i];
        return total;
    }

    private float LongestHardLine()
    {
        var glyphs = _shaper.glyphs;
        float longest = 0, run = 0, untilLastInk = 0;
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (glyphs[i].isLineFeed)
            {
                longest = Math.Max(longest, untilLastInk);
                run = untilLastInk = 0;
                continue;
            }
            run += _advances[i];
            if (!glyphs[i].isSpace) untilLastInk = run;
        }
        return Math.Max(longest, untilLastInk);
    }

    private void Emit(int visible)
    {
        _quadCount = 0;
        _lineCount = 0;
        _characterRecordCount = 0;
        if (_lines.Length < visible) _lines = new TextLine[Math.Max(visible, _lines.Length * 2)];
        var s = _settings;
        var width = s.extents.X;
        var height = s.extents.Y;
        var left = -s.pivot.X * width;
        var top = (1 - s.pivot.Y) * height;
        var column = (int)s.alignment % 3;
        var row = (int)s.alignment / 3;
        var block = LinesHeight(visible);
        var before = 0f;
        for (var i = 0; i < visible; i++)
        {
            var span = _spans[i];
            var lineHeight = span.scale * _metrics.lineHeight;
            if (s.vertical)
            {
                var columnLeft = left + (width - block) * column * 0.5f + before;
                var columnTop = top - (height - span.width) * row * 0.5f;
                _lines[_lineCount++] = new TextLine(SourceIndex(span.startChar), lineHeight, columnTop);
                EmitColumn(span, i, columnLeft, columnTop, lineHeight);
            }
            else
            {
                var lineTop = top - (height - block) * row * 0.5f - before;
                _lines[_lineCount++] = new TextLine(SourceIndex(span.startChar), lineHeight, lineTop);
                EmitLine(span, i, left + (width - span.width) * column * 0.5f, lineTop - span.scale * _metrics.baselineBelowTop);
            }
            before += lineHeight;
        }
        foreach (var atlas in _touchedAtlases) atlas.ApplyChanges();
        _touchedAtlases.Clear();
    }

    private void EmitLine(in LineSpan span, int line, float x, float baseline)
    {
        var glyphs = _shaper.glyphs;
        var lineTop = _lines[line].topY;
        for (var i = span.start; i < span.end; i++)
        {
            AddCharacter(new TextCharacter(SourceIndex(glyphs[i].charIndex), x, lineTop, _advances[i], line));
            var k = _metrics.UnitsToLayout(glyphs[i].font, SizeOf(glyphs[i]));
            EmitQuad(glyphs[i], x + glyphs[i].offsetX * k, baseline + glyphs[i].offsetY * k);
            x += _advances[i];
        }
    }

    /// <summary>Characters stacked down the column, each centred across it, upright.</summary>
    private void EmitColumn(in LineSpan span, int column, float columnLeft, float columnTop, float columnWidth)
    {
        var glyphs = _shaper.glyphs;
        var y = columnTop;
        for (var i = span.start; i < span.end; i++)
        {
            AddCharacter(new TextCharacter(SourceIndex(glyphs[i].charIndex), columnLeft, y, _advances[i], column));
            var size = SizeOf(glyphs[i]);
            var horizontal = glyphs[i].advance * _metrics.UnitsToLayout(glyphs[i].font, size);
            EmitQuad(glyphs[i], columnLeft + (columnWidth - horizontal) * 0.5f, y - _metrics.ascent * _metrics.Scale(size));
            y -= _advances[i];
        }
    }

    private void AddCharacter(in TextCharacter character)
    {
        if (_characterRecordCount == _characters.Length) Array.Resize(ref _characters, _characters.Length * 2);
        _characters[_characterRecordCount++] = character;
    }

    private int SizeOf(in ShapedGlyph glyph) => _plain.styles[glyph.charIndex].size;

    private void EmitQuad(in ShapedGlyph glyph, float penX, float baseline)
    {
        if (glyph.isLineFeed) return;
        var style = _plain.styles[glyph.charIndex];
        var pixelSize = _metrics.PixelSize(style.size);
        var atlas = glyph.font.AtlasFor(pixelSize, style.style);
        if (!_touchedAtlases.Contains(atlas)) _touchedAtlases.Add(atlas);
        var placed = atlas.Get(glyph.glyph);
        if (placed.texture is null) return;
        var unit = (float)style.size / pixelSize;
        var min = new System.Numerics.Vector2(penX + placed.left * unit, baseline + (placed.top - placed.height) * unit);
        var max = new System.Numerics.Vector2(min.X + placed.width * unit, min.Y + placed.height * unit);
        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[_quadCount++] = new GlyphQuad(min, max, placed.uv, _plain.colors[glyph.charIndex], placed.texture,
            SourceIndex(glyph.charIndex));
    }

    private int SourceIndex(int plainIndex) =>
        plainIndex < _plain.length ? _plain.sourceIndex[plainIndex] : _text!.Length;

    /// <summary>
    /// A laid-out line: glyphs [start, end), its first plain character, its length without trailing blanks, and its
    /// height as a multiple of a line of the text's own size.
    /// </summary>
    private readonly record struct LineSpan(int start, int end, int startChar, float width, float scale);

    /// <summary>The primary font's metrics at the layout's size, in layout units; tagged sizes scale them.</summary>
    private readonly struct Metrics
    {
        public Metrics(Font font, in TextGenerationSettings settings)
        {
            fontSize = Math.Max(1, settings.fontSize);
            _pixelsPerUnit = settings.scaleFactor > 0 && float.IsFinite(settings.scaleFactor) ? settings.scaleFactor : 1;
            var k = UnitsToLayout(font, fontSize);
            ascent = font.ascender * k;
            em = (font.ascender + font.descender) * k;
            var natural = em + font.lineGap * k;
            var spacing = settings.lineSpacing > 0 && float.IsFinite(settings.lineSpacing) ? settings.lineSpacing : 1;
            lineHeight = natural * spacing;
            baselineBelowTop = (lineHeight - em) * 0.5f + ascent;
        }

        private readonly float _pixelsPerUnit;

        public readonly int fontSize;
        public readonly float ascent;
        public readonly float em;
        public readonly float lineHeight;
        public readonly float baselineBelowTop;

        public float UnitsToLayout(Font font, int size) => (float)size / font.unitsPerEm;

        /// <summary>A tagged size relative to the text's own.</summary>
        public float Scale(int size) => (float)size / fontSize;

        /// <summary>Glyphs of <paramref name="size"/> are rasterised at this many pixels per em.</summary>
        public int PixelSize(int size) => Math.Max(1, (int)MathF.Round(size * _pixelsPerUnit));

        /// <summary>How much wider glyphs the atlas emboldens come out, added to their advance so bold letters keep their spacing.</summary>
        public float BoldExtra(CharStyle style, Font font)
        {
            if ((style.style & FontStyle.Bold) == 0 || font.typeface.IsBold) return 0;
            var pixelSize = PixelSize(style.size);
            return GlyphAtlas.BoldStroke(pixelSize) * style.size / pixelSize;
        }
    }
}
