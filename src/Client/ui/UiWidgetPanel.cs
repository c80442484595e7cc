using vantor.sandbox.binding;
using Engine;

namespace Client.UI;

/// <summary>The canvas of a screen or surface UI root: it stores the root's engine GUID.</summary>
public sealed class UiWidgetPanel : Behaviour
{
    public sGuid rootGuid { get; set; }

    /// <summary>The engine object of the UI root this canvas shows; null when no GUID is stored or the engine no longer has it.</summary>
    public cObject? getCanvasCObject()
    {
        if (rootGuid.IsNone)
            return null;
        return sBindingApi.instance?.bindingSandbox?.findObject(rootGuid);
    }

    public void clearCanvas() => Objects.Destroy(sceneObject);
}
