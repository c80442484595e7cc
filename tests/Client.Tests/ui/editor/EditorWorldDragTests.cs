/*
 * Drives the UI editor through a loaded test world with simulated mouse and key input, then checks
 * the world's log against the widgets. The constructor installs the editor, builds the managers,
 * loads the world and steps it, so every test starts with its widgets in place. Input set on the
 * headless host takes effect when GalleryWorld.Step runs frames, so each test alternates between
 * setting input and stepping. The log, read back through exported native functions, shows what the
 * world received, while the RectTransform shows where the widget ended up. The editor state is
 * static, so Dispose has to clear it between tests.
 */
using System.Globalization;
using System.Numerics;
using Client.Core;
using Client.Tests.Binding;
using Client.Tests.Render;
using Client.UI;
using Client.UI.Editor;
using Engine;

namespace Client.Tests.Ui.Editor;

/// <summary>A drag in the stand-in engine's editor world, as a creator makes it: the world logs what it received and sends its values back.</summary>
public sealed unsafe class EditorWorldDragTests : RenderTest, IDisposable
{
    private const int EditorWorld = 4;
    private readonly UiFactory _factory;

    public EditorWorldDragTests()
    {
        UiEditor.Install(onlyPlayer: false);
        _factory = WorldManagers();
        // The host is a static slot holding a camera made for this test, which is why Dispose sets
        // it back to null.
        SandboxHost.Current = new EditorTest.EditCameraHost(Node("Edit Camera").AddComponent<Camera>());
        ((delegate* unmanaged<void>)StandIn.Export("binding_test_clearEditorLog"))();
        // The log is cleared before the load, so it holds only lines from this world onwards. A
        // result other than 0 stops every test here in the constructor.
        Assert.Equal(0, ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(EditorWorld));
        GalleryWorld.Step(Headless, 2);
    }

    void IDisposable.Dispose()
    {
        // The world is unloaded first, then the static editor state is emptied, and the base class
        // tears down last; anything left in these statics would reach the next test.
        GalleryWorld.Unload(Headless);
        SandboxHost.Current = null;
        UiManager.curEditUiObjectChildren.Clear();
        UiEditorParts.Current = null;
        base.Dispose();
    }

    /// <summary>
    /// Splitting an empty string would give one empty line, so empty or null text becomes an empty
    /// array instead.
    /// </summary>
    private static string[] EditorLog() =>
        StandIn.ReadText(StandIn.Export("binding_test_editorLog")) is { Length: > 0 } text ? text.Split('\n') : [];

    [Fact]
    public void Dragging_a_selected_widget_reaches_the_world_which_takes_the_dropped_values()
    {
        var box = GalleryWorld.Widget(_factory, "Left box");
        box.GetComponent<UiSelect>()!.doSelect();
        GalleryWorld.Step(Headless, 1);
        var rect = box.GetComponent<RectTransform>()!;
        // The centre is taken before any input, because the box moves during the drag and both
        // pointer positions are reckoned from this one point.
        var centre = AlignLineUtility.calcMultiSelectBounds([box]).center;
        var before = rect.anchoredPosition;

        Headless.input.mousePosition = centre;
        GalleryWorld.Step(Headless, 1);
        // The press gets a frame of its own at the starting point, so the move that follows is
        // seen as 30 units of travel with the button held.
        Headless.input.PressMouseButton(0);
        GalleryWorld.Step(Headless, 1);
        Headless.input.mousePosition = centre + new Vector2(30, 0);
        GalleryWorld.Step(Headless, 1);
        Headless.input.ReleaseMouseButton(0);
        // A second frame runs after the one that sees the release, before the log and the position
        // are read.
        GalleryWorld.Step(Headless, 2);

        var log = EditorLog();
        Assert.Contains(log, line => line.StartsWith("selected Left box", StringComparison.Ordinal));
        Assert.Contains(log, line => line.StartsWith("dragged Left box to", StringComparison.Ordinal));
        // Single fails on no match as well as on two, so one drag must end in exactly one drop
        // line.
        var dropped = Assert.Single(log, line => line.StartsWith("dropped Left box to", StringComparison.Ordinal));
        Assert.True(rect.anchoredPosition.X > before.X, $"the box should have moved right from {before}, is at {rect.anchoredPosition}; log:\n{string.Join('\n', log)}");
        // The pointer moved only along x, so the height must stay the same within 0.01.
        Assert.Equal(before.Y, rect.anchoredPosition.Y, 0.01f);
        // Cuts out the text between the brackets: "dropped Left box to (12.5, 40)" gives "12.5"
        // and "40". The parse is invariant, so a machine with a decimal comma reads the same
        // numbers.
        var at = dropped["dropped Left box to (".Length..dropped.IndexOf(')', StringComparison.Ordinal)].Split(", ");
        Assert.Equal(rect.anchoredPosition.X, float.Parse(at[0], CultureInfo.InvariantCulture), 0.01f);
        Assert.Equal(rect.anchoredPosition.Y, float.Parse(at[1], CultureInfo.InvariantCulture), 0.01f);
    }

    [Fact]
    public void A_widget_selected_by_a_click_within_one_frame_is_dragged_by_the_next_press()
    {
        var box = GalleryWorld.Widget(_factory, "Left box");
        var rect = box.GetComponent<RectTransform>()!;
        // Nothing is selected yet; the bounds are computed from the widget handed in and do not
        // depend on the selection.
        var centre = AlignLineUtility.calcMultiSelectBounds([box]).center;
        var before = rect.anchoredPosition;
        Headless.input.mousePosition = centre;
        GalleryWorld.Step(Headless, 1);

        // The press and the release of the selecting click reach the same frame.
        Headless.input.PressMouseButton(0);
        Headless.input.ReleaseMouseButton(0);
        GalleryWorld.Step(Headless, 2);
        // The pointer has not moved since the click, so this press lands on the box that the click
        // selected, and only now does a drag begin.
        Headless.input.PressMouseButton(0);
        GalleryWorld.Step(Headless, 1);
        Headless.input.mousePosition = centre + new Vector2(30, 0);
        GalleryWorld.Step(Headless, 1);
        Headless.input.ReleaseMouseButton(0);
        GalleryWorld.Step(Headless, 2);

        var log = EditorLog();
        Assert.Contains(log, line => line.StartsWith("selected Left box", StringComparison.Ordinal));
        Assert.True(rect.anchoredPosition.X > before.X, $"the box should have moved right from {before}, is at {rect.anchoredPosition}; log:\n{string.Join('\n', log)}");
    }

    [Fact]
    public void Switching_the_edited_root_drops_the_selection_made_in_the_one_before()
    {
        var box = GalleryWorld.Widget(_factory, "Left box");
        box.GetComponent<UiSelect>()!.doSelect();
        GalleryWorld.Step(Headless, 1);
        // Without this check the count of 0 at the end would also pass if the selection had never
        // been made.
        Assert.Equal(1, UiSelectManager.Instance!.SelectedCount);

        // The engine reads the key array the client's frame sends; F9 is key 290 in the platform's numbering.
        var setKeyState = (delegate* unmanaged<int, int, void>)StandIn.Export("binding_test_setKeyState");
        // The key stays down for two frames and is then let go with a frame to follow, so both the
        // press and the release are seen.
        setKeyState(290, 1);
        GalleryWorld.Step(Headless, 2);
        setKeyState(290, 0);
        GalleryWorld.Step(Headless, 1);

        var log = EditorLog();
        // This line proves that the edited root did change, so the empty selection below can be
        // put down to the switch.
        Assert.Contains(log, line => line.StartsWith("editing Notice board", StringComparison.Ordinal));
        Assert.Equal(0, UiSelectManager.Instance.SelectedCount);
        Assert.False(_factory.SelectRect!.activeSelf, $"the selection rectangle should be put away; log:\n{string.Join('\n', log)}");
    }
}
