/*
 * Checks how the editor turns widgets into screen boxes: single widgets that are turned or scaled,
 * groups, and widgets on a world canvas seen through a camera. Turned builds the overlay widgets
 * with their pivot at the centre, which makes the expected boxes symmetric about the given point.
 * Boxes come either as a Rect or as four corners, in the order lower left, upper left, upper
 * right, lower right. The last test covers the eight snap points made from those corners, and
 * which of them each alignment line uses.
 */
using System.Numerics;
using Client.UI.Editor;
using Engine;

namespace Client.Tests.Ui.Editor;

public class ScreenGeometryTests : EditorTest
{
    /// <summary>A widget of (width × height) turned by <paramref name="angle"/> and scaled, its pivot at the centre, on an overlay canvas.</summary>
    private SceneObject Turned(Vector2 centre, Vector2 size, float angle, float scale)
    {
        var canvas = Node("overlay");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        var widget = Node("turned");
        var rect = widget.AddComponent<RectTransform>();
        // The parent is set without keeping the world position, and before the position, angle and
        // scale, so the values given below are the final ones.
        widget.transform.SetParent(canvas.transform, false);
        rect.sizeDelta = size;
        widget.transform.position = new Vector3(centre, 0);
        widget.transform.localEulerAngles = new Vector3(0, 0, angle);
        widget.transform.localScale = new Vector3(scale, scale, 1);
        return widget;
    }

    /// <summary>
    /// A turned box reaches as far as the widget's corners do. At 45° the half extent of 100 × 40
    /// is (50 + 20) × 0.7071, about 49.5, on both axes. At 90° the sides change places, and at 180°
    /// with scale 0.5 the box is just 50 × 20.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Boxes => new()
    {
        // angle, scale → min x, min y, width, height of the upright box round a 100 × 40 widget at (500, 300)
        { 0, 1, 450, 280, 100, 40 },
        { 90, 1, 480, 250, 40, 100 },
        { 0, 2, 400, 260, 200, 80 },
        { 45, 1, 500 - 70 * 0.70710678f, 300 - 70 * 0.70710678f, 140 * 0.70710678f, 140 * 0.70710678f },
        { 180, 0.5f, 475, 290, 50, 20 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Turned_and_scaled_widgets_give_the_upright_box_round_their_corners(float angle, float scale, float x, float y, float width, float height)
    {
        var info = new UiScreenInfo(Turned(new Vector2(500, 300), new Vector2(100, 40), angle, scale));

        var c = info.FourBoundsCorners;
        // The order is part of the check, as other code picks corners by index: 0 is the lower
        // left and 2 the one opposite.
        AssertNear(new Vector2(x, y), c[0]);
        AssertNear(new Vector2(x, y + height), c[1]);
        AssertNear(new Vector2(x + width, y + height), c[2]);
        AssertNear(new Vector2(x + width, y), c[3]);
        Assert.Equal(width, info.screenWidth, 0.01f);
        Assert.Equal(height, info.screenHeight, 0.01f);
    }

    [Fact]
    public void A_group_spans_its_members_and_nothing_is_an_empty_box()
    {
        var left = Turned(new Vector2(100, 100), new Vector2(20, 20), 0, 1);
        var right = Turned(new Vector2(200, 150), new Vector2(40, 20), 0, 1);

        Assert.Equal(new Rect(0, 0, 0, 0), AlignLineUtility.calcMultiSelectBounds([]));
        Assert.Equal(new Rect(90, 90, 20, 20), AlignLineUtility.calcMultiSelectBounds([left]));
        // The boxes span x 90 to 110 and 180 to 220, y 90 to 110 and 140 to 160, so their union is
        // 130 wide and 70 high.
        Assert.Equal(new Rect(90, 90, 130, 70), AlignLineUtility.calcMultiSelectBounds([left, right]));
        // DestroyImmediate takes effect at once, so the list below holds a destroyed object. It
        // must be passed over, which leaves the box of the other widget alone.
        Engine.Scenes.Objects.DestroyImmediate(left);
        Assert.Equal(new Rect(180, 140, 40, 20), AlignLineUtility.calcMultiSelectBounds([left, right]));
    }

    [Fact]
    public void A_widget_on_a_world_canvas_is_projected_through_that_canvas_camera()
    {
        var eye = Node("eye").AddComponent<Camera>();
        eye.transform.position = new Vector3(0, 0, -10);
        var canvas = Node("surface");
        canvas.AddComponent<RectTransform>();
        var world = canvas.AddComponent<Canvas>();
        world.renderMode = RenderMode.WorldSpace;
        // The canvas names its own camera, and the expected box is projected through the same one,
        // so a projection through another view would differ.
        world.worldCamera = eye;
        var widget = Node("on surface");
        widget.AddComponent<RectTransform>().sizeDelta = new Vector2(2, 2);
        widget.transform.SetParent(canvas.transform, false);

        var box = AlignLineUtility.getScreenBounds(widget.GetComponent<RectTransform>()!);

        var expected = RectTransformUtility.ScreenBounds(widget.GetComponent<RectTransform>()!, eye);
        AssertNear(expected.position, box[0]);
        AssertNear(expected.position + expected.size, box[2]);
        // The corner's Z holds its distance from the camera: the camera is at z = -10 and the
        // widget at 0.
        Assert.Equal(10, box[0].Z, 0.01f);
    }

    [Fact]
    public void Eight_points_are_the_corners_and_edge_middles_and_lines_pick_their_point()
    {
        Vector3[] four = [new(0, 0, 0), new(0, 10, 0), new(20, 10, 0), new(20, 0, 0)];

        // The points run round from the lower left, with each corner followed by the middle of the
        // edge to the next; the last is the middle of the bottom edge.
        Assert.Equal(
            [new(0, 0, 0), new(0, 5, 0), new(0, 10, 0), new(10, 10, 0), new(20, 10, 0), new(20, 5, 0), new(20, 0, 0), new(10, 0, 0)],
            AlignLineUtility.convertFourToEightCorners(four));
        Assert.Equal([0, 1, 2, 2, 3, 4], Enumerable.Range(0, 6).Select(AlignLineUtility.getTargetEightConnerIndex));
        Assert.Equal([true, true, true, false, false, false], Enumerable.Range(0, 6).Select(line => AlignLineUtility.isHorizonDir((eAlignCheckRect)line)));
    }

    /// <summary>
    /// Compares x and y only; the Z of a screen corner is ignored.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
    }
}
