/*
 * Checks where layout groups, grids and content size fitters put and size their children, and how
 * often a group rebuilds. The placement tests build a container with children of known size, force
 * a rebuild at once and compare rectangles measured from the container's top-left corner with
 * worked-out numbers. The fitter and rebuild tests run frames instead, because there the layout
 * has to notice changes by itself. Expected numbers depend on the container size and padding set
 * inside the test, so change them together.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class LayoutTests : UiTest
{
    /// <summary>The child's rectangle as (left, top, width, height) measured from its parent's top-left corner, y down.</summary>
    private static Vector4 FromTopLeft(RectTransform child)
    {
        var parent = child.transform.parent!.sceneObject.GetComponent<RectTransform>()!.rect;
        var local = child.transform.localPosition;
        var r = child.rect;
        // localPosition is the child's pivot and r is measured from that pivot, so their sum is
        // the child's edge in the parent's space. With centred pivots in a 300 × 100 parent, a 50
        // × 20 child at (-115, 35) gives left -115 - 25 + 150 = 10 and top 50 - (35 + 10) = 5.
        // Scale and rotation are not considered.
        return new Vector4(local.X + r.xMin - parent.xMin, parent.yMax - (local.Y + r.yMax), r.width, r.height);
    }

    private static RectTransform[] Children(Component container, int count, Vector2 size, float[]? preferredWidths = null)
    {
        var children = new RectTransform[count];
        for (var i = 0; i < count; i++)
        {
            children[i] = Add<RectTransform>(container, $"child{i}", size);
            // Only a preferred width is given. A group that controls height without expanding it
            // therefore makes these children 0 high, as one row case expects.
            if (preferredWidths is not null) children[i].sceneObject.AddComponent<LayoutElement>().preferredWidth = preferredWidths[i];
        }
        return children;
    }

    /// <summary>
    /// The padding leaves 270 × 80 of the 300 × 100 row. Three kept widths of 50 and two gaps of 10
    /// take 170, so 100 is spare: centred, the row starts at 10 + 50 = 60 and 5 + 30 = 35; at the
    /// lower right, at 10 + 100 = 110 and 5 + 60 = 65.
    /// </summary>
    public static TheoryData<TextAnchor, bool, bool, float[]?, float[], float, float[], float> RowCases => new()
    {
        // alignment, control size, force expand, preferred widths → lefts, top, widths, height
        { TextAnchor.UpperLeft, false, false, null, [10, 70, 130], 5, [50, 50, 50], 20 },
        { TextAnchor.MiddleCenter, false, false, null, [60, 120, 180], 35, [50, 50, 50], 20 },
        { TextAnchor.LowerRight, false, false, null, [110, 170, 230], 65, [50, 50, 50], 20 },
        // Kept sizes with force expand: each child's cell grows, the child sits in it by the alignment.
        { TextAnchor.UpperLeft, false, true, null, [10, 103.333f, 196.667f], 5, [50, 50, 50], 20 },
        // Controlled, no preferences: the spare room is shared out, and across the row the child fills the padding box.
        { TextAnchor.UpperLeft, true, true, null, [10, 103.333f, 196.667f], 5, [83.333f, 83.333f, 83.333f], 80 },
        { TextAnchor.UpperLeft, true, false, [40, 60, 80], [10, 60, 130], 5, [40, 60, 80], 0 },
        { TextAnchor.UpperLeft, true, true, [40, 60, 80], [10, 83.333f, 176.667f], 5, [63.333f, 83.333f, 103.333f], 80 },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_horizontal_group_places_its_children_by_padding_spacing_alignment_and_expansion(
        TextAnchor alignment, bool control, bool expand, float[]? preferred, float[] lefts, float top, float[] widths, float height)
    {
        var container = Add<RectTransform>(ScreenCanvas(), "row", new Vector2(300, 100));
        var group = container.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(10, 20, 5, 15);
        group.spacing = 10;
        group.childAlignment = alignment;
        group.childControlWidth = group.childControlHeight = control;
        // Expansion shares spare width equally. Kept sizes: 100 / 3 widens each cell to 83.333, so
        // lefts step by 93.333 while the children stay 50 wide. Controlled with preferences 40, 60
        // and 80: 270 - 20 - 180 = 70 is spare, 23.333 each, giving 63.333, 83.333 and 103.333.
        group.childForceExpandWidth = group.childForceExpandHeight = expand;
        var children = Children(container, 3, new Vector2(50, 20), preferred);

        LayoutRebuilder.ForceRebuildLayoutImmediate(container);

        for (var i = 0; i < 3; i++)
        {
            var r = FromTopLeft(children[i]);
            Assert.Equal(lefts[i], r.X, 2);
            Assert.Equal(top, r.Y, 2);
            Assert.Equal(widths[i], r.Z, 2);
            Assert.Equal(height, r.W, 2);
        }
    }

    [Fact]
    public void A_vertical_group_stacks_from_the_top_and_skips_inactive_and_ignored_children()
    {
        var container = Add<RectTransform>(ScreenCanvas(), "column", new Vector2(100, 300));
        var group = container.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 5;
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        var children = Children(container, 4, new Vector2(50, 20));
        // Neither this child nor the ignored one takes room or a gap: the last child starts at 20
        // + 5 = 25, and the preferred height is 20 + 5 + 20 = 45.
        children[1].sceneObject.SetActive(false);
        children[2].sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;

        LayoutRebuilder.ForceRebuildLayoutImmediate(container);

        Assert.Equal(new Vector4(0, 0, 50, 20), FromTopLeft(children[0]));
        Assert.Equal(new Vector4(0, 25, 50, 20), FromTopLeft(children[3]));
        Assert.Equal(45, group.preferredHeight);
    }

    /// <summary>
    /// Cells of 50 with gaps of 10 in a 200-wide inner box: three take 170 and a fourth would need
    /// 230, so Flexible makes lines of three and five children fill a 170 × 110 block. Centred, it
    /// starts at 10 + 15 = 25 and 10 + 45 = 55. From the lower right corner the filling order turns
    /// round, but the block itself stays at the upper left, with cell (0, 0) empty.
    /// </summary>
    public static TheoryData<GridLayoutGroup.Constraint, GridLayoutGroup.Axis, GridLayoutGroup.Corner, TextAnchor, int[], Vector2> GridCases => new()
    {
        // cells (column, row) flattened per child, and the top-left of the block
        { GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Corner.UpperLeft, TextAnchor.UpperLeft, [0, 0, 1, 0, 2, 0, 0, 1, 1, 1], new(10, 10) },
        { GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Corner.UpperLeft, TextAnchor.UpperLeft, [0, 0, 1, 0, 0, 1, 1, 1, 0, 2], new(10, 10) },
        { GridLayoutGroup.Constraint.FixedRowCount, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Corner.UpperLeft, TextAnchor.UpperLeft, [0, 0, 0, 1, 1, 0, 1, 1, 2, 0], new(10, 10) },
        { GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Corner.UpperLeft, TextAnchor.UpperLeft, [0, 0, 0, 1, 0, 2, 1, 0, 1, 1], new(10, 10) },
        { GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Corner.LowerRight, TextAnchor.UpperLeft, [2, 1, 1, 1, 0, 1, 2, 0, 1, 0], new(10, 10) },
        { GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Corner.UpperLeft, TextAnchor.MiddleCenter, [0, 0, 1, 0, 2, 0, 0, 1, 1, 1], new(25, 55) },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_fills_cells_from_its_start_corner_along_its_start_axis_within_its_constraint(
        GridLayoutGroup.Constraint constraint, GridLayoutGroup.Axis axis, GridLayoutGroup.Corner corner, TextAnchor alignment, int[] cells, Vector2 start)
    {
        var container = Add<RectTransform>(ScreenCanvas(), "grid", new Vector2(220, 220));
        var grid = container.sceneObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(10, 10, 10, 10);
        grid.cellSize = new Vector2(50, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = constraint;
        grid.constraintCount = 2;
        grid.startAxis = axis;
        grid.startCorner = corner;
        grid.childAlignment = alignment;
        // The odd size 7 × 9 must not survive: the grid gives its children the cell size.
        var children = Children(container, 5, new Vector2(7, 9));

        LayoutRebuilder.ForceRebuildLayoutImmediate(container);

        for (var i = 0; i < 5; i++)
            Assert.Equal(new Vector4(start.X + 60 * cells[2 * i], start.Y + 60 * cells[2 * i + 1], 50, 50), FromTopLeft(children[i]));
    }

    [Fact]
    public void A_content_size_fitter_takes_its_texts_preferred_size_and_follows_the_text()
    {
        var canvas = ScreenCanvas();
        var text = Add<Text>(canvas, "label", new Vector2(10, 10));
        text.fontSize = 20;
        text.text = "Hello";
        var fitter = text.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        Host.RunFrames(1);
        var size = text.rectTransform.rect.size;
        Assert.True(size.X > 0 && size.Y > 0);
        Assert.Equal(new Vector2(text.preferredWidth, text.preferredHeight), size);

        text.text = "Hello, wide world";
        Host.RunFrames(1);
        Assert.True(text.rectTransform.rect.width > size.X);
        Assert.Equal(size.Y, text.rectTransform.rect.height);

        // Only the height fitted: the text wraps at the width it has, and the rectangle grows to its lines.
        fitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
        // The width of 60 now stays, as the fitter no longer drives it, while the height of 10 is
        // replaced by that of the wrapped lines.
        text.rectTransform.sizeDelta = new Vector2(60, 10);
        Host.RunFrames(1);
        Assert.Equal(60, text.rectTransform.rect.width);
        Assert.True(text.lines.Length > 1);
        Assert.Equal(text.preferredHeight, text.rectTransform.rect.height);
        Assert.True(text.rectTransform.rect.height > size.Y);
    }

    [Fact]
    public void A_fitted_vertical_group_of_texts_is_as_tall_as_its_texts()
    {
        var container = Add<RectTransform>(ScreenCanvas(), "list", new Vector2(200, 10));
        var group = container.sceneObject.AddComponent<VerticalLayoutGroup>();
        // Keeps the texts at their preferred heights. The fitter then sets the container to their
        // sum, replacing the initial 10, and b starts right where a ends.
        group.childForceExpandHeight = false;
        container.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Add<Text>(container, "a", Vector2.One);
        var b = Add<Text>(container, "b", Vector2.One);
        a.text = "one";
        b.text = "two\nlines";

        Host.RunFrames(1);

        Assert.Equal(a.preferredHeight + b.preferredHeight, container.rect.height, 2);
        Assert.Equal(200, b.rectTransform.rect.width);
        Assert.Equal(a.preferredHeight, FromTopLeft(b.rectTransform).Y, 2);
    }

    [Fact]
    public void A_layout_rebuilds_only_when_a_child_or_setting_changed()
    {
        var container = Add<RectTransform>(ScreenCanvas(), "row", new Vector2(300, 40));
        var group = container.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = false;
        var children = Children(container, 2, new Vector2(50, 20));
        var label = Add<Text>(container, "label", new Vector2(50, 20));
        group.childControlWidth = true;

        Host.RunFrames(3);
        // All the setup above is gathered into one build, and the frames after it add none.
        Assert.Equal(1, group.layoutBuilds);

        // The changes run in this order on the same row, each on what the earlier ones left:
        // children[0] is destroyed, children[1] deactivated, and label stays active to the end for
        // the later entries.
        var changes = new (string what, Action change)[]
        {
            ("a child added", () => Add<RectTransform>(container, "more", new Vector2(30, 20))),
            ("a child removed", () => Objects.DestroyImmediate(children[0].sceneObject)),
            ("a child deactivated", () => children[1].sceneObject.SetActive(false)),
            ("a child resized", () => label.rectTransform.sizeDelta = new Vector2(80, 20)),
            ("a child's preferred size", () => label.text = "longer text"),
            ("a child's text disabled", () => label.enabled = false),
            ("a layout element added", () => label.sceneObject.AddComponent<LayoutElement>().preferredWidth = 70),
            ("a setting", () => group.spacing = 4),
            ("the group resized", () => container.sizeDelta = new Vector2(400, 40)),
        };
        var builds = group.layoutBuilds;
        foreach (var (what, change) in changes)
        {
            change();
            // Two frames, so that a build which set off another one would show as 2 instead of 1.
            Host.RunFrames(2);
            Assert.True(group.layoutBuilds == builds + 1, $"{what}: {group.layoutBuilds - builds} rebuilds");
            builds = group.layoutBuilds;
        }
        label.color = new Color(1, 0, 0, 1);
        Host.RunFrames(2);
        Assert.Equal(builds, group.layoutBuilds);
    }
}
