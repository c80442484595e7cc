using System.Text;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Engine.Typography;

/// <summary>One shaped glyph, positions in font units of its font (y up); <see cref="charIndex"/> indexes the plain text.</summary>
internal struct ShapedGlyph
{
    public Font font;
    public uint glyph;
    public int charIndex;
    public int advance;
    public int offsetX;
    public int offsetY;
    public bool isLineFeed;
    public bool isSpace;
    /// <summary>A line may break before this glyph without a space (ideographs, kana, Hangul).</summary>
    public bool breaksAround;
}

/// <summary>
/// Shapes the plain text with HarfBuzz (kerning and ligatures from the font's tables), in runs of the one font of the
/// fallback chain that has each character. Line feeds end runs and become markers. Buffers are kept between calls.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    private readonly HbBuffer _buffer = new();
    private ShapedGlyph[] _glyphs = new ShapedGlyph[64];

    public int count { get; private set; }
    public ReadOnlySpan<ShapedGlyph> glyphs => _glyphs.AsSpan(0, count);

    public void Shape(ReadOnlySpan<char> text, Font primary)
    {
        count = 0;
        var runStart = 0;
        Font? runFont = null;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '\n')
            {
                ShapeRun(text, runStart, i, runFont);
                Append(new ShapedGlyph { font = primary, charIndex = i, isLineFeed = true });
                i++;
                runStart = i;
                runFont = null;
                continue;
            }
            Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
            var font = IsShapedByAnyFont(rune.Value) ? runFont ?? primary : primary.FontFor(rune.Value);
            if (runFont is not null && font != runFont)
            {
                ShapeRun(text, runStart, i, runFont);
                runStart = i;
            }
            runFont = font;
            i += used;
        }
        ShapeRun(text, runStart, text.Length, runFont);
    }

    public void Dispose() => _buffer.Dispose();

    /// <summary>Spaces and marks join the run around them instead of splitting it into another font.</summary>
    private static bool IsShapedByAnyFont(int codePoint) =>
        codePoint == ' ' || Rune.GetUnicodeCategory(new Rune(codePoint)) is
            System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;

    private void ShapeRun(ReadOnlySpan<char> text, int start, int end, Font? font)
    {
        if (font is null || end <= start) return;
        _buffer.ClearContents();
        // Context around the run lets HarfBuzz pick joining forms; clusters come back as indices into the whole text.
        _buffer.AddUtf16(text, start, end - start);
        _buffer.Direction = Direction.LeftToRight;
        _buffer.GuessSegmentProperties();
        font.shaper.Shape(_buffer);
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        for (var g = 0; g < infos.Length; g++)
        {
            var charIndex = (int)infos[g].Cluster;
            var c = text[charIndex];
            Append(new ShapedGlyph
            {
                font = font,
                glyph = infos[g].Codepoint,
                charIndex = charIndex,
                advance = positions[g].XAdvance,
                offsetX = positions[g].XOffset,
                offsetY = positions[g].YOffset,
                isSpace = c == ' ' || c == '\t' || c == '\u3000',
                breaksAround = BreaksAround(c),
            });
        }
    }

    private static bool BreaksAround(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' // CJK radicals, punctuation, kana, ideographs
            or >= '\uAC00' and <= '\uD7AF' // Hangul syllables
            or >= '\uF900' and <= '\uFAFF' // compatibility ideographs
            or >= '\uFF00' and <= '\uFFEF'; // full-width forms

    private void Append(in ShapedGlyph glyph)
    {
        if (count == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[count++] = glyph;
    }
}
