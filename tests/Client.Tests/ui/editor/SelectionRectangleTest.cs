using System.Numerics;
using Client.Tests.Effects;
using Client.UI.Editor;
using Engine;

namespace Client.Tests.Ui.Editor;

/// <summary>The edited UI in UI editor mode with the editor canvas shown, and the pointer driven over the selection rectangle.</summary>
public abstract class SelectionRectangleTest : EditorTest
{
    protected SelectionRectangleTest()
    {
        Call("changeToUIEditorMode", Args().Add(true));
        Tick();
    }

    protected UiDragOperation Drag => Factory.SelectRectObject!.GetComponent<UiDragOperation>()!;

    protected static string[] Drags() =>
        StandInWorld.Notifications().Where(n => n.StartsWith("sUiWidgetComponent::applyClientDrag", StringComparison.Ordinal)).ToArray();

    /// <summary>The values of the last drag the engine received: x, y, width, height, angle and the end flag.</summary>
    protected static float[] LastDrag()
    {
        var call = Drags()[^1];
        var args = call[(call.IndexOf('(', StringComparison.Ordinal) + 1)..^1].Split(',');
        return [.. args.Select(a => float.Parse(a, System.Globalization.CultureInfo.InvariantCulture))];
    }

    protected static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");

    protected void Pick(params Ui[] widgets)
    {
        widgets[0].Node.GetComponent<UiSelect>()!.doSelect();
        foreach (var more in widgets[1..])
            Selection.multiSelect(more.Node);
        Tick();
    }

    /// <summary>The pointer comes to rest over the point, as a hand's does, and then presses.</summary>
    protected void Press(Vector2 at)
    {
        MoveTo(at);
        Headless.input.PressMouseButton(0);
        Tick();
    }

    protected void MoveTo(Vector2 at)
    {
        Headless.input.mousePosition = at;
        Tick();
    }

    protected void Release()
    {
        Headless.input.ReleaseMouseButton(0);
        Tick();
    }

    protected static Vector2 At(Ui ui) => new(ui.Node.transform.position.X, ui.Node.transform.position.Y);
}
