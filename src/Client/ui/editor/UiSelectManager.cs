using System.Numerics;
using Client.Core;
using Client.Render;
using Engine;
using vantor.sandbox.binding;

namespace Client.UI.Editor;

/// <summary>
/// The UI editor's selection: the selected widgets in selection order, each at most once. Every change is
/// reported to the engine as the render-object ids of the widgets still alive; the screen bounds of the
/// selection place the selection rectangle, and a box drag selects the edited UI's widgets it covers.
/// </summary>
public sealed class UiSelectManager : Behaviour
{
    private static readonly Func<SceneObject, int?> s_liveId = LiveId;
    private static UiSelectManager? _instance;

    public static UiSelectManager? Instance => Objects.IsAlive(_instance) ? _instance : null;

    /// <summary>The selected widgets, in selection order; the engine's control requests empty it directly.</summary>
    public List<SceneObject> selectSceneObjects { get; } = [];

    /// <summary>Screen bounds of the selection at the last refresh.</summary>
    public Rect MultiSelectBounds { get; private set; }

    /// <summary>Called after every dirty pass when set.</summary>
    public Action? selectChangeAction { get; set; }

    public bool AlwaysUpdateSelectBounds { get; set; }

    /// <summary>The selection changed since the last dirty pass.</summary>
    public bool bDirty { get; set; }

    public bool showBoxSelectLines { get; set; }

    public int SelectedCount => selectSceneObjects.Count;

    public bool IsMultiSelected => SelectedCount > 1;

    protected override void Awake()
    {
        if (Objects.IsAlive(_instance) && _instance != this)
            Log.Error("Duplicate UiSelectManager Singleton");
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    public static bool isCtrlPressed() => EditorKeys.isCtrlPressed();

    public bool isSelectedObject(SceneObject obj) => selectSceneObjects.Contains(obj);

    /// <summary>Makes the object the only one selected; nothing when it is selected already.</summary>
    public void select(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (selectSceneObjects.Contains(obj))
            return;
        selectSceneObjects.Clear();
        Log.Info("select " + obj.name);
        selectSceneObjects.Add(obj);
        if (UiFactory.Instance?.SelectRect is { } rect && rect.transform.parent is { } parent && parent != obj.transform)
            Drag(rect)?.initializeMultiSelect();
        bDirty = true;
        sendSelectionToSandbox();
    }

    /// <summary>Adds the object, or takes it out when it is in already.</summary>
    public void multiSelect(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!selectSceneObjects.Remove(obj))
            selectSceneObjects.Add(obj);
        sendSelectionToSandbox();
        bDirty = true;
    }

    public void unselect(SceneObject obj)
    {
        if (selectSceneObjects.Remove(obj))
            bDirty = true;
        sendSelectionToSandbox();
    }

    /// <summary>Empties the selection, parks the selection rectangle collapsed and hidden, and reports the empty selection.</summary>
    public void ClearAllSelected()
    {
        selectSceneObjects.Clear();
        ParkSelectRect(zeroGuid: false);
        sendSelectionToSandbox();
    }

    /// <summary>The selection as render-object ids in selection order; an empty one goes as the one id 0 with the count 1.</summary>
    public unsafe void sendSelectionToSandbox()
    {
        var message = SelectionMessage.Encode(selectSceneObjects, s_liveId);
        fixed (int* ids = message.Ids)
            Required.Present(ssClientApi._instance, "The engine control interface (ssClientApi)").sendSelectUiObject(ids, message.Count);
    }

    private static int? LiveId(SceneObject obj) => Objects.IsAlive(obj) ? RenderBackend.Current.objects.IdOf(obj) : null;

    /// <summary>Stores new bounds of the selection and fits the selection rectangle to them.</summary>
    public void updateMultiSelectBounds()
    {
        var bounds = AlignLineUtility.calcMultiSelectBounds(selectSceneObjects);
        if (bounds == MultiSelectBounds)
            return;
        MultiSelectBounds = bounds;
        if (UiFactory.Instance?.SelectRect is { } rect)
            Drag(rect)?.initializeMultiSelect();
    }

    /// <summary>Refreshes the bounds, tints the edited UI's widgets for debugging and tells whoever listens.</summary>
    public void dirtySelects()
    {
        updateMultiSelectBounds();
        foreach (var widget in UiManager.curEditUiObjectChildren)
            AlignLineUtility.setUiDebugColor(widget, isSelectedObject(widget) ? AlignLineUtility.SelectedDebugColor : AlignLineUtility.UnselectedDebugColor);
        selectChangeAction?.Invoke();
    }

    public void refreshObject()
    {
        foreach (var obj in selectSceneObjects)
        {
            if (Objects.IsAlive(obj) && obj.GetComponent<UiSelect>() is { } select)
                select.isFreshed = false;
        }
    }

    /// <summary>A press that misses every selected widget clears the selection, unless a handle is resizing it.</summary>
    public void checkIsSelectAnyOne(float x, float y)
    {
        if (SelectedCount == 0)
            return;
        var point = new Vector2(x, y);
        foreach (var obj in selectSceneObjects)
        {
            if (Objects.IsAlive(obj) && obj.GetComponent<RectTransform>() is { } rect
                && RectTransformUtility.RectangleContainsScreenPoint(rect, point, UiFactory.getParentCanvas(rect)?.worldCamera))
                return;
        }
        var factory = UiFactory.Instance;
        if ((factory?.SelectRect is { } selectRect && Drag(selectRect)?.IsResizing == true) || factory?.isResizingObject() == true)
            return;
        ClearAllSelected();
        bDirty = true;
    }

    /// <summary>
    /// Box selection over the edited UI's widgets: a widget whose four bounds corners all lie in the box joins
    /// the selection, a selected one that leaves it is dropped; the selection is reported once afterwards.
    /// </summary>
    public void updateBoxSelect(Rect rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var widget in UiManager.curEditUiObjectChildren)
        {
            if (!Objects.IsAlive(widget) || widget.GetComponent<RectTransform>() is not { } widgetRect)
                continue;
            AlignLineUtility.getScreenBounds(widgetRect, corners);
            var inside = containUi(rect, corners, all: true);
            var listed = isSelectedObject(widget);
            if (inside && !listed)
            {
                TellEngine(widget, true);
                Log.Info("box select " + widget.name);
                selectSceneObjects.Add(widget);
                bDirty = true;
            }
            else if (listed && !inside)
            {
                TellEngine(widget, false);
                Log.Info("box deselect " + widget.name);
                selectSceneObjects.Remove(widget);
                bDirty = true;
            }
        }
        sendSelectionToSandbox();
    }

    public static bool containUi(Rect rect, UiScreenInfo info, bool all) => containUi(rect, info.FourBoundsCorners, all);

    /// <summary>All four corners (or, without <paramref name="all"/>, any one) lie in the box, its far edges excluded.</summary>
    public static bool containUi(Rect rect, ReadOnlySpan<Vector3> corners, bool all)
    {
        var count = 0;
        foreach (var c in corners)
        {
            if (c.X >= rect.x && c.X < rect.x + rect.width && c.Y >= rect.y && c.Y < rect.y + rect.height)
                count++;
        }
        return all ? count == 4 : count > 0;
    }

    protected override void Update()
    {
        if (AlwaysUpdateSelectBounds)
            updateMultiSelectBounds();
        if (bDirty)
        {
            dirtySelects();
            bDirty = false;
        }
        if (UiEditorModes.IsUiEditorMode)
            return;
        if (SelectedCount > 0)
            ClearAllSelected();
        if (UiRenderLineManager.Instance is { } overlay)
        {
            overlay.hideAllCornerLines();
            overlay.hideAllLines();
        }
    }

    /// <summary>The selection rectangle back under the default panel, collapsed and hidden.</summary>
    internal static void ParkSelectRect(bool zeroGuid)
    {
        if (UiFactory.Instance is not { SelectRect: { } rect } factory)
            return;
        rect.transform.SetParent(factory.DefaultPanel?.transform, true);
        if (Drag(rect) is { } drag)
        {
            if (zeroGuid)
                drag.setGuidZero();
            drag.setSizeZero();
        }
        rect.SetActive(false);
    }

    internal static UiDragOperation? Drag(SceneObject selectRect) => selectRect.GetComponent<UiDragOperation>();

    private static void TellEngine(SceneObject widget, bool selected) =>
        widget.GetComponent<SandboxObjectManager>()?.getBindingObject()?._sUiBaseComponent?.api_onObjectSelected(selected);
}
