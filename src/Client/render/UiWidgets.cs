/*
 * Builds the scene nodes that stand for engine UI objects, choosing components and parent from the
 * object's type. Create is the entry point: screen and surface roots branch off to CreateRoot,
 * while other types get a parent first, then a node from NewWidget, then the parts their type
 * needs. A panel or popup holds its children in a separate content node, which Create looks for
 * when it attaches a later widget to that parent.
 */
using vantor.sandbox.binding;
using Client.UI;
using Engine;

namespace Client.Render;

/// <summary>
/// Client widgets of engine UI objects, made under the UI object's registered engine parent or the UI
/// factory's default place. Screen and surface UI roots get a canvas node of their own under the panels root.
/// </summary>
public static class UiWidgets
{
    public static bool isUiWidget(cObject bindingObj) => IsWidgetType(bindingObj.type);

    public static bool isUiPanel(cObject bindingObj) => bindingObj.type == eSandboxType.kType_cUiPanelObject;

    /// <summary>
    /// "and" binds tighter than "or", so this is the button-to-popup range plus text on its own.
    /// The range follows the enum's numeric order: a type inserted between those two counts as a
    /// widget too.
    /// </summary>
    public static bool IsWidgetType(eSandboxType type) =>
        type is >= eSandboxType.kType_cUiButtonObject and <= eSandboxType.kType_cUiPopupObject or eSandboxType.kType_cUiTextObject;

    public static SceneObject Create(cObject bindingObj)
    {
        var factory = UiFactory.Instance ?? throw new InvalidOperationException("The scene has no UI factory to build UI objects.");
        var type = bindingObj.type;
        // Roots leave before any parent lookup, so a registered parent has no effect on them.
        if (type is eSandboxType.kType_cUiScreenUiObject or eSandboxType.kType_cUiSurfaceUiObject)
            return CreateRoot(factory, bindingObj);
        // Panels default to the panels root, other types to the default canvas, or to null when
        // there is no such canvas.
        var defaultParent = type == eSandboxType.kType_cUiPanelObject ? factory.PanelsRoot : factory.DefaultCanvs?.sceneObject;
        var parent = RenderObjectFactory.GetUiParentObject(bindingObj, defaultParent);
        // Children of a panel or popup go into its content node, not beside it.
        if (parent?.GetComponent<UiPanelRect>() is { _panelObject: { } content })
            parent = content;
        var node = NewWidget(bindingObj);
        if (type is eSandboxType.kType_cUiPanelObject or eSandboxType.kType_cUiPopupObject)
            AddContent(node);
        if (type == eSandboxType.kType_cUiJoystickObject)
            AddJoystickParts(node);
        if (type is eSandboxType.kType_cUiImageObject or eSandboxType.kType_cUiButtonObject)
        {
            node.AddComponent<SandboxImage>();
            node.AddComponent<Image>();
        }
        // With neither a registered nor a default parent, the node is still returned, unparented.
        if (parent is not null)
            node.transform.SetParent(parent.transform, false);
        return node;
    }

    private static SceneObject CreateRoot(UiFactory factory, cObject bindingObj)
    {
        // An object named "Hud" yields "Hud_canvas" holding "Hud"; a null name yields "_canvas"
        // holding an unnamed node. The inner node is returned, so callers reach the canvas through
        // its parent.
        var canvas = new SceneObject((bindingObj.name ?? "") + "_canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiWidgetPanel>().rootGuid = bindingObj.guid;
        if (factory.PanelsRoot is { } panelsRoot)
            canvas.transform.SetParent(panelsRoot.transform, false);
        var root = NewWidget(bindingObj);
        root.transform.SetParent(canvas.transform, false);
        return root;
    }

    private static SceneObject NewWidget(cObject bindingObj)
    {
        var node = new SceneObject(bindingObj.name ?? "");
        node.layer = Layers.UI;
        node.AddComponent<RectTransform>();
        // The selection component is left out in player-only mode.
        if (!Host.Setting.OnlyPlayer)
            node.AddComponent<UiSelect>();
        return node;
    }

    private static void AddContent(SceneObject panel)
    {
        var content = new SceneObject("Content");
        content.transform.SetParent(panel.transform, false);
        // Storing the content node here is what lets Create redirect children into it.
        panel.AddComponent<UiPanelRect>()._panelObject = content;
    }

    private static void AddJoystickParts(SceneObject joystick)
    {
        joystick.AddComponent<VariableJoystick>();
        new SceneObject("Background").transform.SetParent(joystick.transform, false);
        new SceneObject("WorkingArea").transform.SetParent(joystick.transform, false);
    }
}
