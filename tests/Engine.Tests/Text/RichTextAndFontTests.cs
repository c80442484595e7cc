/*
 * Checks how rich text tags, fallback fonts and atlas pages show up in the generated layout. Tests
 * pass text and settings to the inherited Layout helper and inspect the quads, whose
 * characterIndex points into the source string, tags included, while characterCount leaves removed
 * tags out. Textures are compared with the pages of the font's atlas to tell which font drew a
 * character. The atlas test goes one level deeper and reads the texels behind a quad.
 */
namespace Engine.Tests.Text;

public sealed class RichTextAndFontTests : TextTest
{
    /// <summary>
    /// The source index shows whether a tag was recognised: "&lt;color=#FF0000&gt;" is 15
    /// characters long, so the first letter sits at 15, whereas a malformed or unknown tag is shown
    /// as text and the first quad is its "&lt;" at 0.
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
    public void Colour_tags_colour_their_characters_and_other_tags_are_removed_or_shown(
        string text, string shown, int firstIndex, uint[]? colours)
    {
        var layout = Layout(text, Settings(width: 1000));

        Assert.Equal(shown.Length, layout.characterCount);
        Assert.Equal(firstIndex, layout.quads[0].characterIndex);
        // One quad for each shown character holds because the samples contain no spaces or line
        // feeds.
        Assert.Equal(shown.Length, layout.quads.Length);
        if (colours is not null) Assert.Equal(colours.Select(Rgba), layout.quads.ToArray().Select(q => q.color));
    }

    [Fact]
    public void Tags_stay_text_without_rich_text_and_the_text_alpha_fades_tagged_runs()
    {
        // With rich text off the markup counts too: 11 characters of opening tag, the letter and 8
        // of closing tag make 20.
        Assert.Equal(20, Layout("<color=red>a</color>", Settings(width: 1000) with { richText = false }).characterCount);

        var faded = Layout("<color=#FF000080>a</color>b", Settings(width: 1000) with { color = new Color(1, 1, 1, 0.5f) });

        // The tag's alpha is multiplied by the text's, not replaced: 0x80 is 128, and half of it
        // is 64. The untagged letter gets half of 255, rounded up to 128.
        Assert.Equal(new Color32(255, 0, 0, 64), faded.quads[0].color);
        Assert.Equal(new Color32(255, 255, 255, 128), faded.quads[1].color);
    }

    [Fact]
    public void Chinese_Japanese_and_Korean_come_from_the_shipped_CJK_font()
    {
        // The default font must lack the character, or finding it on a CJK page below would not
        // prove a fallback.
        Assert.False(Font.Default.HasCharacter('中'));
        Assert.True(Font.Cjk.HasCharacter('中') && Font.Cjk.HasCharacter('か') && Font.Cjk.HasCharacter('한'));

        var layout = Layout("A中かな한", Settings(width: 1000));

        Assert.Equal(5, layout.quads.Length);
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

        // Characters are counted in UTF-16 units, so the emoji string counts as 4 even though it
        // reads as three symbols.
        Assert.Equal(text.Length, layout.characterCount);
        Assert.All(layout.quads.ToArray(), q => Assert.InRange(q.characterIndex, 0, text.Length - 1));
        Assert.NotEmpty(layout.quads.ToArray());
    }

    [Fact]
    public void A_full_atlas_page_starts_a_new_one_and_the_glyphs_coverage_is_in_alpha()
    {
        // A separate font instance with tiny pages forces the overflow: 62 glyphs of 12 px do not
        // fit on one page of 64 × 64.
        using var font = Font.Load(Path.Combine(Font.Folder, Font.DefaultFileName), atlasPageSize: 64);
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

        var layout = Layout(alphabet, Settings(width: 10000) with { font = font, fontSize = 12 });

        var pages = font.AtlasFor(12).pages;
        Assert.True(pages.Count >= 2, $"{pages.Count} page(s) for {alphabet.Length} glyphs of 12 px on 64 × 64 pages");
        // Set equality works both ways: no quad uses a texture outside the atlas, and no page is
        // left without a quad.
        Assert.Equal(pages.ToHashSet(), layout.quads.ToArray().Select(q => q.texture).ToHashSet());
        var quad = layout.quads[0];
        var texels = quad.texture.GetPixels32();
        // Texel i lies in column i % 64 and row i / 64, and 0.5 moves to its centre; texel 130 is
        // tested at (2.5, 2.5).
        var inside = Enumerable.Range(0, texels.Length)
            .Where(i => Inside(quad.uv, i % 64 + 0.5f, i / 64 + 0.5f, 64)).Select(i => texels[i]).ToArray();
        Assert.True(inside.Max(t => t.a) > 200, "the glyph's ink has full coverage somewhere");
        Assert.True(inside.Min(t => t.a) < 50, "and none around it");
        Assert.All(texels, t => Assert.Equal((255, 255, 255), (t.r, t.g, t.b)));
    }

    private static bool Inside(Rect uv, float x, float y, int size) =>
        x / size >= uv.xMin && x / size <= uv.xMax && y / size >= uv.yMin && y / size <= uv.yMax;

    /// <summary>
    /// Takes the bytes from the top down, so 0x00FF0080 becomes red 0, green 255, blue 0, alpha
    /// 128.
    /// </summary>
    private static Color32 Rgba(uint value) => new((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
}
