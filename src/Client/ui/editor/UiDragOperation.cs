using System.Numerics;
using Client.Core;
using Engine;
using Engine.Rendering;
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
/// selection made the edit target, carries the eight resize handles, and turns left-button drags into moves,
/// resizes and rotations of every selected widget, each written back to the engine at once.
/// </summary>
public sealed partial class UiDragOperation : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int MoveBit = 1;
    public const int ResizeBit = 2;
    public const int RotateBit = 4;
    public static readonly Vector2 AnchorMarkerSize = new(11, 11);

    private const int LeftShift = 304;
    private const int RightShift = 303;

    /// <summary>A resize is ignored for this many seconds after a snap resize of the alignment guides.</summary>
    public const float ResizePauseAfterSnap = 0.25f;

    public Texture2D? cursor_Move { get; private set; }
    public Texture2D? cursor_Rotate { get; private set; }
    public Texture2D? cursor_EW { get; private set; }
    public Texture2D? cursor_NS { get; private set; }
    public Texture2D? cursor_NESW { get; private set; }
    public Texture2D? cursor_NWSE { get; private set; }
    public float _aspectRatio { get; private set; } = 1f;
    public bool _isDraging { get; private set; }
    public MouseDragMode _moveMode { get; set; } = MouseDragMode.DragMove;
    public ResizeDirection _resizeDirection { get; set; } = ResizeDirection.Resize_None;
    public Vector3 localScale { get; set; } = new(1, 1, 0);
    public RectTransform? _tarRectTrans { get; private set; }
    public ResizeButton? _topLeft { get; private set; }
    public ResizeButton? _top { get; private set; }
    public ResizeButton? _topRight { get; private set; }
    public ResizeButton? _left { get; private set; }
    public ResizeButton? _right { get; private set; }
    public ResizeButton? _bottomLeft { get; private set; }
    public ResizeButton? _bottom { get; private set; }
    public ResizeButton? _bottomRight { get; private set; }
    public SceneObject? _anchorImage { get; private set; }
    public float _imageShowScale { get; set; } = 1f;
    public sGuid guid { get; set; }
    public bool _firstClick { get; private set; }
    public int _firstShiftClickDir { get; private set; } = -1;
    public bool _leftButtonClicked { get; private set; }
    public Vector3 _leftButtonLastRefreshPos { get; private set; }
    public bool _cursorInObject { get; private set; }
    public int _dragMode { get; private set; } = MoveBit | ResizeBit | RotateBit;

    public bool IsDraging => _isDraging;
    public bool IsMoving => _moveMode == MouseDragMode.DragMove && canMove;
    public bool IsResizing => _moveMode == MouseDragMode.DragResize && canResize;
    public bool IsRotating => _moveMode == MouseDragMode.DragRotate && canRotate;
    public bool canMove => (_dragMode & MoveBit) != 0;
    public bool canResize => (_dragMode & ResizeBit) != 0;
    public bool canRotate => (_dragMode & RotateBit) != 0;

    /// <summary>The eight handles in the order they are made: top-left, top, top-right, left, right, bottom-left, bottom, bottom-right; none before.</summary>
    public IReadOnlyList<ResizeButton> Handles => _handleSet;

    private ResizeButton[] _handleSet = [];

    public void setDragMode(int mode) => _dragMode = mode;

    public static bool handleClickCtrl() => EditorKeys.isCtrlPressed();

    public static bool handleClicikShift() => IsHeld(LeftShift) || IsHeld(RightShift);

    public void setSizeZero() => Rect.sizeDelta = Vector2.Zero;

    public void setGuidZero()
    {
        guid = default;
        _tarRectTrans = null;
    }

    /// <summary>In UI editor mode, fits the rectangle to the selection again.</summary>
    public void updateRect()
    {
        if (UiEditorModes.IsUiEditorMode)
            initializeMultiSelect();
    }

    /// <summary>
    /// Lays the rectangle over the selection's screen bounds, shown while anything is selected, and keeps the
    /// aspect ratio a Shift resize holds. A single scroll panel is moved and resized, never turned; the drag
    /// mode it sets stays through a later multiple selection until one other widget is selected alone.
    /// </summary>
    public void initializeMultiSelect()
    {
        _tarRectTrans = null;
        if (UiSelectManager.Instance is not { } selection)
            return;
        selection.updateMultiSelectBounds();
        updateSelectRect(selection);
        if (GetComponent<Selectable>() is { } selectable)
            EventSystem.SetSelectedGameObject(selectable.sceneObject);
        updateReszieDirection(0);
        if (_anchorImage?.GetComponent<Image>() is { } marker)
            marker.enabled = false;
        transform.SetAsFirstSibling();
        updateAnchorImage();
        if (selection.SelectedCount != 1)
            return;
        var widget = selection.selectSceneObjects[0];
        if (_anchorImage?.GetComponent<RectTransform>() is { } anchor && widget.GetComponent<RectTransform>() is { } widgetRect)
        {
            anchor.anchoredPosition = UiFactory.Instance?.getObjectScreenPos(widgetRect) ?? Vector2.Zero;
            _anchorImage.transform.localEulerAngles = new Vector3(0, 0, widget.transform.eulerAngles.Z);
        }
        if (widget.GetComponent<UiPanelRect>() is not null)
            _dragMode = MoveBit | ResizeBit;
        else
        {
            if (GetComponent<Image>() is { } image)
                image.color = new Color(0, 0, 0, 0);
            _dragMode = MoveBit | ResizeBit | RotateBit;
        }
    }

    /// <summary>The rectangle placed upright on the selection bounds, its pivot and anchors at its bottom-left.</summary>
    private void updateSelectRect(UiSelectManager selection)
    {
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
    }

    public void setButtonState(bool state)
    {
        foreach (var handle in _handleSet)
            handle._button.SetActive(state);
    }

    /// <summary>Forgets every handle's hover and what a drag would do.</summary>
    public void releaseButtonState()
    {
        foreach (var handle in _handleSet)
            handle.Hover._mouseInObject = false;
        _moveMode = MouseDragMode.DragNone;
        _resizeDirection = ResizeDirection.Resize_None;
    }

    /// <summary>The handle for a pivot on the grid 0, 0.5, 1: 1 (top-left) to 9 (bottom-right) in reading order; 0 for none.</summary>
    public static int getAnchor(RectTransform? rect) =>
        rect is null ? 0 : (int)(rect.pivot.X * 2) + 3 * (int)((rect.pivot.Y - 1) * -2) + 1;

    /// <summary>The pointer image of a resize direction; none outside the eight handles.</summary>
    public Texture2D? cursorFor(ResizeDirection direction) => direction switch
    {
        ResizeDirection.Resize_Left or ResizeDirection.Resize_Right => cursor_EW,
        ResizeDirection.Resize_BottomLeft or ResizeDirection.Resize_TopRight => cursor_NESW,
        ResizeDirection.Resize_Bottom or ResizeDirection.Resize_Top => cursor_NS,
        ResizeDirection.Resize_TopLeft or ResizeDirection.Resize_BottomRight => cursor_NWSE,
        _ => null,
    };

    /// <summary>
    /// The handles and the anchor marker are made as the component wakes, the rectangle collapsed; the factory
    /// hides it. Made at once rather than on the next tick, so a selection made before that tick stays shown.
    /// </summary>
    protected override void Awake()
    {
        createButton();
        createAnchorImage();
        setSizeZero();
    }

    protected override void OnEnable() => SandboxBehaviourManager.Instance.RegisterUpdate(DoUpdate);

    /// <summary>Collapsed and hidden at once, so a selection made later in the same frame is not undone.</summary>
    protected override void OnDisable()
    {
        SandboxBehaviourManager.Instance.UnregisterUpdate(DoUpdate);
        setSizeZero();
        if (Objects.IsAlive(_anchorImage))
            updateAnchorImage();
    }

    /// <summary>The frame step, ticked by the scheduler while the component is enabled and the rectangle shown.</summary>
    public void DoUpdate()
    {
        if (!Objects.IsAlive(this))
            return;
        if ((RuntimeValue.isRunning && !RuntimeValue.isSeparating) || !UiEditorModes.IsUiEditorMode)
        {
            sceneObject.SetActive(false);
            UiSelectManager.Instance?.ClearAllSelected();
        }
        if (UiEditorModes.IsUiEditorMode)
            updateDragState();
        ShowHandles();
        if (UiSelectManager.Instance is { IsMultiSelected: true } && GetComponent<Image>() is { } image)
            image.raycastTarget = !handleClickCtrl();
        if (UiFactory.Instance is { } factory)
            factory.CanResize = MathF.Abs(Time.time - factory.LastAlignLineUpdateTime) > ResizePauseAfterSnap;
        updateAnchorImage();
    }

    private void ShowHandles()
    {
        if (_bottom is null)
            createButton();
        setButtonState(true);
        var imageScale = new Vector3(_imageShowScale, _imageShowScale, 0);
        foreach (var handle in _handleSet)
            handle.setScale(localScale, imageScale);
    }

    private void updateDragState()
    {
        if (Input.GetMouseButtonUp(0))
        {
            if (_isDraging)
                WriteBackSelection(end: true);
            setDragState(false);
            Cursor.SetCursor(null, Vector2.Zero);
            _moveMode = MouseDragMode.DragNone;
        }
        if (_leftButtonClicked)
            doDragOperation();
        // A frame in which the button went up counts it held too: a release is never the start of a drag.
        else if (Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0) && _cursorInObject)
        {
            setDragState(true);
            doDragOperation();
        }
        if (!handleClicikShift())
            _firstShiftClickDir = -1;
    }

    private void setDragState(bool state)
    {
        _leftButtonClicked = _isDraging = state;
        _leftButtonLastRefreshPos = state ? Pointer : Vector3.Zero;
        if (!state)
            AlignLineManager.hideAllLine();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!UiEditorModes.IsUiEditorMode)
            return;
        if (GetComponent<Button>() is null)
            releaseButtonState();
        StartMoveWhenHeld();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (UiEditorModes.IsUiEditorMode)
            releaseButtonState();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!UiEditorModes.IsUiEditorMode)
            return;
        _cursorInObject = true;
        StartMoveWhenHeld();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (UiEditorModes.IsUiEditorMode)
            _cursorInObject = false;
    }

    /// <summary>Taken so the toolkit's drag does not reach the widgets and scroll views beneath.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    // A press let go within the same frame is a click, not a drag; and a press starts a move afresh when the drag
    // state outlived its release, as it does when the release came in a frame in which this object did not update.
    private void StartMoveWhenHeld()
    {
        if (!Input.GetMouseButton(0) || Input.GetMouseButtonUp(0) || !canMove)
            return;
        if (_leftButtonClicked && _moveMode != MouseDragMode.DragNone)
            return;
        setDragState(true);
        _firstClick = true;
        _moveMode = MouseDragMode.DragMove;
    }

    private static Vector3 Pointer => new(Input.mousePosition, 0);

    private static bool IsHeld(int key) => ssClientApi._instance?.getSandboxKeyState(key) is 1 or 2;

    private RectTransform Rect => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
}
