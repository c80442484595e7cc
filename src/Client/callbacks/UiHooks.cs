/*
 * Applies the engine's UI changes to the client's scene nodes. Each request names objects by id,
 * looks them up in RenderBackend.Current, and does nothing for an id that is not found. UpdateUI
 * refreshes a widget by its engine type and then places it under its engine parent, while the tree
 * and sibling requests change only placement. The editor requests work on state shared through
 * UiFactory, UiManager and UiEditor, and skip what is absent, as in a player build.
 */
using vantor.sandbox.binding;
using Client.UI;
using Client.UI.Editor;
using Engine;
using Client.Render;
using Client.Core;

namespace Client.Callbacks;

/// <summary>The engine keeping the client's UI in step: refresh, re-parenting, sibling order, image sprites and average colours.</summary>
public static unsafe class UiHooks
{
    public static void UpdateUI(int objId, cObject? bindingObj)
    {
        if (bindingObj is null || !RenderBackend.Current.objects.TryGet(objId, out var node))
            return;
        // The content is refreshed before the selection rectangle is updated, so the rectangle
        // measures the new state.
        Refresh(node, bindingObj);
        // The selection rectangle follows what the engine changed (editor starts only: the player build has none).
        UiFactory.Instance?.SelectRect?.GetComponent<UiDragOperation>()?.updateRect();
        if (bindingObj._sTransform is not { } transform)
            return;
        // An engine parent with a render component settles the matter here: if its node is not
        // live or either object is not UI, the node stays where it is and is not moved to the
        // panels root.
        if (transform.parentObject?._sRenderComponent is { } parentRender)
        {
            var parentObj = transform.parentObject;
            if (RenderBackend.Current.TryGetLive(parentRender.platformId, out var parent) && UiWidgets.isUiWidget(bindingObj)
                && RenderObjectFactory.isUiObject(parentObj!))
                node.transform.SetParent(ContentOf(parent).transform, true);
            return;
        }
        if (UiWidgets.isUiWidget(bindingObj) && bindingObj._sUiWidgetComponent is not null && UiFactory.Instance?.PanelsRoot is { } panels)
        {
            // A widget without a rendered engine parent is parked under the panels root and
            // hidden, so it does not show outside any UI.
            node.transform.SetParent(panels.transform, true);
            node.SetActive(false);
        }
    }

    /// <summary>
    /// A parentObjId of -1 means no parent and selects the panels root.
    /// </summary>
    public static void UpdateUITree(int objId, int parentObjId)
    {
        if (!RenderBackend.Current.objects.TryGet(objId, out var node))
            return;
        // A node directly under a canvas is moved together with that canvas, since moving the node
        // alone would leave its canvas behind.
        var moved = node.transform.parent is { } canvas && canvas.GetComponent<Canvas>() is not null ? canvas.sceneObject : node;
        var panelsRoot = UiFactory.Instance?.PanelsRoot;
        SceneObject? newParent;
        if (parentObjId == -1)
            newParent = panelsRoot;
        else
        {
            var registered = RenderBackend.Current.objects.Get(parentObjId);
            // When the canvas is what moves, the requested parent is ignored and the panels root
            // is used, as it is for a parent that is no longer alive.
            newParent = !Objects.IsAlive(registered) || moved != node ? panelsRoot : registered;
        }
        moved.transform.SetParent(newParent?.transform, true);
        if (moved.GetComponent<SandboxObjectManager>()?.getBindingObject()?._sUiWidgetComponent is { } widget)
        {
            // Read after the re-parenting, because the local position depends on the new parent;
            // the engine is then told the offset the widget really has.
            var anchored = moved.transform.localPosition;
            widget.binding_setOffset(anchored.X, anchored.Y, 0f);
        }
    }

    /// <summary>Every UI node linked to an engine object takes its order; a joystick's own two children stay first.</summary>
    public static void UpdateSingleSibilingIndex(int platformId, int sibilingIndex)
    {
        if (!IsOrderedWidget(platformId, out var node))
            return;
        var underJoystick = node.transform.parent?.GetComponent<VariableJoystick>() is not null;
        node.transform.SetSiblingIndex(underJoystick ? sibilingIndex + VariableJoystick.OwnChildren : sibilingIndex);
    }

    /// <summary>Moves the listed widgets to the end of their parent's children in list order; skipped ids still count.</summary>
    public static void UpdateMutilSibilingIndex(int size, int* ids)
    {
        int? baseIndex = null;
        for (var i = 0; i < size; i++)
        {
            if (!IsOrderedWidget(ids[i], out var node))
                continue;
            // The base is worked out once, from the parent of the first accepted widget, so the
            // ids are taken to be siblings. With 5 children and 3 ids the base is 2 and the ids go
            // to 2, 3 and 4; if the first id is skipped, the second still goes to 3.
            baseIndex ??= (node.transform.parent?.childCount ?? 0) - size;
            node.transform.SetSiblingIndex(baseIndex.Value + i);
        }
    }

    public static void UpdateUiImage(int platformId)
    {
        if (!RenderBackend.Current.TryGetLive(platformId, out var node) || node.GetComponent<SandboxImage>() is not { } sandboxImage
            || node.GetComponent<Image>() is not { } image)
            return;
        // A sprite is created only when the texture differs from the one shown, so repeated
        // requests do not pile up new sprites. It covers the whole texture, with its pivot at the
        // centre.
        if (RenderBackend.Current.textures.Find(sandboxImage._textureID) is { } texture && image.sprite?.texture != texture)
            image.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f));
    }

    /// <summary>0xRRGGBBAA of the mean over pixels whose alpha is not 0; 0 for an unknown texture.</summary>
    public static int GetTextureAverageColor(int texId) =>
        RenderBackend.Current.textures.Find(texId) is { } texture ? PackRgba(TexturePixels.AverageColor(texture)) : 0;

    /// <summary>
    /// Red fills the top byte, so a red of about 0.51 or more makes the int negative: opaque red is
    /// 0xFF0000FF, which reads as -16776961. Callers must treat the result as bits, not as a
    /// quantity.
    /// </summary>
    public static int PackRgba(Color color) =>
        (Byte(color.r) << 24) | (Byte(color.g) << 16) | (Byte(color.b) << 8) | Byte(color.a);

    public static void UpdateCurEditUiDictionary(int size, int* ids)
    {
        // Cleared before the manager is checked, so without a selection manager the list ends up
        // empty rather than stale.
        UiManager.curEditUiObjectChildren.Clear();
        if (UiSelectManager.Instance is null)
            return;
        for (var i = 0; i < size; i++)
        {
            if (RenderBackend.Current.objects.TryGet(ids[i], out var node))
                UiManager.curEditUiObjectChildren.Add(node);
        }
    }

    /// <summary>Resets the zoom and offset of an edited screen or surface UI root.</summary>
    public static void UpdateEditUIObject(int objId)
    {
        if (!RenderBackend.Current.TryGetLive(objId, out var node) || node.GetComponent<UiSelect>() is null || UiFactory.Instance is not { } factory)
            return;
        var type = node.GetComponent<SandboxObjectManager>()?.getBindingObject()?.type;
        if (type is not (eSandboxType.kType_cUiScreenUiObject or eSandboxType.kType_cUiSurfaceUiObject))
            return;
        // The factory's stored zoom and offset are reset along with the panel's own position, so
        // that the two agree.
        factory.CurEditUiScale = 1f;
        factory.CurEditUiLocalPosition = System.Numerics.Vector2.Zero;
        if (node.GetComponent<RectTransform>() is { } panel)
            panel.anchoredPosition = System.Numerics.Vector2.Zero;
        UiEditor.EditCamera?.resetDistance(type == eSandboxType.kType_cUiSurfaceUiObject);
    }

    /// <summary>The edit camera flies to the canvas of the surface UI root under edit.</summary>
    public static void UpdateCurEditUi(int objId)
    {
        if (!RenderBackend.Current.TryGetLive(objId, out var node) || node.GetComponent<UiSelect>() is null
            || node.GetComponent<SandboxObjectManager>()?.getBindingObject()?.type != eSandboxType.kType_cUiSurfaceUiObject
            || node.transform.parent is not { } canvas)
            return;
        // The target is the node's parent, because a surface UI root sits under a canvas node of
        // its own.
        UiEditor.EditCamera?.setLookAtTarget(canvas);
    }

    /// <summary>
    /// Clamping first keeps the result within 0 to 255, so no channel spills into its neighbour
    /// when packed. The fraction is cut off, not rounded: 0.5 gives 127.
    /// </summary>
    private static int Byte(float channel) => (int)(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>
    /// The node may be used only when this returns true.
    /// </summary>
    private static bool IsOrderedWidget(int id, out SceneObject node) =>
        RenderBackend.Current.TryGetLive(id, out node) && node.GetComponent<SandboxObjectManager>() is not null;

    /// <summary>
    /// Children of a scroll panel belong under its content object; any other parent takes them
    /// directly.
    /// </summary>
    private static SceneObject ContentOf(SceneObject parent) => parent.GetComponent<UiPanelRect>() is { _panelObject: { } content } ? content : parent;

    private static void Refresh(SceneObject node, cObject bindingObj)
    {
        // A type without a case, or a button, image or text node lacking its component, is left as
        // it is.
        switch (bindingObj.type)
        {
            case eSandboxType.kType_cUiButtonObject when node.GetComponent<Button>() is { } button: UiManager.UpdateUiButtonObject(button, bindingObj, true); break;
            case eSandboxType.kType_cUiFigureObject: UiManager.UpdateUiFigureObject(node, bindingObj, true); break;
            case eSandboxType.kType_cUiImageObject when node.GetComponent<Image>() is { } image: UiManager.UpdateUiImageObject(image, bindingObj, true); break;
            case eSandboxType.kType_cUiInputFieldObject or eSandboxType.kType_cUiInputObject: UiManager.UpdateUiInputObject(node, bindingObj, true); break;
            case eSandboxType.kType_cUiJoystickObject: UiManager.UpdateUiJoystickObject(node, bindingObj); break;
            case eSandboxType.kType_cUiListObject: UiManager.UpdateUiListObject(node, bindingObj, true); break;
            case eSandboxType.kType_cUiPanelObject or eSandboxType.kType_cUiPopupObject: UiManager.UpdateUiPanelObject(node, bindingObj, true); break;
            case eSandboxType.kType_cUiScreenUiObject: UiManager.UpdateScreenGUI(node, bindingObj); break;
            case eSandboxType.kType_cUiSurfaceUiObject: UiManager.UpdateSurfaceGUI(node, bindingObj); break;
            case eSandboxType.kType_cUiTextObject when node.GetComponent<Text>() is { } text: UiManager.UpdateUiTextObject(text, bindingObj, true); break;
        }
    }
}
