using System.Numerics;
using Client.Core;
using vantor.sandbox.binding;

namespace Client.UI.Editor;

/// <summary>The handle being dragged, counter-clockwise round the rectangle from its top-left corner.</summary>
public enum ResizeDirection
{
    Resize_None = 0,
    Resize_TopLeft = 1,
    Resize_Left = 2,
    Resize_BottomLeft = 3,
    Resize_Bottom = 4,
    Resize_BottomRight = 5,
    Resize_Right = 6,
    Resize_TopRight = 7,
    Resize_Top = 8,
}

public enum MouseDragMode
{
    DragNone = 0,
    DragMove = 1,
    DragResize = 2,
    DragRotate = 3,
}

/// <summary>
/// The UI editor's selection rectangle: laid over the selected widgets, it holds the engine object the
/// selection made the edit target and what a drag on it does.
/// </summary>
public sealed class UiDragOperation : Behaviour
{
    private const int MoveBit = 1;
    private const int ResizeBit = 2;
    private const int RotateBit = 4;

    public float _aspectRatio { get; private set; } = 1f;
    public MouseDragMode _moveMode { get; set; } = MouseDragMode.DragMove;
    public ResizeDirection _resizeDirection { get; set; } = ResizeDirection.Resize_None;
    public sGuid guid { get; set; }
    public int _dragMode { get; private set; } = MoveBit | ResizeBit | RotateBit;

    public bool IsMoving => _moveMode == MouseDragMode.DragMove && (_dragMode & MoveBit) != 0;
    public bool IsResizing => _moveMode == MouseDragMode.DragResize && (_dragMode & ResizeBit) != 0;
    public bool IsRotating => _moveMode == MouseDragMode.DragRotate && (_dragMode & RotateBit) != 0;

    public void setDragMode(int mode) => _dragMode = mode;

    public void setSizeZero() => Rect.sizeDelta = Vector2.Zero;

    public void setGuidZero() => guid = default;

    /// <summary>In UI editor mode, fits the rectangle to the selection again.</summary>
    public void updateRect()
    {
        if (UiEditorModes.IsUiEditorMode)
            initializeMultiSelect();
    }

    /// <summary>
    /// Lays the rectangle over the selection's screen bounds, shown while anything is selected, and keeps the
    /// aspect ratio a Shift resize holds: of the bounds, or of the one selected widget when the bounds are flat.
    /// </summary>
    public void initializeMultiSelect()
    {
        if (UiSelectManager.Instance is not { } selection)
            return;
        selection.updateMultiSelectBounds();
        var bounds = selection.MultiSelectBounds;
        var rect = Rect;
        transform.localScale = Vector3.One;
        rect.pivot = Vector2.Zero;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        transform.localEulerAngles = Vector3.Zero;
        rect.sizeDelta = new Vector2(bounds.width, bounds.height);
        transform.position = new Vector3(bounds.x, bounds.y, 0);
        sceneObject.SetActive(selection.SelectedCount > 0);
        if (UiFactory.Instance?.IdeCanvasPanel is { } panel)
            transform.SetParent(panel.transform, true);
        var flat = !(bounds.width > 0 && bounds.height > 0);
        _aspectRatio = !flat ? bounds.width / bounds.height
            : selection.SelectedCount == 1 && selection.selectSceneObjects[0].GetComponent<SandboxRectTransform>() is { } mirror ? mirror.aspectRatio
            : 1f;
        if (selection.SelectedCount == 1)
            _dragMode = selection.selectSceneObjects[0].GetComponent<UiPanelRect>() is not null ? MoveBit | ResizeBit : MoveBit | ResizeBit | RotateBit;
    }

    private RectTransform Rect => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
}
