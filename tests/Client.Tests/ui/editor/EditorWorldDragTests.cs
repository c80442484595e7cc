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
        SandboxHost.Current = new EditorTest.EditCameraHost(Node("Edit Camera").AddComponent<Camera>());
        ((delegate* unmanaged<void>)StandIn.Export("binding_test_clearEditorLog"))();
        Assert.Equal(0, ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(EditorWorld));
        GalleryWorld.Step(Headless, 2);
    }

    void IDisposable.Dispose()
    {
        GalleryWorld.Unload(Headless);
        SandboxHost.Current = null;
        UiManager.curEditUiObjectChildren.Clear();
        UiEditorParts.Current = null;
        base.Dispose();
    }

    private static string[] EditorLog() =>
        StandIn.ReadText(StandIn.Export("binding_test_editorLog")) is { Length: > 0 } text ? text.Split('\n') : [];

    [Fact]
    public void Dragging_a_selected_widget_reaches_the_world_which_takes_the_dropped_values()
    {
        var box = GalleryWorld.Widget(_factory, "Left box");
        box.GetComponent<UiSelect>()!.doSelect();
        GalleryWorld.Step(Headless, 1);
        var rect = box.GetComponent<RectTransform>()!;
        var centre = AlignLineUtility.calcMultiSelectBounds([box]).center;
        var before = rect.anchoredPosition;

        Headless.input.mousePosition = centre;
        GalleryWorld.Step(Headless, 1);
        Headless.input.PressMouseButton(0);
        GalleryWorld.Step(Headless, 1);
        Headless.input.mousePosition = centre + new Vector2(30, 0);
        GalleryWorld.Step(Headless, 1);
        Headless.input.ReleaseMouseButton(0);
        GalleryWorld.Step(Headless, 2);

        var log = EditorLog();
        Assert.Contains(log, line => line.StartsWith("selected Left box", StringComparison.Ordinal));
        Assert.Contains(log, line => line.StartsWith("dragged Left box to", StringComparison.Ordinal));
        var dropped = Assert.Single(log, line => line.StartsWith("dropped Left box to", StringComparison.Ordinal));
        Assert.True(rect.anchoredPosition.X > before.X, $"the box should have moved right from {before}, is at {rect.anchoredPosition}; log:\n{string.Join('\n', log)}");
        Assert.Equal(before.Y, rect.anchoredPosition.Y, 0.01f);
        Assert.Contains(FormattableString.Invariant($"({rect.anchoredPosition.X:0.##}, {rect.anchoredPosition.Y:0.##})"), dropped, StringComparison.Ordinal);
    }
}
