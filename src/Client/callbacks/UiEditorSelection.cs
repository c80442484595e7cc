using Client.Render;
using vantor.sandbox.binding;
using Client.UI;
using Client.UI.Editor;
using Client.Core;

namespace Client.Callbacks;

/// <summary>The engine editor's choices among UI objects: the selection, and the one object under edit.</summary>
public static class UiEditorSelection
{
    /// <summary>Selects a widget, alone or in addition; choosing a UI root empties the selection without telling the engine.</summary>
    public static void Select(nint ptr, int objId, bool multiSelect)
    {
        var target = RenderBackend.Current.objects.Get(objId);
        if (ptr == 0)
            return;
        var type = cObject.createInstance(ptr, false).type;
        if (!UiObjectTypes.IsUiObject(type))
            return;
        var manager = Required.Present(UiSelectManager.Instance, "The UI selection manager (UiSelectManager)");
        if (!UiObjectTypes.IsUiWidget(type))
        {
            manager.selectSceneObjects.Clear();
            UiEditorCanvas.SelectionRectangle(UiEditorCanvas.Factory).SetActive(false);
        }
        else if (multiSelect)
        {
            manager.multiSelect(target);
        }
        else
        {
            manager.selectSceneObjects.Clear();
            manager.select(target);
        }
    }

    /// <summary>Makes a UI object the one under edit and isolates it: the screen UI is hidden, and a panel's UI ancestors are shown without their other children.</summary>
    public static void EditOne(nint ptr, int objId)
    {
        if (!RenderBackend.Current.objects.TryGet(objId, out var edited) || ptr == 0)
            return;
        var editedObject = cObject.createInstance(ptr, false);
        UiEditorCanvas.Factory.EditUiObjId = objId;
        HideScreenUi();
        if (editedObject.type == eSandboxType.kType_cUiPanelObject)
        {
            ShowAncestorsAlone(editedObject);
            UiHooks.UpdateUI(objId, editedObject);
        }
        edited.SetActive(true);
        if (edited.GetComponent<RectMask>() is { } mask)
            mask.enabled = false;
    }

    /// <summary>Every screen UI root canvas, and every object directly under one, is hidden; surface UI stays.</summary>
    private static void HideScreenUi()
    {
        foreach (var (_, obj) in RenderBackend.Current.objects.entries.ToArray())
        {
            if (!Objects.IsAlive(obj))
                continue;
            var panel = obj.GetComponent<UiWidgetPanel>() ?? obj.transform.parent?.sceneObject.GetComponent<UiWidgetPanel>();
            if (panel?.getCanvasCObject()?.type == eSandboxType.kType_cUiScreenUiObject)
                obj.SetActive(false);
        }
    }

    /// <summary>The engine's parent links come from a user's world and may loop (a panel its own parent): each ancestor is visited once.</summary>
    private static void ShowAncestorsAlone(cObject panel)
    {
        var visited = new HashSet<nint> { panel.nativeInstance };
        for (var ancestor = panel._sTransform?.parentObject;
             ancestor is not null && UiObjectTypes.IsUiObject(ancestor.type) && visited.Add(ancestor.nativeInstance);
             ancestor = ancestor._sTransform?.parentObject)
        {
            if (ancestor._sRenderComponent is { } render
                && RenderBackend.Current.objects.TryGet(render.platformId, out var shown) && Objects.IsAlive(shown))
                ShowAlone(shown);
        }
    }

    private static void ShowAlone(SceneObject shown)
    {
        for (var i = 0; i < shown.transform.childCount; i++)
        {
            var child = shown.transform.GetChild(i).sceneObject;
            if (Objects.IsAlive(child))
                child.SetActive(false);
        }
        shown.SetActive(true);
    }
}
