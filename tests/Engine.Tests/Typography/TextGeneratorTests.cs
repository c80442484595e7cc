/*
 * Checks the text generator's line breaking, alignment, truncation, preferred sizes, reuse of
 * results and vertical layout. Expected values are mostly built from the inherited Width and
 * LineHeight helpers rather than fixed numbers, so they follow the font's own metrics. Most tests
 * call Layout and read lines and quads; the reuse test calls Generator.Populate directly because
 * its return value tells whether a new layout was made. Coordinates have y pointing up and the
 * rect's pivot as origin.
 */
using System.Numerics;

namespace Engine.Tests.Typography;

public sealed class TextGeneratorTests : TextTest
{
    /// <summary>
    /// A word that fits only in part moves down whole, so "one two thr" still breaks at 8, while
    /// text without spaces breaks between characters. Spaces at a break stay on the upper line even
    /// when they do not fit, hence 5 for "one  two". A final line feed opens an empty line, and
    /// empty text still has one line.
    /// </summary>
    [Theory]
    // text, the part that must just fit on the first line (null: the rect's own width), expected line starts
    [InlineData("one two three", "one two", new[] { 0, 8 })]
    [InlineData("one two three", "one two thr", new[] { 0, 8 })]
    [InlineData("abcdefgh", "abcd", new[] { 0, 4 })]
    [InlineData("你好世界", "你好", new[] { 0, 2 })]
    [InlineData("ab 你好世界", "ab 你好", new[] { 0, 5 })]
    [InlineData("a\nb\n", null, new[] { 0, 2, 4 })]
    [InlineData("", null, new[] { 0 })]
    [InlineData("one  two", "one ", new[] { 0, 5 })]
    public void Lines_break_at_spaces_around_ideographs_and_at_line_feeds(string text, string? fits, int[] starts)
    {
        var settings = Settings(height: 1000);
        // The extra half unit keeps float rounding from pushing out the part that should just fit.
        if (fits is not null) settings.extents = new Vector2(Width(fits, settings) + 0.5f, 1000);

        var lines = Layout(text, settings).lines.ToArray();

        Assert.Equal(starts, lines.Select(l => l.startCharIndex));
    }

    [Fact]
    public void Overflow_keeps_a_long_line_whole_and_wrapping_does_not_change_the_preferred_width()
    {
        var narrow = Settings(height: 1000);
        // Wide enough for the longest word but not for two words together, which gives three
        // lines.
        narrow.extents = new Vector2(Width("three", narrow) + 0.5f, 1000);
        var wrapped = Layout("one two three", narrow);
        Assert.Equal(3, wrapped.lines.Length);
        // Preferred width is that of the unwrapped text, while preferred height follows the
        // wrapped lines: three here, one once overflow is allowed.
        Assert.Equal(Width("one two three", narrow), wrapped.preferredWidth, 3);
        Assert.Equal(3 * LineHeight(), wrapped.preferredHeight, 3);

        var overflow = Layout("one two three", narrow with { horizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Single(overflow.lines.ToArray());
        Assert.Equal(LineHeight(), overflow.preferredHeight, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 1, 0)]
    [InlineData(TextAnchor.UpperRight, 2, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 1)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.MiddleRight, 2, 1)]
    [InlineData(TextAnchor.LowerLeft, 0, 2)]
    [InlineData(TextAnchor.LowerCenter, 1, 2)]
    [InlineData(TextAnchor.LowerRight, 2, 2)]
    public void Alignment_places_the_lines_in_the_rect_around_its_pivot(TextAnchor anchor, int column, int row)
    {
        var settings = Settings(alignment: anchor);
        var width = Width("HH", settings);
        var lineHeight = LineHeight();

        var text = Layout("HH\nHH", settings);

        // Rect 200 × 100 centred on the pivot: x from -100 to 100, y from -50 to 50; two lines.
        float[] expectedTops = [50, lineHeight, -50 + 2 * lineHeight];
        Assert.Equal(expectedTops[row], text.lines[0].topY, 2);
        Assert.Equal(expectedTops[row] - lineHeight, text.lines[1].topY, 2);
        var inkLeft = text.quads.ToArray().Min(q => q.min.X);
        var inkRight = text.quads.ToArray().Max(q => q.max.X);
        // Column 0, 1 or 2 takes none, half or all of the free width; for column 1 the line starts
        // at -width / 2.
        var lineLeft = -100 + (200 - width) * column * 0.5f;
        // Ink begins a little inside the pen position because of the glyph's side bearings, so up
        // to 4 units of gap are accepted on either side.
        Assert.InRange(inkLeft, lineLeft, lineLeft + 4);
        Assert.InRange(inkRight, lineLeft + width - 4, lineLeft + width);
        Assert.All(text.quads.ToArray(), q => Assert.InRange(q.max.Y, text.lines[1].topY - lineHeight, text.lines[0].topY));
    }

    [Fact]
    public void The_pivot_moves_the_origin_of_the_quads()
    {
        var centred = Layout("H", Settings()).quads[0];
        var fromCorner = Layout("H", Settings() with { pivot = Vector2.Zero }).quads[0];

        // Moving the pivot from the centre to a corner shifts the quads by half of the 200 × 100
        // rect.
        Assert.Equal(centred.min + new Vector2(100, 50), fromCorner.min);
    }

    /// <summary>
    /// A line must fit completely to be shown: 2.5 heights give two lines and 0.5 gives none.
    /// Visible characters include the line feeds of shown lines, so "a\nb\n" counts 4, and tags are
    /// left out of both counts.
    /// </summary>
    [Theory]
    // text, height in lines, truncate, expected lines shown, visible characters, all characters
    [InlineData("a\nb\nc", 2.5f, true, 2, 4, 5)]
    [InlineData("a\nb\nc", 3f, true, 3, 5, 5)]
    [InlineData("a\nb\nc", 2.5f, false, 3, 5, 5)]
    [InlineData("a\nb\nc", 0.5f, true, 0, 0, 5)]
    [InlineData("<color=red>a</color>\nb\nc", 1f, true, 1, 2, 5)]
    public void Truncation_drops_the_lines_that_do_not_fit_and_counts_the_characters_shown(
        string text, float lines, bool truncate, int shown, int visible, int count)
    {
        var settings = Settings(height: lines * LineHeight()) with
        {
            verticalOverflow = truncate ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow,
        };

        var layout = Layout(text, settings);

        Assert.Equal(shown, layout.lines.Length);
        Assert.Equal(visible, layout.characterCountVisible);
        Assert.Equal(count, layout.characterCount);
        // Works as a quad count because each line holds one letter and line feeds draw nothing.
        Assert.Equal(shown, layout.quads.Length);
    }

    [Fact]
    public void Kerning_and_trailing_spaces_shape_the_preferred_width()
    {
        var settings = Settings();

        Assert.True(Width("AV", settings) < Width("A", settings) + Width("V", settings) - 0.5f, "DejaVu Sans kerns A and V");
        Assert.Equal(Width("ab", settings), Width("ab   ", settings), 3);
        // The preferred width is the widest line's, not the sum or the last line's.
        Assert.Equal(Width("ab", settings), Layout("ab\nb", settings).preferredWidth, 3);
    }

    [Fact]
    public void A_second_layout_of_the_same_text_is_kept_and_adds_no_glyphs()
    {
        var settings = Settings();
        Assert.True(Generator.Populate("kept text", settings));
        var page = Generator.quads[0].texture;
        var version = page.version;

        // A new string object with the same characters must be recognised, so the text is compared
        // by content and not by reference.
        Assert.False(Generator.Populate(new string("kept text".ToCharArray()), settings));
        // The same letters in another order need a new layout but no new glyphs, so the page's
        // version stays as it was.
        Assert.True(Generator.Populate("text kept", settings));
        Assert.Equal(version, page.version);
        // Colour is stored in the quads, so changing it alone must rebuild them.
        Assert.True(Generator.Populate("kept text", settings with { color = new Color(1, 0, 0, 1) }));
        Assert.Equal(new Color32(255, 0, 0, 255), Generator.quads[0].color);
    }

    [Fact]
    public void Vertical_text_stacks_characters_in_columns_left_to_right()
    {
        var settings = Settings(width: 200, height: 200) with { vertical = true };
        var lineHeight = LineHeight();

        var layout = Layout("AB\nC", settings);

        // The line feed at index 2 ends the first column, so the second one starts at C, index 3.
        Assert.Equal([0, 3], layout.lines.ToArray().Select(l => l.startCharIndex));
        var centres = layout.quads.ToArray().ToDictionary(q => q.characterIndex, q => (q.min + q.max) / 2);
        // Ink centres differ by the glyphs' own shapes, well under a unit.
        Assert.InRange(centres[1].X - centres[0].X, -1, 1);
        Assert.True(centres[1].Y < centres[0].Y - 10, "B sits below A");
        // Columns are one line height apart, which also makes the preferred width of two columns
        // twice that.
        Assert.InRange(centres[3].X - centres[0].X - lineHeight, -1, 1);
        Assert.Equal(2 * lineHeight, layout.preferredWidth, 3);
    }
}
