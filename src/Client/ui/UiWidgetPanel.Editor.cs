/*
 * Drives a canvas while the UI editor or the screen observe mode is on. SandboxUpdate reaches it
 * through DoUpdate, which runs the two mode updates first, then normalUpdate and updateCamera, and
 * last the Ctrl and Space handling, which is skipped while the world runs unless it is separating.
 * Middle-button drags arrive through the drag handlers and end in Pan, as Space does. The canvases
 * share zoom and pan through UiFactory: the edited root writes CurEditUiScale, panning and zooming
 * write CurEditUiLocalPosition, and later ticks read both back.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Core;

namespace Client.UI;

/// <summary>
/// The canvas in the UI editor and in the observe mode of screen UI: the root under edit is framed (a surface
/// root in front of the edit camera, a screen root inside a black surround), the other roots are tucked away,
/// and the creator pans the edited root with Space or the middle button and zooms it about the mouse with Ctrl
/// and the wheel. Every canvas not under edit takes the edited root's zoom and pan, so all screen roots share them.
/// </summary>
public sealed partial class UiWidgetPanel : IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string DragCursorPath = "Textures/Ui/cursor_drag";
    /// <summary>
    /// Falls between SurfaceOrder (10) and SurfaceOnTopOrder (20), so the edited surface draws over
    /// ordinary surfaces but under those kept on top.
    /// </summary>
    public const int EditedSurfaceOrder = 11;
    public const int ObservedScreenOrder = -2;
    public const float EditedSurfaceAlpha = 0.4f;

    private const int Space = 32;
    private const int LeftControl = 306;
    private const int RightControl = 305;
    private const int Released = 3;
    /// <summary>
    /// The scaled wheel axis is cut to an int, so 0.1 gives 50 steps while 0.001 gives 0.5, which
    /// counts as no movement.
    /// </summary>
    private const float WheelSteps = 500f;

    /// <summary>
    /// X and Y hold the mouse position of the zoom anchor; Z is a flag, 0 while an anchor is held
    /// and -1 once Ctrl is up.
    /// </summary>
    private Vector3 _rescaleStartPos;
    /// <summary>
    /// The scale at the last anchored zoom step; the next step is measured as the difference from
    /// it.
    /// </summary>
    private float _preScale = 1f;
    /// <summary>
    /// Set during a middle-button drag so that dealSpaceKey does not pan for the same mouse
    /// movement.
    /// </summary>
    private bool _isDraging;

    /// <summary>
    /// Refreshed on ticks without Space too, so the first held tick pans by one tick's movement and
    /// not by the distance since the last pan.
    /// </summary>
    public Vector3 lastHoldSpacePosition { get; private set; }

    /// <summary>Observing the screen UI shows the screen roots that are visible and outside an archetype's space.</summary>
    public void screenUiObserveModeUpdate()
    {
        if (!UiEditorModes.IsScreenUiObserveMode || guid.IsNone || getCanvasCObject()?.type != eSandboxType.kType_cUiScreenUiObject || panelObj is not { } panel)
            return;
        var shown = visible && !inArchetypeSpace;
        if (panel.activeSelf != shown)
            panel.SetActive(shown);
    }

    public void uiEditorModeUpdate()
    {
        if (!UiEditorModes.IsUiEditorMode || guid.IsNone || panelObj is not { } panel || getCanvasCObject() is not { } root || UiFactory.Instance is not { } factory)
            return;
        var image = panel.GetComponent<Image>();
        // While an object is being resized the panel's image stops taking pointer hits.
        if (image is not null)
            image.raycastTarget = !factory.isResizingObject();
        var panelRect = panel.GetComponent<RectTransform>()!;
        if (root._sUiSurfaceUiComponent is { } surface)
            EditSurface(surface, panel, panelRect, image, factory);
        else if (root._sUiScreenUiComponent is { } screen)
            EditScreen(screen, panel, panelRect, factory);
    }

    /// <summary>The black bars round the edited root panel inside the canvas; hidden bars keep one side of their size.</summary>
    public void setBlackBackground(bool show)
    {
        if (UiFactory.Instance is not { } factory || m_canvas is null)
            return;
        // uiStartPos and uiEndPos come from normalUpdate, which runs later in the tick, so the
        // bars follow the previous tick's panel. With a 1920 by 1080 canvas and a panel from (200,
        // 100) to (1720, 980), the top and bottom bars are 100 high and the side bars 200 wide.
        var size = m_canvas.rectTransform.rect.size;
        Strip(factory.TopImage, new Vector2(size.X, show ? size.Y - uiEndPos.Y : 0));
        Strip(factory.BottomImage, new Vector2(show ? size.X : 0, uiStartPos.Y));
        Strip(factory.LeftImage, new Vector2(uiStartPos.X, show ? size.Y : 0));
        Strip(factory.RightImage, new Vector2(show ? size.X - uiEndPos.X : 0, size.Y));
    }

    /// <summary>The zoom anchor is taken once per Ctrl hold, at the first wheel step.</summary>
    public void dealCtrlKey()
    {
        if (!IsHeld(LeftControl) && !IsHeld(RightControl))
        {
            _rescaleStartPos = _rescaleStartPos with { Z = -1 };
            return;
        }
        if ((int)(Input.GetAxis("Mouse ScrollWheel") * WheelSteps) != 0 && _rescaleStartPos.Z != 0)
            _rescaleStartPos = new Vector3(Input.mousePosition, 0);
    }

    /// <summary>The zoom step about the anchor: the panel moves so the point under the anchor stays put.</summary>
    public Vector3 getRescaleMovePos(float scale)
    {
        if (_rescaleStartPos.Z != 0 || scale == _preScale || panelObj is not { } panel || UiFactory.Instance is not { } factory)
            return Vector3.Zero;
        // With the anchor at (400, 300) and the scale going from 1 to 1.5, v is (200, 150) and
        // step (200, -150), so the panel moves by (-200, +150).
        var v = _rescaleStartPos * (scale - _preScale);
        var step = new Vector3(v.X, -v.Y, v.Z);
        panel.transform.localPosition -= step;
        // EditSurface puts the panel back to this stored position on each tick, so a move not
        // recorded here would be undone.
        factory.CurEditUiLocalPosition = panel.GetComponent<RectTransform>()!.anchoredPosition;
        _preScale = scale;
        return step;
    }

    public void dealSpaceKey()
    {
        var mouse = new Vector3(Input.mousePosition, 0);
        if (!_isDraging && UiEditorModes.IsUiEditorMode)
        {
            // Without a client instance the state is 0, which counts as Space not held.
            var state = ssClientApi._instance?.getSandboxKeyState(Space) ?? 0;
            if (state is 1 or 2)
            {
                if (getCanvasCObject() is null || panelObj is not { } panel)
                    return;
                DragCursor();
                Pan(panel, mouse - lastHoldSpacePosition, mouse);
            }
            else if (state == Released)
            {
                Cursor.SetCursor(null, Vector2.Zero);
                return;
            }
        }
        lastHoldSpacePosition = mouse;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!UiEditorModes.IsUiEditorMode || eventData.button != PointerEventData.InputButton.Middle
            || getCanvasCObject()?.type is not (eSandboxType.kType_cUiScreenUiObject or eSandboxType.kType_cUiSurfaceUiObject))
            return;
        _isDraging = true;
        DragCursor();
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if ((RuntimeValue.isRunning && !RuntimeValue.isSeparating) || eventData.button != PointerEventData.InputButton.Middle
            || getCanvasCObject() is null || panelObj is not { } panel)
            return;
        // Uses the event's own delta; the mouse position only keeps lastHoldSpacePosition current
        // for a surface root.
        Pan(panel, new Vector3(eventData.delta, 0), new Vector3(Input.mousePosition, 0));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (RuntimeValue.isRunning && !RuntimeValue.isSeparating)
            return;
        Cursor.SetCursor(null, Vector2.Zero);
        _isDraging = false;
    }

    /// <summary>A screen root's panel moves by the delta; a surface root stays and the edit camera moves the other way.</summary>
    private void Pan(SceneObject panel, Vector3 delta, Vector3 mouse)
    {
        var panelRect = panel.GetComponent<RectTransform>()!;
        if (isSurface)
        {
            // A delta of (10, -4) is passed on as (-10, 4). The panel then returns to zero, so the
            // shared position stored below is zero as well.
            UiEditorParts.Current?.CanvasPanned(transform, -new Vector2(delta.X, delta.Y));
            panelRect.anchoredPosition3D = Vector3.Zero;
            lastHoldSpacePosition = mouse;
        }
        else
            panel.transform.localPosition += delta;
        if (UiFactory.Instance is { } factory)
            factory.CurEditUiLocalPosition = panelRect.anchoredPosition;
    }

    private void EditSurface(sUiSurfaceUiComponent surface, SceneObject panel, RectTransform panelRect, Image? image, UiFactory factory)
    {
        var clip = GetComponent<RectMask>();
        if (surface.api_getIsCurEditUiRootChild)
        {
            if (getMainCamera() is not null)
            {
                m_canvas!.sortingOrder = EditedSurfaceOrder;
                m_canvas.enabled = true;
                var scale = surface.api_getScale;
                UiEditorParts.Current?.CanvasScaled(transform, scale);
                // Clipping is off only during the edit; the branch for roots not under edit turns
                // it on again.
                if (clip is not null)
                    clip.enabled = false;
                if (image is not null)
                    image.color = image.color with { a = EditedSurfaceAlpha };
                factory.CurEditUiScale = scale;
                setBlackBackground(false);
                if (panelRect.anchoredPosition != factory.CurEditUiLocalPosition)
                    panelRect.anchoredPosition = factory.CurEditUiLocalPosition;
            }
            factory.IsEditingScreenUi = false;
            return;
        }
        // A surface root not under edit takes no shared zoom or pan: its panel returns to the
        // origin at scale 1, with a transparent image.
        panelRect.anchoredPosition3D = Vector3.Zero;
        panel.transform.localScale = new Vector3(1, 1, 0);
        transform.localScale = new Vector3(SurfaceScale);
        if (image is not null)
            image.color = image.color with { a = 0 };
        if (clip is not null)
            clip.enabled = true;
    }

    private void EditScreen(sUiScreenUiComponent screen, SceneObject panel, RectTransform panelRect, UiFactory factory)
    {
        var scale = screen.api_getScale;
        var s = factory.getScreenScale();
        if (screen.api_getIsCurEditUiRootChild)
        {
            // The zoom is multiplied by the screen scale, so 1.5 at a screen scale of 0.5 gives
            // 0.75. CurEditUiScale keeps the bare 1.5, and the other screen roots multiply it
            // themselves.
            panel.transform.localScale = new Vector3(scale * s, scale * s, 0);
            factory.CurEditUiScale = scale;
            factory.IsEditingScreenUi = true;
            setBlackBackground(true);
        }
        else
        {
            panelRect.anchoredPosition3D = Vector3.Zero;
            if (factory.CurEditUiScale != panel.transform.localScale.X)
                panel.transform.localScale = new Vector3(factory.CurEditUiScale * s, factory.CurEditUiScale * s, 0);
            panel.SetActive(UiEditorModes.IsScreenUiObserveMode);
            m_canvas!.sortingOrder = UiEditorModes.IsScreenUiObserveMode ? ObservedScreenOrder : screen.api_getOrder;
            if (factory.CurEditUiLocalPosition != panelRect.anchoredPosition)
                panelRect.anchoredPosition = factory.CurEditUiLocalPosition;
        }
        // FollowRoot replaces this later in the tick when the screen scale is above 0: 1920 by
        // 1080 at 0.5 becomes 3840 by 2160.
        panelRect.sizeDelta = new Vector2(Screen.width, Screen.height);
    }

    private static void Strip(SceneObject? strip, Vector2 size)
    {
        // A missing strip, or one without a RectTransform, is skipped, so the surround may have
        // fewer than four bars.
        if (strip?.GetComponent<RectTransform>() is not { } rect)
            return;
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = size;
    }

    private static void DragCursor() => Cursor.SetCursor(BuiltinResources.Load<Texture2D>(DragCursorPath), Vector2.Zero);

    private static bool IsHeld(int key) => ssClientApi._instance?.getSandboxKeyState(key) is 1 or 2;
}
