/*
 * Checks how the engine's UI selection requests change the client's selection list, what is sent
 * back, and how the selection rectangle follows. Selection creates the managers and UiObject pairs
 * an engine object with a scene object registered under an id. Select then sends the request,
 * which finds the scene object through that id. The tests compare the list in UiSelectManager with
 * the calls recorded by StandInHost, because the two can differ on purpose, as when a UI root is
 * chosen.
 */
using Client.Render;
using vantor.sandbox.binding;
using Client.Tests.Binding;
using Client.UI;
using Client.UI.Editor;
using Engine;
using Client.Core;

namespace Client.Tests.Host.Control;

public class UiEditorSelectionTests : ControlTest
{
    private UiSelectManager Selection()
    {
        // The factory and its canvas are set up before the selection manager is made.
        var factory = Manager<UiFactory>();
        factory.DefaultCanvs = Node("EditorCanvas").AddComponent<Canvas>();
        return Manager<UiSelectManager>();
    }

    /// <summary>A scene object registered under the id for a new engine object of the type.</summary>
    private (nint Engine, SceneObject Scene) UiObject(int objId, eSandboxType type)
    {
        var scene = Node($"ui {objId}");
        // The callback receives an id, not a scene object, so without this entry the lookup would
        // fail with an error.
        RenderBackend.Current.objects.Register(objId, scene);
        return (StandIn.CreateObject(type), scene);
    }

    private static void Select(nint engine, int objId, bool multiSelect) =>
        Call("uiEditorModeSelectObj", Args().Add(engine).Add(objId).Add(multiSelect));

    private static SentCall[] SelectionsSent() => StandInHost.Sent("sendSelectUiObject");

    [Fact]
    public void Selecting_a_widget_alone_sends_exactly_that_widget()
    {
        var selection = Selection();
        var (button, _) = UiObject(4, eSandboxType.kType_cUiButtonObject);
        var (text, textNode) = UiObject(9, eSandboxType.kType_cUiTextObject);
        Select(button, 4, multiSelect: false);
        Select(text, 9, multiSelect: false);

        Assert.Equal([textNode], selection.selectSceneObjects);
        // The first argument is the number of ids and the rest are the ids. The second message
        // carries 9 alone, because a single selection replaces the earlier one.
        Assert.Equal([new SentCall("sendSelectUiObject", "1", "4"), new SentCall("sendSelectUiObject", "1", "9")], SelectionsSent());
        Assert.Contains((LogLevel.Information, "select ui 9"), Logged);
    }

    [Fact]
    public void Multiple_selection_toggles_and_an_emptied_selection_is_sent_as_one_zero()
    {
        var selection = Selection();
        var (first, _) = UiObject(4, eSandboxType.kType_cUiImageObject);
        var (second, _) = UiObject(6, eSandboxType.kType_cUiPanelObject);
        // The list goes 4, then 4 and 6, then 6, then empty. Each step is sent whole, and the
        // empty list goes out as count 1 with id 0.
        Select(first, 4, multiSelect: true);
        Select(second, 6, multiSelect: true);
        Select(first, 4, multiSelect: true);
        Select(second, 6, multiSelect: true);

        Assert.Empty(selection.selectSceneObjects);
        Assert.Equal(
            [["1", "4"], ["2", "4", "6"], ["1", "6"], ["1", "0"]],
            SelectionsSent().Select(call => call.Args));
    }

    [Fact]
    public void Choosing_a_UI_root_empties_the_selection_without_telling_the_engine()
    {
        var selection = Selection();
        var (button, _) = UiObject(4, eSandboxType.kType_cUiButtonObject);
        var (root, _) = UiObject(5, eSandboxType.kType_cUiScreenUiObject);
        Select(button, 4, multiSelect: false);
        // Drops the message sent for the button, so that the check below sees just what choosing
        // the root sends.
        StandInHost.ClearSent();

        Select(root, 5, multiSelect: false);

        Assert.Empty(selection.selectSceneObjects);
        Assert.Empty(SelectionsSent());
        // the player build has no selection rectangle to hide: that step fails after the list was emptied
        Assert.Contains("selection rectangle does not exist", Assert.Single(Errors()));
    }

    [Fact]
    public void An_id_the_table_lacks_fails_and_no_UI_object_is_ignored()
    {
        var selection = Selection();
        // The id is registered, so it is the object's type that makes the request do nothing,
        // without an error.
        var (plain, _) = UiObject(3, eSandboxType.kType_cObject);
        Select(plain, 3, multiSelect: false);
        Assert.Empty(Errors());

        // Here the type is a widget but id 77 was never registered. The lookup fails before the
        // list or the engine is touched.
        Select(StandIn.CreateObject(eSandboxType.kType_cUiButtonObject), 77, multiSelect: false);
        Assert.Contains("No render object has id 77", Assert.Single(Errors()));
        Assert.Empty(selection.selectSceneObjects);
        Assert.Empty(SelectionsSent());
    }

    [Fact]
    public void Editing_a_UI_object_that_is_no_panel_hides_the_screen_UI_and_shows_only_it()
    {
        var factory = Manager<UiFactory>();
        var guid = StandIn.NewGuid();
        // The engine's screen UI object and the client's panel share one guid, which ties the
        // canvas to a screen UI.
        StandIn.CreateObject(eSandboxType.kType_cUiScreenUiObject, guid, "screen");
        var canvas = Node("screen_canvas");
        canvas.AddComponent<UiWidgetPanel>().guid = guid;
        RenderBackend.Current.objects.Register(1, canvas);
        var widget = Node("widget");
        widget.transform.SetParent(canvas.transform, false);
        RenderBackend.Current.objects.Register(2, widget);
        var edited = Node("edited");
        var mask = edited.AddComponent<RectMask>();
        // Starts inactive, so that being active afterwards shows that the request switched it on.
        edited.SetActive(false);
        RenderBackend.Current.objects.Register(3, edited);

        Call("uiEditorModeSelectEditUi", Args().Add(StandIn.CreateObject(eSandboxType.kType_cUiTextObject)).Add(3));

        Assert.Empty(Errors());
        Assert.Equal(3, factory.EditUiObjId);
        Assert.False(canvas.activeSelf);
        Assert.False(widget.activeSelf);
        Assert.True(edited.activeSelf);
        // The edited object's own mask is switched off as well.
        Assert.False(mask.enabled);
    }

    [Fact]
    public void The_selection_rectangle_frames_the_selection_only_in_UI_editor_mode()
    {
        var selection = Selection();
        // Each widget is 20 x 20 around its position: the first covers 0 to 20 on both axes, the
        // second 40 to 60 across and 20 to 40 up. Together they span (0, 0) to (60, 40), the
        // rectangle expected at the end.
        foreach (var (x, y) in new[] { (10f, 10f), (50f, 30f) })
        {
            var widget = Node($"w{x}");
            widget.transform.position = new System.Numerics.Vector3(x, y, 0);
            widget.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(20, 20);
            selection.selectSceneObjects.Add(widget);
        }
        var drag = Node("SelectRect").AddComponent<UiDragOperation>();

        // Outside UI-editor mode the rectangle (made with its handles when the drag operation starts) frames nothing.
        drag.updateRect();
        // Passes if there is no RectTransform yet, or if there is one whose size is still zero.
        Assert.True(drag.GetComponent<RectTransform>() is not { } idle || idle.sizeDelta == System.Numerics.Vector2.Zero);

        // The same call now frames the widgets; the mode flag is the one thing changed between the
        // two updates.
        UiEditorModes.IsUiEditorMode = true;
        drag.updateRect();
        Assert.Equal(new Rect(0, 0, 60, 40), RectTransformUtility.ScreenBounds(drag.GetComponent<RectTransform>()!));
    }
}
