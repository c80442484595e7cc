using Client.Core;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Render;
using Client.Tests.Ui;
using Client.UI;
using Client.UI.Editor;
using Engine;
using vantor.sandbox.binding;

namespace Client.Tests.Host.Editor;

/// <summary>
/// The stand-in engine's editor world, as an editor start loads it: the client in UI-editor mode over a screen UI
/// and a surface UI, the drags the world applies to its own values and sends back, and its log of what it received.
/// </summary>
public sealed unsafe class StandInEditorWorldTests : RenderTest, IDisposable
{
    private const int EditorWorld = 4;
    private const int F9 = 290;
    private readonly UiFactory _factory;

    public StandInEditorWorldTests()
    {
        // The editor parts are installed before the world loads, because loading puts the client
        // into UI-editor mode.
        UiEditor.Install(onlyPlayer: false);
        _factory = WorldManagers();
        ((delegate* unmanaged<void>)StandIn.Export("binding_test_clearEditorLog"))();
        Assert.Equal(0, ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(EditorWorld));
        GalleryWorld.Step(Headless, 2);
    }

    /// <summary>
    /// IDisposable is listed again on this class, so a call through the interface lands here; the
    /// base clean-up is called last. The key is released first, so that it is not still held when
    /// another test starts.
    /// </summary>
    void IDisposable.Dispose()
    {
        ((delegate* unmanaged<int, int, void>)StandIn.Export("binding_test_setKeyState"))(F9, 0);
        GalleryWorld.Unload(Headless);
        UiManager.curEditUiObjectChildren.Clear();
        UiEditorParts.Current = null;
        base.Dispose();
    }

    private SceneObject Widget(string name) => GalleryWorld.Widget(_factory, name);

    /// <summary>
    /// An empty log gives an empty array. Splitting an empty string would give one empty line
    /// instead.
    /// </summary>
    private static string[] EditorLog() =>
        StandIn.ReadText(StandIn.Export("binding_test_editorLog")) is { Length: > 0 } text ? text.Split('\n') : [];

    private static int IdOf(SceneObject widget) => widget.GetComponent<SandboxObjectManager>()!.getBindingObjectId();

    [Fact]
    public void The_editor_world_puts_the_client_into_UI_editor_mode_over_its_screen_UI_and_its_surface_UI()
    {
        // The logged texts are the failure message, so a failed load shows its cause.
        Assert.True(!Logged.Any(entry => entry.Level is LogLevel.Error), string.Join("\n", Logged.Select(entry => entry.Text)));
        Assert.True(UiEditorModes.IsUiEditorMode);
        foreach (var name in new[] { "Editor screen", "Title", "Caption", "Start", "Left box", "Right box", "Notice board", "Board text" })
            Assert.NotNull(Widget(name));
        Assert.Equal(RenderMode.WorldSpace, Widget("Notice board").transform.parent!.GetComponent<Canvas>()!.renderMode);
        Assert.Equal(["editing Editor screen (5 widgets)"], EditorLog());
    }

    [Fact]
    public void A_drag_result_becomes_the_widgets_own_values_and_comes_back_to_the_client()
    {
        var box = Widget("Left box");
        var component = box.GetComponent<SandboxObjectManager>()!.getBindingObject()!._sUiWidgetComponent!;

        // The last argument tells a drag still going on (false) from the drop (true), which the
        // log words as "dragged" and "dropped".
        component.applyClientDrag(-120, 35, 300, 180, 30, false);
        component.applyClientDrag(-100, 40, 320, 200, 45, true);
        // The engine holds the new values after the calls; a frame has to pass before they come
        // back to the RectTransform.
        GalleryWorld.Step(Headless, 1);

        var rect = box.GetComponent<RectTransform>()!;
        Assert.Equal(new System.Numerics.Vector2(-100, 40), rect.anchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(320, 200), rect.sizeDelta);
        // The first line, about the UI being edited, is skipped. The rotation is checked in the
        // log: 30, then 45.
        Assert.Equal(
        [
            "dragged Left box to (-120, 35) size 300 x 180 turned 30",
            "dropped Left box to (-100, 40) size 320 x 200 turned 45",
        ], EditorLog()[1..]);
    }

    /// <summary>
    /// The names in braces stand for object ids, which are known only once the world is loaded; the
    /// test fills them in.
    /// </summary>
    public static TheoryData<string[], string> Selections => new()
    {
        { ["Left box"], "selected Left box #{Left box}" },
        { ["Left box", "Start"], "selected Left box #{Left box}, Start #{Start}" },
        { [], "selected nothing" },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void Each_selection_the_client_sends_makes_a_line_of_the_log(string[] names, string line)
    {
        // The client sends an empty selection as the one id 0.
        var ids = names.Length == 0 ? [0] : names.Select(name => IdOf(Widget(name))).ToArray();
        // The array is pinned while the engine reads it through a raw pointer.
        fixed (int* selected = ids)
            ssClientApi._instance!.sendSelectUiObject(selected, ids.Length);

        // Replaces each {name} with that widget's id, so "#{Start}" becomes "#" and the number.
        var expected = names.Aggregate(line, (text, name) => text.Replace("{" + name + "}", IdOf(Widget(name)).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Assert.Equal(expected, EditorLog()[^1]);
    }

    [Fact]
    public void F9_moves_the_edit_to_the_surface_UI_and_back()
    {
        var setKey = (delegate* unmanaged<int, int, void>)StandIn.Export("binding_test_setKeyState");
        setKey(F9, 1);
        // The key is held for two frames, yet the log gains one line: the edit moves on the press,
        // not on each frame.
        GalleryWorld.Step(Headless, 2);
        setKey(F9, 0);
        // A frame with the key up is stepped, so that the next press counts as a new one.
        GalleryWorld.Step(Headless, 1);
        setKey(F9, 1);
        GalleryWorld.Step(Headless, 1);

        Assert.Equal(["editing Editor screen (5 widgets)", "editing Notice board (1 widgets)", "editing Editor screen (5 widgets)"], EditorLog());
        Assert.True(UiEditorModes.IsUiEditorMode);
    }
}
