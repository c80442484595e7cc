using vantor.sandbox.binding;
using Client.UI;
using Client.Core;

namespace Client.Callbacks;

/// <summary>
/// Client widgets of engine UI objects, made under the UI object's registered engine parent or the UI
/// factory's default place. Screen and surface UI roots get a canvas node of their own under the panels root.
/// </summary>
public static class UiWidgets
{
    public static bool isUiWidget(cObject bindingObj) => UiObjectTypes.IsUiWidget(bindingObj.type);

    /// <summary>
    /// The widget of an engine UI object, built by the scene's UI factory under the node of its registered engine
    /// parent (the content of a parent scroll panel), or else under the default canvas; panels and roots default
    /// to the panels root.
    /// </summary>
    public static SceneObject Create(cObject bindingObj)
    {
        var factory = UiFactory.Instance ?? throw new InvalidOperationException("The scene has no UI factory to build UI objects.");
        var type = bindingObj.type;
        var defaultParent = type is eSandboxType.kType_cUiPanelObject or eSandboxType.kType_cUiPopupObject
            or eSandboxType.kType_cUiScreenUiObject or eSandboxType.kType_cUiSurfaceUiObject
            ? factory.PanelsRoot
            : factory.DefaultCanvs?.sceneObject;
        var parent = RenderObjectFactory.GetUiParentObject(bindingObj, defaultParent);
        if (parent?.GetComponent<UiPanelRect>() is { _panelObject: { } content })
            parent = content;
        return factory.createUi(parent, bindingObj);
    }
}
