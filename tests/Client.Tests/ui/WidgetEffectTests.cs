/*
 * Checks three pieces that reshape or relay widget geometry. BoldOutline and VerticalText are run
 * directly on a VertexHelper filled by hand, so the expected vertices follow from simple numbers
 * without rendering a frame. For VerticalText, calcDrawDatas measures the columns first and
 * modifierLineText then moves the characters of one line at a time. SandboxRectTransform collects
 * changes behind flags, and UpdateData later writes them to the RectTransform, multiplied by the
 * factory's screen scale.
 */
using System.Numerics;
using Client.Tests.Host.Control;
using Client.UI;
using Engine;

namespace Client.Tests.Ui;

/// <summary>The figure outline, the column layout of vertical text and the rectangle mirror.</summary>
public sealed class WidgetEffectTests : ControlTest
{
    private static readonly Color32 s_white = new(255, 255, 255, 255);

    /// <summary>
    /// The node is 10 by 10 to match the rectangle from Quad. With useGraphicAlpha off, the outline
    /// takes its alpha from the given colour alone, which the rectangle test relies on.
    /// </summary>
    private BoldOutline Outline(int shape, Vector2 distance, Color colour)
    {
        var node = Node("shape");
        node.AddComponent<RectTransform>().sizeDelta = new Vector2(10, 10);
        node.AddComponent<Image>();
        var outline = node.AddComponent<BoldOutline>();
        outline.SharpType = shape;
        outline.effectDistance = distance;
        outline.effectColor = colour;
        outline.useGraphicAlpha = false;
        return outline;
    }

    private static VertexHelper Quad(byte alpha = 255)
    {
        var vh = new VertexHelper();
        vh.AddRect(Vector2.Zero, new Vector2(10, 10), Vector2.Zero, Vector2.One, new Color32(255, 255, 255, alpha));
        return vh;
    }

    /// <summary>
    /// The rectangle becomes two triangles of 6 vertices, and the outline adds 6 more in front of
    /// them, hence 12. Earlier vertices are drawn first, so the outline lies beneath. A distance of
    /// 4 moves corner (0, 0) to (-4, -4) and corner (10, 10) to (14, 14).
    /// </summary>
    [Fact]
    public void A_rectangle_outline_grows_the_stream_outward_in_its_colour_under_the_unchanged_shape()
    {
        var vh = Quad(alpha: 40);
        Outline(BoldOutline.Rectangle, new Vector2(4, 4), new Color(1, 0, 0, 1)).ModifyMesh(vh);

        var v = vh.vertices.ToArray();
        Assert.Equal(12, v.Length);
        Assert.Equal(new Vector3(-4, -4, 0), v[0].position);   // bottom-left corner, moved out on both axes
        Assert.Equal(new Vector3(14, 14, 0), v[2].position);   // top-right
        Assert.All(v[..6], vertex => Assert.Equal(new Color32(255, 0, 0, 255), vertex.color)); // the outline's alpha, not the shape's 40
        Assert.Equal(new Vector3(0, 0, 0), v[6].position);     // the shape itself follows, unchanged, drawn on top
        Assert.Equal(40, v[6].color.a);
    }

    /// <summary>
    /// Quad holds two triangles, 6 stream vertices, but only the first is outlined, which adds 3
    /// and gives 9.
    /// </summary>
    [Theory]
    [InlineData(BoldOutline.EquilateralTriangle)]
    [InlineData(BoldOutline.RightTriangle)]
    public void A_triangle_outlines_only_the_first_triangle_of_the_stream(int shape)
    {
        var vh = Quad();
        Outline(shape, new Vector2(2, 2), new Color(0, 0, 0, 1)).ModifyMesh(vh);
        Assert.Equal(6 + 3, vh.currentVertCount);
    }

    /// <summary>
    /// For legs of 100 the long side is about 141.42, and 141.42 / 100 - 1 = 0.4142. Equal sides
    /// must give the same value in both fields.
    /// </summary>
    [Fact]
    public void A_square_shape_gives_equal_right_triangle_divisors_of_root_two_less_one()
    {
        var outline = Outline(BoldOutline.RightTriangle, new Vector2(1, 1), new Color(0, 0, 0, 1));
        outline.MeasureShape(new Vector2(100, 100));
        Assert.Equal(MathF.Sqrt(2) - 1, outline.scale2, 5);
        Assert.Equal(MathF.Sqrt(2) - 1, outline.scale3, 5);
    }

    /// <summary>
    /// Builds the layout input with a rectangle 200 wide whose lower-left corner is the origin, so
    /// a column's top is simply the height.
    /// </summary>
    private static VerticalText.Layout Layout(float height, string text, bool wrap, int fontSize = 20) =>
        new(new Rect(0, 0, 200, height), 0, wrap, 1f, fontSize, text, text.Length);

    /// <summary>
    /// In "AB\nC" the lines start at indices 0 and 3, and the line feed at 2 counts as a character
    /// with a rectangle of its own. With height 200 the first centre is at y = 200 - 8 = 192, the
    /// next 20 lower at 172, and the second column at x = 8 + 20 = 28.
    /// </summary>
    [Fact]
    public void Vertical_text_puts_each_line_in_a_column_of_its_own_left_to_right()
    {
        var columns = Node("text").AddComponent<VerticalText>();
        const string text = "AB\nC";
        columns.calcDrawDatas([0, 3], Layout(200, text, wrap: false));
        var vh = new VertexHelper();
        // Each rectangle is centred on the origin, so its centre after the call equals the
        // distance it was moved.
        for (var i = 0; i < text.Length; i++)
            vh.AddRect(new Vector2(-5, -5), new Vector2(5, 5), Vector2.Zero, Vector2.One, s_white);
        columns.modifierLineText(vh, 0, 3, 0, text);
        columns.modifierLineText(vh, 3, 4, 1, text);

        // A character owns four consecutive vertices; 4c and 4c + 2 are opposite corners, so their
        // mean is the centre.
        Vector3 Centre(int c) => (vh.vertices[4 * c].position + vh.vertices[4 * c + 2].position) / 2;
        Assert.Equal(new Vector3(8, 192, 0), Centre(0));   // A: the first column, 8 in from the top left
        Assert.Equal(new Vector3(8, 172, 0), Centre(1));   // B below it, one character advance down
        Assert.Equal(new Vector3(28, 192, 0), Centre(3));  // C: the second column, one line spacing right
        Assert.Equal(Vector3.Zero, Centre(2));             // the line feed stays where it was
    }

    /// <summary>
    /// The height is 48: after the 8 of inset, 40 is left, which holds 40 / 20 = 2 characters. Five
    /// characters at two per column need 3 columns, the last one holding a single character.
    /// </summary>
    [Fact]
    public void Wrapping_vertical_text_of_five_with_room_for_two_uses_three_columns()
    {
        var columns = Node("text").AddComponent<VerticalText>();
        columns.calcDrawDatas([0], Layout(8 + 2 * 20, "ABCDE", wrap: true));
        Assert.Equal(2, columns.verLineMaxNum);
        Assert.Equal([3], columns.warpLineCount);
        Assert.Equal(3, columns.horShowLineNum);
    }

    /// <summary>
    /// Height 5 leaves less than nothing after the inset, and font size 0 would mean a division by
    /// zero. Both must end at one character per column, so three characters take 3 columns.
    /// </summary>
    [Theory]
    [InlineData(5f, 20)]  // shorter than 8 and one character advance
    [InlineData(200f, 0)] // font size 0: no advance to divide by
    public void A_column_holds_at_least_one_character(float height, int fontSize)
    {
        var columns = Node("text").AddComponent<VerticalText>();
        columns.calcDrawDatas([0], Layout(height, "ABC", wrap: true, fontSize));
        Assert.Equal(1, columns.verLineMaxNum);
        Assert.Equal([3], columns.warpLineCount);
    }

    [Fact]
    public void The_mirror_flags_only_real_changes_and_applies_only_them_later_in_screen_units()
    {
        var factory = UiScene.Build();
        Track(factory.sceneObject);
        // The scale is refreshed before it is read, so the expected size below uses the same
        // factor as the mirror.
        factory.GetComponent<UiUpdateManager>()!.UpdateScreenUiScale();
        var scale = factory.getScreenScale();
        var node = Node("widget");
        var rect = node.AddComponent<RectTransform>();
        var mirror = node.AddComponent<SandboxRectTransform>();

        // Zero equals the value already held, so no flag is raised. The position goes to (1, 2)
        // and back to zero, yet its flag stays up: a flag records that a change happened, not that
        // the value still differs.
        mirror.SizeDelta = Vector3.Zero;
        Assert.False(mirror.sizeDeltaUpdated);
        mirror.AnchoredPosition = new Vector3(1, 2, 0);
        mirror.AnchoredPosition = Vector3.Zero;
        Assert.True(mirror.positionUpdated);

        mirror.UpdateData(); // the first application sets everything
        // The rectangle is moved behind the mirror's back. If the next UpdateData wrote the
        // position again without a raised flag, this (33, 44) would be lost, so its survival shows
        // that only the size was applied.
        rect.anchoredPosition = new Vector2(33, 44);
        mirror.ResetUpdateState();
        mirror.SizeDelta = new Vector3(100, 50, 0);
        mirror.UpdateData();
        Assert.Equal(new Vector2(100, 50) * scale, rect.sizeDelta);
        Assert.Equal(new Vector2(33, 44), rect.anchoredPosition);
        Assert.False(mirror.sizeDeltaUpdated);
    }
}
