using Client.Core;
using Client.Render;
using Engine;
using vantor.sandbox.binding;

namespace Client.UI.Editor;

/// <summary>
/// What the UI editor selects a widget or UI root panel by: a press selects it (Ctrl toggles it in a multiple
/// selection), its selected state tells the engine, and its offset is written back after a snap. Outside the
/// editor, with the world stopped, a left click on a widget of a UI root selects it in the engine's editor.
/// </summary>
public sealed class UiSelect : SandboxBehaviour, IPointerDownHandler
{
    /// <summary>Seconds a click outside the editor waits before it is reported.</summary>
    public const float ClickReportDelay = 0.1f;

    public bool isFreshed { get; set; }
    public int[] objectArray { get; } = [0];
    public bool pointerClicked { get; private set; }
    public float clickedTime { get; private set; }
    public bool m_isBoxSelectObject { get; private set; }

    /// <summary>The next assignment of <see cref="IsSelected"/> only tells the engine.</summary>
    public void setIsBoxSelect() => m_isBoxSelectObject = true;

    public bool IsSelected
    {
        get => UiSelectManager.Instance?.isSelectedObject(sceneObject) == true;
        set => SetSelected(value);
    }

    protected override void SandboxUpdate() => UiRenderLineManager.Instance?.drawImageCornerLine();

    protected override void SandboxLateUpdate()
    {
        if (!pointerClicked || Time.time - clickedTime <= ClickReportDelay || !OnRootCanvas || RuntimeValue.isRunning || UiEditorModes.IsUiEditorMode)
            return;
        objectArray[0] = sceneObject.GetComponent<SandboxObjectManager>()?.getBindingObjectId() ?? 0;
        unsafe
        {
            fixed (int* ids = objectArray)
                Required.Present(ssClientApi._instance, "The engine control interface (ssClientApi)").sendSelectUiObject(ids, 1);
        }
        pointerClicked = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsSelected)
            doSelect();
        else if (UiSelectManager.isCtrlPressed() && UiSelectManager.Instance is { IsMultiSelected: true })
            doUnSelect(true);
        if (OnRootCanvas && !RuntimeValue.isRunning && !UiEditorModes.IsUiEditorMode && eventData.button == PointerEventData.InputButton.Left)
        {
            pointerClicked = true;
            clickedTime = Time.time;
        }
    }

    /// <summary>Selects the widget from a press; outside the editor only widgets placed directly on a UI root's canvas take part.</summary>
    public void doSelect()
    {
        if (UiFactory.Instance?.SelectRectObject is not { } rect || (!UiEditorModes.IsUiEditorMode && !OnRootCanvas))
            return;
        if (EngineObject is not { } engine)
            return;
        if (!IsSelected)
            IsSelected = true;
        if (IsRootOrEditPanel(engine) || UiSelectManager.Drag(rect) is not { } drag)
            return;
        if (rect.GetComponent<Image>() is { } image)
            image.enabled = true;
        drag.enabled = true;
        if (rect.GetComponent<Selectable>() is { } selectable)
            selectable.enabled = true;
        if (rect.GetComponent<UiSelectLines>() is { } outline)
            outline.enabled = true;
        drag.guid = sceneObject.GetComponent<SandboxObjectManager>()!.objectGuid;
        drag.initializeMultiSelect();
    }

    public void doUnSelect(bool byPointer)
    {
        if (!UiEditorModes.IsUiEditorMode || Owner() is not { } owner)
            return;
        var link = owner.GetComponent<SandboxObjectManager>()!;
        if (!byPointer && UiFactory.Instance?.SelectRect is { } rect && UiSelectManager.Drag(rect)?.guid.Equals(link.objectGuid) == true)
        {
            if (!IsSelected)
                IsSelected = true;
            return;
        }
        link.getBindingObject()?._sUiBaseComponent?.api_onObjectSelected(false);
        UiSelectManager.Instance?.unselect(sceneObject);
        if (UiRenderLineManager.Instance is { } overlay)
        {
            overlay.hideAllLines();
            overlay.hideAllTexts();
        }
    }

    /// <summary>Writes the widget's offset to the engine after a snap, and refits the rectangle and the outline.</summary>
    public void setOffset(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (Owner() is not { } owner)
            return;
        var anchored = rect.anchoredPosition;
        owner.GetComponent<SandboxObjectManager>()!.getBindingObject()?._sUiWidgetComponent?.binding_setOffset(anchored.X, anchored.Y, 0);
        if (UiFactory.Instance?.SelectRect is { } selectRect)
            UiSelectManager.Drag(selectRect)?.initializeMultiSelect();
        GetComponent<UiSelectLines>()?.DrawLines();
    }

    private cObject? EngineObject => sceneObject.GetComponent<SandboxObjectManager>()?.getBindingObject();

    private bool OnRootCanvas => transform.parent?.GetComponent<UiWidgetPanel>() is not null;

    private void SetSelected(bool value)
    {
        if (!UiEditorModes.IsUiEditorMode || UiSelectManager.Instance is not { } manager || EngineObject is not { } engine
            || engine._sUiBaseComponent is not { } widgetBase)
            return;
        if (m_isBoxSelectObject)
        {
            widgetBase.api_onObjectSelected(value);
            m_isBoxSelectObject = false;
            return;
        }
        if (manager.isSelectedObject(sceneObject) == value)
            return;
        widgetBase.api_onObjectSelected(value);
        if (!value)
            manager.unselect(sceneObject);
        else if (IsRootOrEditPanel(engine))
        {
            manager.selectSceneObjects.Clear();
            UiSelectManager.ParkSelectRect(zeroGuid: true);
        }
        else if (UiSelectManager.isCtrlPressed())
            manager.multiSelect(sceneObject);
        else
            manager.select(sceneObject);
    }

    private static bool IsRootOrEditPanel(cObject engine) =>
        engine.type is eSandboxType.kType_cUiScreenUiObject or eSandboxType.kType_cUiSurfaceUiObject
        || (engine.type == eSandboxType.kType_cUiPanelObject && engine._sUiPanelComponent?.api_getIsEditPanel == true);

    /// <summary>The nearest object at or above the widget linked to an engine object.</summary>
    private SceneObject? Owner()
    {
        for (var up = transform; up is not null; up = up.parent)
        {
            if (up.GetComponent<SandboxObjectManager>() is not null)
                return up.sceneObject;
        }
        return null;
    }
}
