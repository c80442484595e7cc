/*
 * Checks the vertices a text component produces: where they lie for an alignment and wrap mode,
 * which colours they carry, when they are built again and how they split into batches. Label makes
 * the text under test, whose rect reaches 100 units sideways and 50 up and down from its pivot.
 * Some tests call Rebuild on the text itself and read its mesh. Others go through
 * CanvasRegistry.UpdateCanvases, where meshVersion shows whether the text was rebuilt and the
 * canvas's batches show what is drawn.
 */
using System.Numerics;

namespace Engine.Tests.UI;


public sealed class TextGraphicTests : UiTest
{
    /// <summary>A 200 × 100 text centred on its pivot at (300, 300) of a screen canvas.</summary>
    private static Text Label(Canvas canvas, string content, int fontSize = 20)
    {
        var text = Add<Text>(canvas, "text", new Vector2(200, 100), new Vector2(300, 300));
        text.fontSize = fontSize;
        text.text = content;
        return text;
    }

    /// <summary>
    /// Starts from inverted infinities so the first vertex replaces both corners. An empty stream
    /// keeps the infinities, which then fail the range checks instead of passing as a zero box.
    /// </summary>
    private static (Vector2 min, Vector2 max) Bounds(ReadOnlySpan<UIVertex> vertices)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, new Vector2(v.position.X, v.position.Y));
            max = Vector2.Max(max, new Vector2(v.position.X, v.position.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// The last value is the expected line count: the sentence is wider than the rect, so it breaks
    /// into two lines when wrapped and stays on one when it overflows.
    /// </summary>
    public static TheoryData<TextAnchor, HorizontalWrapMode, int> Placements => new()
    {
        { TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, 2 },
        { TextAnchor.MiddleCenter, HorizontalWrapMode.Wrap, 2 },
        { TextAnchor.LowerRight, HorizontalWrapMode.Wrap, 2 },
        { TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, 1 },
        { TextAnchor.MiddleRight, HorizontalWrapMode.Overflow, 1 },
        { TextAnchor.LowerCenter, HorizontalWrapMode.Overflow, 1 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_stream_follows_the_alignment_and_wraps_at_the_rect_or_overflows_it(TextAnchor alignment, HorizontalWrapMode wrap, int lines)
    {
        var text = Label(ScreenCanvas(), "wrapping words past the edge");
        text.alignment = alignment;
        text.horizontalOverflow = wrap;
        Assert.True(text.preferredWidth > 200, "the text is meant to be longer than its rect");
        text.Rebuild();

        Assert.Equal(lines, text.lines.Length);
        var (min, max) = Bounds(text.mesh.vertices);
        var r = text.rectTransform.rect;
        var lineHeight = text.lines[0].height;
        // Glyph boxes sit a few units inside their advances, so edges are checked with that slack.
        const float slack = 4;
        // Relies on the anchors being numbered row by row from the upper left: the remainder by 3
        // is the column and the quotient the row. LowerCenter as 7 gives column 1 and row 2, so
        // centred across and at the bottom.
        switch ((int)alignment % 3)
        {
            case 0: Assert.InRange(min.X, r.xMin - 0.01f, r.xMin + slack); break;
            // The rect is centred on its pivot, so its middle is at 0 in the text's own
            // coordinates.
            case 1: Assert.InRange((min.X + max.X) / 2, -slack, slack); break;
            default: Assert.InRange(max.X, r.xMax - slack, r.xMax + 0.01f); break;
        }
        if (wrap == HorizontalWrapMode.Wrap) Assert.InRange(max.X - min.X, 0, r.width + 0.01f);
        else Assert.True(max.X - min.X > r.width);
        // Bitmaps are whole pixels, so a descender may reach a pixel past its line.
        const float pixel = 1;
        var block = lines * lineHeight;
        // For the upper row, the lowest vertex may not pass the bottom of the whole block and the
        // highest must lie within the first line. The lower row mirrors this from the bottom edge,
        // and the middle row allows half a line either way.
        switch ((int)alignment / 3)
        {
            case 0: Assert.InRange(min.Y, r.yMax - block - pixel, r.yMax); Assert.InRange(max.Y, r.yMax - lineHeight, r.yMax); break;
            case 1: Assert.InRange((min.Y + max.Y) / 2, -lineHeight / 2, lineHeight / 2); break;
            default: Assert.InRange(min.Y, r.yMin - pixel, r.yMin + lineHeight); Assert.InRange(max.Y, r.yMin, r.yMin + block); break;
        }
    }

    [Fact]
    public void Rich_text_colours_reach_the_vertex_colours_and_the_text_colour_the_rest()
    {
        var text = Label(ScreenCanvas(), "<color=#FF0000>a</color>b<color=#00FF0080>c</color>");
        text.color = new Color(0, 0, 1, 1);
        text.Rebuild();

        var vertices = text.mesh.vertices;
        // Three visible letters with four vertices each; the tags add none.
        Assert.Equal(12, vertices.Length);
        // The untagged b takes the text's own blue, and the alpha 80 in hexadecimal is 128.
        Color32[] expected = [new(255, 0, 0, 255), new(0, 0, 255, 255), new(0, 255, 0, 128)];
        for (var i = 0; i < vertices.Length; i++) Assert.Equal(expected[i / 4], vertices[i].color);

        text.supportRichText = false;
        text.Rebuild();
        Assert.True(text.mesh.vertices.Length > 12, "without rich text the tags show as characters");
    }

    [Fact]
    public void An_unchanged_text_does_not_rebuild_or_allocate_and_a_change_of_text_rect_or_scale_rebuilds_it()
    {
        var canvas = ScreenCanvas();
        var text = Label(canvas, "Hello, 漢字");
        // Warm-up: the mesh has to be built before a pass without changes can be measured.
        for (var i = 0; i < 3; i++) CanvasRegistry.UpdateCanvases();
        var version = text.meshVersion;

        // The counter covers this thread alone, and it is read again before the assertion runs, so
        // only the ten updates are measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) CanvasRegistry.UpdateCanvases();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(version, text.meshVersion);

        // Assigning equal content must not count as a change, even though the setter is called.
        text.text = "Hello, 漢字";
        CanvasRegistry.UpdateCanvases();
        Assert.Equal(version, text.meshVersion);
        text.text = "Hello, world";
        CanvasRegistry.UpdateCanvases();
        // Each single change below raises the version by exactly one, so a missed rebuild and a
        // double one both fail.
        Assert.Equal(++version, text.meshVersion);
        text.rectTransform.sizeDelta = new Vector2(50, 100);
        CanvasRegistry.UpdateCanvases();
        Assert.Equal(++version, text.meshVersion);
        // At a width of 50 the same words no longer fit on one line.
        Assert.True(text.lines.Length > 1);

        // At canvas scale 2 the glyphs come from the atlas of twice the font size, drawn at the same size in canvas units.
        var width = text.preferredWidth;
        canvas.scaleFactor = 2;
        CanvasRegistry.UpdateCanvases();
        Assert.Equal(++version, text.meshVersion);
        Assert.Contains((Texture2D)text.mainTexture!, Font.Default.AtlasFor(40).pages);
        Assert.Equal(width, text.preferredWidth, 1);
    }

    [Fact]
    public void Glyphs_on_several_atlas_pages_draw_a_batch_per_page_and_an_effect_keeps_the_pages()
    {
        // Pages of 128 pixels hold a few dozen glyphs at 20 pixels: the alphabet twice over spans more than one.
        using var font = Font.Load(Font.Default.path, 16);
        var canvas = ScreenCanvas();
        var text = Label(canvas, "");
        text.font = font;
        // Overflow both ways, so no glyph is wrapped or dropped at the 200 × 100 rect.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.text = "abcdefghijklmnopqrstuvwxyz\nABCDEFGHIJKLMNOPQRSTUVWXYZ\n0123456789";
        CanvasRegistry.UpdateCanvases();

        var glyphs = text.cachedTextGenerator.quads.Length;
        var pages = font.AtlasFor(20).pages;
        Assert.True(pages.Count > 1, $"the glyphs fit on {pages.Count} page");
        Assert.Equal(pages.Count, canvas.batchCount);
        var indices = 0;
        for (var i = 0; i < canvas.batchCount; i++)
        {
            Assert.Same(pages[i], canvas.batches[i].texture);
            indices += canvas.batches[i].indexCount;
        }
        // Each glyph quad is two triangles, so six indices. The sum over all batches shows that
        // the split loses and repeats no glyph.
        Assert.Equal(glyphs * 6, indices);

        text.sceneObject.AddComponent<Shadow>();
        CanvasRegistry.UpdateCanvases();
        Assert.Equal(2 * pages.Count, canvas.batchCount);
        // The shadow doubles the stream, and each copy runs through the pages in order: with two
        // pages the batches use 0, 1, 0, 1.
        for (var i = 0; i < canvas.batchCount; i++) Assert.Same(pages[i % pages.Count], canvas.batches[i].texture);
    }
}
