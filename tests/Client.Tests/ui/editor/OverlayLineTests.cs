/*
 * Checks the lines and labels that the editor overlay draws over the screen: strokes, frames,
 * slice lines and anchor lines. Lines come from getCachedLine, or from the overlay's own draw
 * methods, and sit as children of pool roots; hiding one deactivates its object and leaves it in
 * the pool. The tests therefore count or read only active children, and compare them in child
 * order. Expected coordinates are screen positions worked out from the rectangles the widgets are
 * placed at.
 */
using System.Numerics;
using Client.UI.Editor;
using vantor.sandbox.binding;
using Engine;

namespace Client.Tests.Ui.Editor;

public class OverlayLineTests : EditorTest
{
    private static Vector2[] Points(UILineRenderer line) => line.points;

    [Fact]
    public void Redraws_take_the_freed_lines_again_and_make_no_new_ones()
    {
        var pool = Overlay.CacheLinesRoot!;
        // The second pass has to find the three lines that hideAllLines freed; if it made new ones
        // the pool would hold six children instead of three.
        for (var redraw = 0; redraw < 2; redraw++)
        {
            Overlay.hideAllLines();
            for (var guide = 0; guide < 3; guide++)
                Overlay.drawline(Overlay.getCachedLine(), null, new Vector3(0, guide, 0), new Vector3(100, guide, 0), UiRenderLineManager.GuideColor);
        }

        Assert.Equal(3, pool.childCount);
        Assert.Equal(3, Enumerable.Range(0, pool.childCount).Count(i => pool.GetChild(i).sceneObject.activeSelf));
        // Hiding switches the objects off without removing them, so the pool keeps its children
        // and none is active.
        Overlay.hideAllLines();
        Assert.DoesNotContain(Enumerable.Range(0, pool.childCount), i => pool.GetChild(i).sceneObject.activeSelf);
    }

    /// <summary>
    /// The stroke runs along the middle of the rectangle and is as thick as the shorter side, or 2
    /// when thin. For (10, 20, 100, 4) it lies at y = 20 + 4 / 2 = 22, from x = 10 to 110. A square
    /// counts as upright: 5 × 5 gives a stroke at x = 2.5 from y = 0 to 5.
    /// </summary>
    public static TheoryData<float, float, float, float, bool, float, float, float, float, float> Strokes => new()
    {
        // rectangle, thin → start, end, thickness
        { 10, 20, 100, 4, false, 10, 22, 110, 22, 4 },
        { 10, 20, 100, 4, true, 10, 22, 110, 22, 2 },
        { 0, 0, 6, 50, false, 3, 0, 3, 50, 6 },
        { 0, 0, 5, 5, true, 2.5f, 0, 2.5f, 5, 2 },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_rectangle_is_one_stroke_along_its_longer_side(float x, float y, float w, float h, bool thin, float x0, float y0, float x1, float y1, float thickness)
    {
        var line = Overlay.getCachedLine();
        Overlay.drawRect(new Rect(x, y, w, h), line, UiRenderLineManager.GuideColor, thin);

        Assert.Equal([new Vector2(x0, y0), new Vector2(x1, y1)], Points(line));
        Assert.Equal(thickness, line.thickness);
    }

    [Fact]
    public void A_frame_is_the_left_bottom_right_and_top_edges_in_its_four_lines()
    {
        // ToArray fetches the four lines once; a lazy sequence would take fresh lines from the
        // pool each time it was enumerated. All four must be different objects, since each is
        // expected to hold its own edge.
        var lines = Enumerable.Range(0, 4).Select(_ => Overlay.getCachedLine()).ToArray();

        Overlay.drawRect(lines, new Rect(0, 0, 10, 10), UiBoxSelect.BoxColor);

        Assert.Equal(
            [[new(0, 0), new(0, 10)], [new(0, 0), new(10, 0)], [new(10, 0), new(10, 10)], [new(0, 10), new(10, 10)]],
            lines.Select(Points));
        Assert.All(lines, line => Assert.Equal(UiBoxSelect.BoxColor, line.color));
        // The frame needs a line for each edge, so an array of three is refused with an exception.
        Assert.Throws<ArgumentException>(() => Overlay.drawRect(lines[..3], new Rect(0, 0, 1, 1), UiBoxSelect.BoxColor));
    }

    [Fact]
    public void A_selected_sliced_image_shows_four_slice_lines_past_its_edges_and_a_plain_one_none()
    {
        // The widget covers x 100 to 160 and y 100 to 140. With slice borders of 10 the lines lie
        // at y = 110 and 130 and at x = 110 and 150, and each runs 5 past the edges, so from 95 to
        // 165 across and from 95 to 145 up.
        var image = Widget("sliced", 100, 100, 60, 40);
        var texture = new Texture2D(30, 30, TextureFormat.RGBA32, false);
        image.Node.GetComponent<Image>()!.sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), Vector2.Zero, 100, new Vector4(10, 10, 10, 10));
        Selection.select(image.Node);

        Overlay.drawImageCornerLine();

        var pool = Overlay.CornerLinesRoot!;
        var shown = Enumerable.Range(0, pool.childCount).Select(i => pool.GetChild(i)).Where(t => t.sceneObject.activeSelf)
            .Select(t => t.GetComponent<UILineRenderer>()!.points).ToArray();
        Assert.Equal(
            [[new(95, 110), new(165, 110)], [new(95, 130), new(165, 130)], [new(110, 95), new(110, 145)], [new(150, 95), new(150, 145)]],
            shown);

        // An image without a sprite has no slices, and the next draw must also put away the four
        // lines left from the draw before.
        image.Node.GetComponent<Image>()!.sprite = null;
        Overlay.drawImageCornerLine();
        Assert.DoesNotContain(Enumerable.Range(0, pool.childCount), i => pool.GetChild(i).sceneObject.activeSelf);
    }

    [Fact]
    public void The_anchor_lines_run_from_the_pivot_to_the_anchor_and_across_the_screen_through_it()
    {
        var panel = Make(eSandboxType.kType_cUiPanelObject, eSandboxType.kType_sUiPanelComponent, name: "panel");
        Selection.ClearAllSelected();
        Place(panel.Node, 200, 100, 400, 300);
        var image = Make(eSandboxType.kType_cUiImageObject, eSandboxType.kType_sUiImageComponent, parent: panel, name: "image");
        var rect = image.Node.GetComponent<RectTransform>()!;
        // Both anchors are set to one point before the image is placed, so (350, 300) is its
        // pivot's position under these anchors.
        rect.anchorMin = rect.anchorMax = new Vector2(0.25f, 0.5f);
        Place(image.Node, 350, 300, 60, 40);
        // The selection is emptied first, so the image is the only widget the overlay draws anchor
        // lines for.
        Selection.ClearAllSelected();
        Selection.select(image.Node);

        Overlay.drawAnchorLine();

        // The anchor lies a quarter across and half up the panel: at (300, 250) on the screen.
        float width = Engine.Services.Screen.width, height = Engine.Services.Screen.height;
        // The first two lines cross the whole screen through the anchor. The other two start at
        // the pivot (350, 300) and show its distance from the anchor along each axis: 350 - 300 =
        // 50 across and 300 - 250 = 50 up.
        Assert.Equal(
            [[new(0, 250), new(width, 250)], [new(300, 0), new(300, height)], [new(350, 300), new(300, 300)], [new(350, 300), new(350, 250)]],
            Shown<UILineRenderer>(Overlay.CacheLinesRoot!).Select(line => line.points));
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        var labels = Shown<Text>(Overlay.CacheTextRoot!);
        // The first two labels give the anchor as percentages, the last two the distances. They
        // are formatted in the current culture, so the expected texts are built the same way and
        // hold under any locale.
        Assert.Equal([0.25f.ToString("P", culture), 0.5f.ToString("P", culture), 50f.ToString("N", culture), 50f.ToString("N", culture)], labels.Select(label => label.text));
        // The label sits at the middle of its line, (350 + 300) / 2 = 325, and 4 above it. The
        // percentage label below hangs on the upright line, 22 under the top of the screen.
        Assert.Equal(new Vector2(325, 304), labels[2].rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(300, height - 22), labels[0].rectTransform.anchoredPosition);

        // With the anchor in the parent's corner (1, 1), the two percentage labels stay active but
        // their text is empty.
        rect.anchorMin = rect.anchorMax = Vector2.One;
        Overlay.drawAnchorLine();
        Assert.Equal(["", ""], Shown<Text>(Overlay.CacheTextRoot!).Take(2).Select(label => label.text));

        // With nothing selected, the draw must hide the lines of the draw before.
        Selection.ClearAllSelected();
        Overlay.drawAnchorLine();
        Assert.Empty(Shown<UILineRenderer>(Overlay.CacheLinesRoot!));
    }

    /// <summary>
    /// Returns the active children's components in child order, which the tests rely on when they
    /// index the labels. Each active child has to carry a T.
    /// </summary>
    private static T[] Shown<T>(Transform pool) where T : Component =>
        Enumerable.Range(0, pool.childCount).Select(pool.GetChild).Where(t => t.sceneObject.activeSelf).Select(t => t.GetComponent<T>()!).ToArray();
}
