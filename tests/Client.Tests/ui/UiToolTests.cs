/*
 * Checks two UI helpers against small hand-built node trees. UiTool.GetUiRootWidgetCanvas climbs
 * from a transform's parent and answers with the topmost UiWidgetPanel, or null when there is
 * none. SandboxUiTransform stores plain layout values and writes them to its node only when
 * forceUpdate is called. Nodes come from the inherited Node, Screen and Make helpers, and parents
 * are set with worldPositionStays false, so local values stay as given.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.UI;

namespace Client.Tests.Ui;

/// <summary>The lookup of the widget canvas a UI object lives under, and the simple rectangle holder that applies itself.</summary>
public sealed class UiToolTests : UiTest
{
    /// <summary>
    /// The chain is top, middle, plain, leaf, with a panel on top, middle and leaf. Starting at
    /// leaf, the search must pass the nearer panel on middle and the bare node plain before it
    /// settles on top.
    /// </summary>
    [Fact]
    public void The_root_canvas_is_the_highest_widget_canvas_above_the_object_never_the_object_itself()
    {
        var top = Node("top");
        top.AddComponent<UiWidgetPanel>();
        var middle = Node("middle");
        middle.transform.SetParent(top.transform, false);
        middle.AddComponent<UiWidgetPanel>();
        var plain = Node("plain");
        plain.transform.SetParent(middle.transform, false);
        var leaf = Node("leaf");
        leaf.transform.SetParent(plain.transform, false);
        leaf.AddComponent<UiWidgetPanel>();

        Assert.Same(top.GetComponent<UiWidgetPanel>(), UiTool.GetUiRootWidgetCanvas(leaf.transform));
        Assert.Same(top.GetComponent<UiWidgetPanel>(), UiTool.GetUiRootWidgetCanvas(middle.transform));
        Assert.Null(UiTool.GetUiRootWidgetCanvas(top.transform)); // no parent
        Assert.Null(UiTool.GetUiRootWidgetCanvas(null));

        var loose = Node("loose");
        var under = Node("under");
        under.transform.SetParent(loose.transform, false);
        under.AddComponent<UiWidgetPanel>();
        Assert.Null(UiTool.GetUiRootWidgetCanvas(under.transform)); // only its own canvas, which is not looked at
    }

    [Fact]
    public void A_widget_of_a_screen_root_finds_the_canvas_of_that_root()
    {
        var screen = Screen();
        var button = Make(eSandboxType.kType_cUiButtonObject, eSandboxType.kType_sUiButtonComponent, parent: screen);

        var canvas = UiTool.GetUiRootWidgetCanvas(button.Node.transform);

        Assert.NotNull(canvas);
        Assert.Equal(screen.Guid, canvas.guid);
    }

    /// <summary>
    /// The parent is 200 by 100, so its bottom-left corner lies at (-100, -50) from its centre.
    /// Position (10, 20) is written while the anchors are still centred; moving both anchors to
    /// that corner afterwards keeps the anchored position, and the local position becomes (-100 +
    /// 10, -50 + 20) = (-90, -30). Writing the anchors before the position would give another
    /// result.
    /// </summary>
    [Fact]
    public void The_holder_applies_its_rectangle_in_order_so_the_anchors_set_last_carry_the_position_along()
    {
        var parent = Node("parent").AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(200, 100);
        var obj = Node("held");
        obj.transform.SetParent(parent.transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        var holder = obj.AddComponent<SandboxUiTransform>();
        holder.localPosition = new Vector3(10, 20, 0);
        holder.localRotation = new Vector3(0, 0, 30);
        holder.localScale = new Vector3(2, 2, 1);
        // The z of 99 must be dropped, since sizeDelta has only two axes.
        holder.size = new Vector3(40, 30, 99);
        holder.pivot = Vector2.Zero;
        holder.anchorMax = Vector2.Zero;
        holder.anchorMin = Vector2.Zero;

        holder.forceUpdate();

        // The position went in against the centred anchors; the later anchor change kept that anchored position.
        Assert.Equal(new Vector2(10, 20), rect.anchoredPosition);
        Assert.Equal(new Vector3(-90, -30, 0), obj.transform.localPosition);
        Assert.Equal(30, obj.transform.localEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), obj.transform.localScale);
        Assert.Equal(new Vector2(40, 30), rect.sizeDelta);
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero), (rect.pivot, rect.anchorMax, rect.anchorMin));
    }

    /// <summary>
    /// The holder's node has no RectTransform, so forceUpdate must return without falling back to
    /// the plain transform's position.
    /// </summary>
    [Fact]
    public void A_holder_without_a_rectangle_changes_nothing()
    {
        var obj = Node("no rect");
        var holder = obj.AddComponent<SandboxUiTransform>();
        holder.localPosition = new Vector3(5, 5, 5);

        holder.forceUpdate();

        Assert.Equal(Vector3.Zero, obj.transform.localPosition);
    }
}
