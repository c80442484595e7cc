/*
 * Renders the editor's overlays in a real window and samples single pixels to see whether
 * outlines, handle markers and guides appear where they should. Each test switches to UI editor
 * mode, places widgets, selects them, draws the screen canvases over black and classifies pixels
 * by colour range. Ranges are used instead of exact colours. The window fixture is shared through
 * the collection, while each test brings its own headless host to it.
 */
using Client.UI.Editor;
using Engine;
using Engine.Backends.Raylib;

namespace Client.Tests.Ui.Editor;

/// <summary>The outlines of a multiple selection, and the handle markers of a single one, as the window draws them over the edited screen UI.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnOutlineTests : EditorTest
{
    private readonly WindowFixture _window;

    /// <summary>
    /// The base constructor has already set up the headless host when the window is told to use it.
    /// Without a display the window's renderer is left alone.
    /// </summary>
    public DrawnOutlineTests(WindowFixture window)
    {
        _window = window;
        if (RaylibBackend.displayAvailable)
            window.UseWith(Headless, window.backend.renderer);
    }

    private static bool Outline(Color32 c) => c.b > 200 && c.r < 60 && c.g is > 60 and < 150;

    [DrawnFact]
    public void Both_selected_widgets_show_a_blue_outline_on_their_edges()
    {
        Call("changeToUIEditorMode", Args().Add(true));
        var a = Widget("a", 20, 20, 40, 30);
        var b = Widget("b", 90, 60, 40, 30);
        // Selecting has to wait until both widgets exist, since making the second one empties the
        // selection.
        Selection.multiSelect(a.Node);
        Selection.multiSelect(b.Node);
        Tick(2);

        var frame = _window.DrawScreenCanvasesOver(new Color(0, 0, 0, 1), WindowFixture.Width, WindowFixture.Height);
        // The frame is stored row by row, and row y matches screen y, so widget coordinates can be
        // used directly: a's top edge is at 20 + 30 = 50.
        Color32 At(int x, int y) => frame[y * WindowFixture.Width + x];

        Assert.True(Outline(At(20, 35)), $"a's left edge should be outlined, is {At(20, 35)}");
        Assert.True(Outline(At(40, 50)), $"a's top edge should be outlined, is {At(40, 50)}");
        Assert.True(Outline(At(130, 75)), $"b's right edge should be outlined, is {At(130, 75)}");
        Assert.False(Outline(At(40, 35)), $"a's middle is the widget's own, is {At(40, 35)}");
        Assert.False(Outline(At(75, 10)), $"empty space stays clear, is {At(75, 10)}");
    }

    private static bool Marker(Color32 c) => c is { r: > 200, g: > 200, b: > 200 };

    [DrawnFact]
    public void A_selected_widget_shows_a_marker_on_each_corner_and_edge_middle()
    {
        Call("changeToUIEditorMode", Args().Add(true));
        Tick();
        var widget = Widget("framed", 40, 30, 80, 50);
        widget.Node.GetComponent<UiSelect>()!.doSelect();
        Tick(2);

        var frame = _window.DrawScreenCanvasesOver(new Color(0, 0, 0, 1), WindowFixture.Width, WindowFixture.Height);
        Color32 At(int x, int y) => frame[y * WindowFixture.Width + x];

        // just outside the widget, where only a marker can be white
        (int x, int y)[] outside = [(38, 28), (80, 28), (122, 28), (38, 55), (122, 55), (38, 82), (80, 82), (122, 82)];
        foreach (var (x, y) in outside)
            Assert.True(Marker(At(x, y)), $"a marker should cover ({x}, {y}), is {At(x, y)}");
        Assert.False(Marker(At(20, 55)), $"empty space stays clear, is {At(20, 55)}");
    }

    private static bool Guide(Color32 c) => c is { r: > 200, g: > 150 and < 230, b: < 60 };

    [DrawnFact]
    public void A_widget_level_with_another_shows_the_orange_guide_along_their_shared_bottom()
    {
        Call("changeToUIEditorMode", Args().Add(true));
        Tick();
        var moved = Widget("moved", 20, 20, 40, 30);
        Widget("still", 90, 20, 40, 30);
        Selection.select(moved.Node);
        AlignLineManager.Instance.updateAlignLines(Selection.selectSceneObjects);

        var frame = _window.DrawScreenCanvasesOver(new Color(0, 0, 0, 1), WindowFixture.Width, WindowFixture.Height);
        Color32 At(int x, int y) => frame[y * WindowFixture.Width + x];

        Assert.True(Guide(At(75, 20)), $"the guide should run between the two widgets along y 20, is {At(75, 20)}");
        // The far widget ends at x 130 and the guide runs 10 pixels past it, so 135 still lies on
        // the line.
        Assert.True(Guide(At(135, 20)), $"the guide should run past the far widget's edge, is {At(135, 20)}");
        // Both widgets are 30 high, so their middles meet at y 35 and their tops at 50; y 40 lies
        // on none of the shared lines.
        Assert.False(Guide(At(75, 40)), $"above the shared edge stays clear, is {At(75, 40)}");
    }
}
