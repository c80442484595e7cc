using vantor.sandbox.binding;
using Engine;

namespace Client.UI;

/// <summary>
/// Refreshes client widgets from their engine UI objects. Until the UI toolkit is built whole, a refresh
/// carries the widget's name and visibility; the kind-specific properties follow with it.
/// </summary>
public static class UiManager
{
    /// <summary>The client UI objects of the UI under edit.</summary>
    public static List<SceneObject> curEditUiObjectChildren { get; } = [];

    public static void UpdateUiButtonObject(SceneObject button, cObject bindingObj, bool normalUpdate) => UpdateWidget(button, bindingObj, normalUpdate);
    public static void UpdateUiFigureObject(SceneObject go, cObject bindingObj, bool normalUpdate) => UpdateWidget(go, bindingObj, normalUpdate);
    public static void UpdateUiListObject(SceneObject go, cObject bindingObj, bool normalUpdate) => UpdateWidget(go, bindingObj, normalUpdate);
    public static void UpdateUiInputObject(SceneObject go, cObject bindingObj, bool normalUpdate) => UpdateWidget(go, bindingObj, normalUpdate);
    public static void UpdateUiImageObject(SceneObject image, cObject bindingObj, bool normalUpdate) => UpdateWidget(image, bindingObj, normalUpdate);
    public static void UpdateUiTextObject(SceneObject text, cObject bindingObj, bool normalUpdate) => UpdateWidget(text, bindingObj, normalUpdate);
    public static void UpdateUiJoystickObject(SceneObject go, cObject bindingObj) => UpdateWidget(go, bindingObj, normalUpdate: false);

    public static void UpdateUiPanelObject(SceneObject panelGo, cObject bindingObj, bool normalUpdate)
    {
        ArgumentNullException.ThrowIfNull(panelGo);
        if (bindingObj._sUiWidgetComponent is { } widget)
            panelGo.SetActive(widget.api_getShowable);
    }

    public static void UpdateScreenGUI(SceneObject panelGo, cObject bindingObj) => ShowRoot(panelGo, bindingObj);

    public static void UpdateSurfaceGUI(SceneObject panelGo, cObject bindingObj) => ShowRoot(panelGo, bindingObj);

    private static void UpdateWidget(SceneObject node, cObject bindingObj, bool normalUpdate)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (bindingObj.name is { } name)
            node.name = name;
        if (bindingObj._sUiWidgetComponent is { } widget)
            node.SetActive(widget.api_getVisible);
    }

    /// <summary>A root's canvas node (its parent) shows or hides with the root's showable flag.</summary>
    private static void ShowRoot(SceneObject root, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (bindingObj._sUiWidgetComponent is { } widget && root.transform.parent is { } canvas)
            canvas.sceneObject.SetActive(widget.api_getShowable);
    }
}
