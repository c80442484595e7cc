/*
 * Checks how colour, size, bold and italic tags, fallback fonts and atlas pages show up in the
 * generated layout. Tests pass text and settings to the inherited Layout helper, then inspect
 * lines, quads and preferred sizes; some follow a quad's texture to the atlas of a given font,
 * size and style, or add up its texels. Results also stay in the shared Generator, where the next
 * Layout call replaces them, so a value needed later has to be read first. Float sequences are
 * compared through Near, which allows a tolerance.
 */
namespace Engine.Tests.Typography;

public sealed class RichTextAndFontTests : TextTest
{
    /// <summary>
    /// The last two rows set rejected values against stray closing tags: "&lt;size=0&gt;" and
    /// "&lt;size=big&gt;" are shown as text, yet "&lt;/b&gt;", "&lt;/i&gt;" and "&lt;/size&gt;"
    /// vanish even with nothing open.
    /// </summary>
    [Theory]
    // text, characters shown, first quad's source index, colour of each quad in order as RRGGBBAA
    [InlineData("<color=#FF0000>ab</color>c", "abc", 15, new[] { 0xFF0000FFu, 0xFF0000FFu, 0xFFFFFFFFu })]
    [InlineData("<color=#00FF0080>a</color>", "a", 17, new[] { 0x00FF0080u })]
    [InlineData("<color=blue>a<color=red>b</color>c</color>d", "abcd", 12, new[] { 0x0000FFFFu, 0xFF0000FFu, 0x0000FFFFu, 0xFFFFFFFFu })]
    [InlineData("<color=\"green\">a</color>", "a", 15, new[] { 0x008000FFu })]
    [InlineData("<b>a</b><i>b</i><size=30>c</size>", "abc", 3, new[] { 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu })]
    [InlineData("a</color>b", "ab", 0, new[] { 0xFFFFFFFFu, 0xFFFFFFFFu })]
    [InlineData("<foo>a", "<foo>a", 0, new[] { 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu })]
    [InlineData("<color=#12>a", "<color=#12>a", 0, null)]
    [InlineData("<color=nocolour>a", "<color=nocolour>a", 0, null)]
    [InlineData("a<color=red", "a<color=red", 0, null)]
    [InlineData("<size=0>a", "<size=0>a", 0, null)]
    [InlineData("<size=big>a</b></i></size>", "<size=big>a", 0, null)]
    public void Colour_tags_colour_their_characters_and_other_tags_are_removed_or_shown(
        string text, string shown, int firstIndex, uint[]? colours)
    {
        var layout = Layout(text, Settings(width: 1000));

        Assert.Equal(shown.Length, layout.characterCount);
        // The index counts source characters, removed tags included: "<b>" puts the first letter
        // at 3.
        Assert.Equal(firstIndex, layout.quads[0].characterIndex);
        Assert.Equal(shown.Length, layout.quads.Length);
        if (colours is not null) Assert.Equal(colours.Select(Rgba), layout.quads.ToArray().Select(q => q.color));
    }

    [Fact]
    public void Tags_stay_text_without_rich_text_and_the_text_alpha_fades_tagged_runs()
    {
        // Nothing is parsed here, so the count is the raw string's length, 11 + 1 + 8 = 20.
        Assert.Equal(20, Layout("<color=red>a</color>", Settings(width: 1000) with { richText = false }).characterCount);

        var faded = Layout("<color=#FF000080>a</color>b", Settings(width: 1000) with { color = new Color(1, 1, 1, 0.5f) });

        // Tag alpha times text alpha: 128 × 0.5 = 64, with the tag's red left unchanged.
        Assert.Equal(new Color32(255, 0, 0, 64), faded.quads[0].color);
        Assert.Equal(new Color32(255, 255, 255, 128), faded.quads[1].color);
    }

    [Fact]
    public void Size_tags_scale_their_characters_and_make_their_line_as_tall_as_the_largest()
    {
        var line = LineHeight();
        var layout = Layout("x<size=40>x<size=10>x</size>x</size>\nx", Settings(width: 1000, height: 1000));

        // Size 40 is twice the base size of 20, so the first line is two lines tall; the smaller
        // run of 10 does not lower it, and the second line is back to normal.
        Assert.Equal([2 * line, line], layout.lines.ToArray().Select(l => l.height), new Near(0.01f));
        Assert.Equal(3 * line, layout.preferredHeight, 2);
        var heights = layout.quads.ToArray().Select(q => q.max.Y - q.min.Y).ToArray();
        // Ratios to the first x, in text order. The fourth being 2 shows that a closing size tag
        // returns to the enclosing 40, not to the base size. The wide tolerance leaves room for
        // glyph bitmaps made of whole pixels.
        Assert.Equal([1, 2, 0.5f, 2, 1], heights.Select(h => h / heights[0]), new Near(0.15f));
        // One baseline for the whole line, whatever the sizes on it.
        Assert.All(layout.quads[..4].ToArray(), q => Assert.Equal(layout.quads[0].min.Y, q.min.Y, 1f));
        // In widths of an x at size 20 that is 1 + 2 + 0.5 + 2 = 5.5; the second line holds a
        // single x and is narrower, so it does not count.
        Assert.Equal(Width("x", Settings()) * 5.5f, layout.preferredWidth, 0.5f); // 20, 40, 10 and 40 units

        // A tall line takes the room of two: in two and a half lines' height only the first of the two fits.
        var truncated = Layout("x<size=40>x</size>\nx", Settings(width: 1000, height: 2.5f * line));
        // The two lines need 2 + 1 = 3 line heights and only 2.5 are there. The visible characters
        // are both x and the line feed that ends their line.
        Assert.Equal((1, 3), (truncated.lines.Length, truncated.characterCountVisible));
    }

    [Fact]
    public void Bold_and_italic_tags_draw_from_emboldened_and_slanted_atlases()
    {
        // At this size emboldening and slanting change a quad by several units, enough to stand
        // out from pixel rounding.
        var big = Settings(width: 1000) with { fontSize = 60 };
        var regular = Layout("l", big).quads[0];
        // Has to be read before the next Layout call, which overwrites the generator's result.
        var widthRegular = Generator.preferredWidth;
        var bold = Layout("<b>l</b>", big).quads[0];
        var widthBold = Generator.preferredWidth;
        var italic = Layout("<i>l</i>", big).quads[0];
        var widthItalic = Generator.preferredWidth;
        var both = Layout("<b><i>l</i></b>", big).quads[0];

        // The style is part of the atlas lookup, so looking at the page that holds a quad shows
        // which style drew it.
        Assert.Contains(regular.texture, Font.Default.AtlasFor(60).pages);
        Assert.Contains(bold.texture, Font.Default.AtlasFor(60, FontStyle.Bold).pages);
        Assert.Contains(italic.texture, Font.Default.AtlasFor(60, FontStyle.Italic).pages);
        Assert.Contains(both.texture, Font.Default.AtlasFor(60, FontStyle.BoldAndItalic).pages);
        static float Wide(GlyphQuad q) => q.max.X - q.min.X;
        Assert.True(Wide(bold) > Wide(regular), $"bold stem {Wide(bold)} against {Wide(regular)}");
        // Width alone could grow from padding around the glyph, so the summed coverage must rise
        // by more than 15% too.
        Assert.True(Ink(bold) > Ink(regular) * 1.15f, $"bold ink {Ink(bold)} against {Ink(regular)}");
        Assert.True(Wide(italic) > Wide(regular) + 5, $"a slanted stem spans {Wide(italic)} against {Wide(regular)}");
        Assert.True(Wide(both) > Wide(italic));
        // Bold letters keep their spacing; slanting moves no pen.
        Assert.True(widthBold > widthRegular, $"bold advance {widthBold} against {widthRegular}");
        Assert.Equal(widthRegular, widthItalic, 3);
    }

    /// <summary>
    /// Treats floats as equal within a tolerance, bounds included: with 0.15, 1.9 matches 2 but 1.8
    /// does not.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Equal values must share a hash code, and closeness can chain from any float to the next,
        /// so one constant is the only hash that fits.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    [Fact]
    public void Chinese_Japanese_and_Korean_come_from_the_shipped_CJK_font()
    {
        // Without this the fallback would go unproven, since the default font could have drawn the
        // character itself.
        Assert.False(Font.Default.HasCharacter('中'));
        Assert.True(Font.Cjk.HasCharacter('中') && Font.Cjk.HasCharacter('か') && Font.Cjk.HasCharacter('한'));

        var layout = Layout("A中かな한", Settings(width: 1000));

        Assert.Equal(5, layout.quads.Length);
        // The Latin letter stays with the default font although its neighbours fall back: the font
        // is chosen by character, not for the whole string.
        Assert.Contains(layout.quads[0].texture, Font.Default.AtlasFor(20).pages);
        Assert.All(layout.quads[1..].ToArray(), q => Assert.Contains(q.texture, Font.Cjk.AtlasFor(20).pages));
    }

    [Theory]
    [InlineData("a😀b")] // outside the Basic Multilingual Plane, in no shipped font
    [InlineData("a\uD800b")] // a lone surrogate
    [InlineData("e\u0301")] // a combining accent
    [InlineData("\u0001\u200B")] // control and zero-width characters
    public void Characters_no_font_draws_become_the_missing_glyph_or_nothing(string text)
    {
        var layout = Layout(text, Settings(width: 1000));

        // Length counts UTF-16 units, so a surrogate pair adds 2 and a lone surrogate 1.
        Assert.Equal(text.Length, layout.characterCount);
        Assert.All(layout.quads.ToArray(), q => Assert.InRange(q.characterIndex, 0, text.Length - 1));
        Assert.NotEmpty(layout.quads.ToArray());
    }

    [Fact]
    public void A_full_atlas_page_starts_a_new_one_and_the_glyphs_coverage_is_in_alpha()
    {
        // Loads its own font so that the 64-pixel pages apply to this test alone, and disposes it
        // at the end.
        using var font = Font.Load(Path.Combine(Font.Folder, Font.DefaultFileName), atlasPageSize: 64);
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

        var layout = Layout(alphabet, Settings(width: 10000) with { font = font, fontSize = 12 });

        var pages = font.AtlasFor(12).pages;
        Assert.True(pages.Count >= 2, $"{pages.Count} page(s) for {alphabet.Length} glyphs of 12 px on 64 × 64 pages");
        // Compared as sets: each page has to serve some quad, and each quad's texture has to be
        // one of the pages.
        Assert.Equal(pages.ToHashSet(), layout.quads.ToArray().Select(q => q.texture).ToHashSet());
        var quad = layout.quads[0];
        var texels = quad.texture.GetPixels32();
        var inside = Enumerable.Range(0, texels.Length)
            .Where(i => Inside(quad.uv, i % 64 + 0.5f, i / 64 + 0.5f, 64)).Select(i => texels[i]).ToArray();
        // The quad's area must hold both solid and nearly empty texels, which a blank or a
        // completely filled rectangle would fail.
        Assert.True(inside.Max(t => t.a) > 200, "the glyph's ink has full coverage somewhere");
        Assert.True(inside.Min(t => t.a) < 50, "and none around it");
        Assert.All(texels, t => Assert.Equal((255, 255, 255), (t.r, t.g, t.b)));
    }

    /// <summary>The coverage a glyph's bitmap holds.</summary>
    private static long Ink(GlyphQuad quad)
    {
        // The width serves as row length and as the scale for both axes, so this relies on square
        // pages.
        var size = quad.texture.width;
        var texels = quad.texture.GetPixels32();
        return Enumerable.Range(0, texels.Length).Where(i => Inside(quad.uv, i % size + 0.5f, i / size + 0.5f, size)).Sum(i => (long)texels[i].a);
    }

    /// <summary>
    /// Compares in 0 to 1 texture coordinates with the edges included, so x = 32 on a page of 64 is
    /// tested as 0.5.
    /// </summary>
    private static bool Inside(Rect uv, float x, float y, int size) =>
        x / size >= uv.xMin && x / size <= uv.xMax && y / size >= uv.yMin && y / size <= uv.yMax;

    /// <summary>
    /// Each cast keeps the lowest byte after the shift: 0x008000FF gives red 0, green 128, blue 0,
    /// alpha 255.
    /// </summary>
    private static Color32 Rgba(uint value) => new((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
}
