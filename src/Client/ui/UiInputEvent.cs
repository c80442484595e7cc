using System.Numerics;
using vantor.sandbox.binding;
using Client.Core;
using Client.Render;

namespace Client.UI;

/// <summary>
/// Turns the pointer's events on a widget into the engine's button, widget and input-field notifications, and
/// passes drags on to the scroll panel that holds the widget. Nothing is sent while the UI editor is on.
/// </summary>
public sealed class UiInputEvent : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private cObject? _sandboxObj;
    private Vector2 _lastMosuePoint;
    private bool _pointerIsDragging;
    private bool _pointerOutDuringDrag;
    private float _clickBeginTime;

    /// <summary>The pointer is over the widget, or has pressed it.</summary>
    public bool pointerInObject { get; private set; }

    protected override void OnEnable()
    {
        SandboxBehaviourManager.Instance.RegisterUpdate(DoUpdate);
        _lastMosuePoint = Input.mousePosition;
        pointerInObject = false;
        if (GetComponent<SandboxObjectManager>() is { } link)
            _sandboxObj = link.getBindingObject();
    }

    protected override void OnDisable()
    {
        SandboxBehaviourManager.Instance.UnregisterUpdate(DoUpdate);
        _lastMosuePoint = Vector2.Zero;
    }

    public void DoUpdate()
    {
        var mouse = Input.mousePosition;
        if (mouse != _lastMosuePoint)
            OnPointerMove();
        _lastMosuePoint = mouse;
    }

    public void OnPointerMove()
    {
        if (!UiEditorModes.IsUiEditorMode && pointerInObject)
            Engine()?._sUiWidgetComponent?.onPointerMove();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        pointerInObject = true;
        if (!UiEditorModes.IsUiEditorMode)
            Engine()?._sUiWidgetComponent?.onPointerEnter();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        pointerInObject = false;
        if (!UiEditorModes.IsUiEditorMode)
            Engine()?._sUiWidgetComponent?.onPointerExit();
        if (_pointerIsDragging)
            _pointerOutDuringDrag = true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _clickBeginTime = Time.realtimeSinceStartup;
        var target = Engine();
        var button = target?._sUiButtonComponent;
        var field = target?._sUiInputFieldComponent;
        if (UiEditorModes.IsUiEditorMode)
            return;
        pointerInObject = true;
        switch (eventData.button)
        {
            case PointerEventData.InputButton.Left: button?.onDown(); break;
            case PointerEventData.InputButton.Right: button?.onRightDown(); break;
            case PointerEventData.InputButton.Middle: button?.onMidDown(); break;
        }
        field?.onInputBegin();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (ButtonOutsideEditor() is not { } button)
            return;
        switch (eventData.button)
        {
            case PointerEventData.InputButton.Left: button.onUp(); break;
            case PointerEventData.InputButton.Right: button.onRightUp(); break;
            case PointerEventData.InputButton.Middle: button.onMidUp(); break;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (ButtonOutsideEditor() is not { } button)
            return;
        switch (eventData.button)
        {
            case PointerEventData.InputButton.Left: button.onClick(); break;
            case PointerEventData.InputButton.Right: button.onRightClick(); break;
            case PointerEventData.InputButton.Middle: button.onMidClick(); break;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _pointerIsDragging = true;
        _pointerOutDuringDrag = false;
        Forward(eventData, static (view, e) => view.OnBeginDrag(e), static (panel, e) => panel.OnBeginDrag(e));
    }

    public void OnDrag(PointerEventData eventData) =>
        Forward(eventData, static (view, e) => view.OnDrag(e), static (panel, e) => panel.OnDrag(e));

    /// <summary>A drag that left the widget on its way ends as a hold, timed from the press.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Forward(eventData, static (view, e) => view.OnEndDrag(e), static (panel, e) => panel.OnEndDrag(e));
        if (_pointerOutDuringDrag)
            onMouseHold(eventData, Time.realtimeSinceStartup - _clickBeginTime);
        _pointerIsDragging = _pointerOutDuringDrag = false;
    }

    public void onMouseHold(PointerEventData e, float seconds)
    {
        ArgumentNullException.ThrowIfNull(e);
        switch (e.button)
        {
            case PointerEventData.InputButton.Left: doMouseHold(PointerEventData.InputButton.Left, seconds); break;
            case PointerEventData.InputButton.Right: doMouseHold(PointerEventData.InputButton.Right, seconds); break;
            case PointerEventData.InputButton.Middle: doMouseHold(PointerEventData.InputButton.Middle, seconds); break;
        }
    }

    public void doMouseHold(PointerEventData.InputButton key, float seconds)
    {
        if (ButtonOutsideEditor() is not { } button)
            return;
        switch (key)
        {
            case PointerEventData.InputButton.Left: button.onHold(seconds); break;
            case PointerEventData.InputButton.Right: button.onRightHold(seconds); break;
            case PointerEventData.InputButton.Middle: button.onMidHold(seconds); break;
        }
    }

    private sUiButtonComponent? ButtonOutsideEditor()
    {
        var button = Engine()?._sUiButtonComponent;
        if (UiEditorModes.IsUiEditorMode)
            return null;
        pointerInObject = true;
        return button;
    }

    /// <summary>The drag goes first to the scroll view of the engine parent's panel, then to that panel's own handler.</summary>
    private void Forward(PointerEventData e, Action<ScrollView, PointerEventData> toView, Action<UiPanelRect, PointerEventData> toPanel)
    {
        if (GetComponent<SandboxObjectManager>()?.getParentSceneObject() is not { } parent || parent.GetComponent<ScrollView>() is not { } view)
            return;
        toView(view, e);
        if (parent.GetComponent<UiPanelRect>() is { } panel)
            toPanel(panel, e);
    }

    /// <summary>The engine object, taken on enable or on first need; the engine link is asked again while it has none.</summary>
    /// <summary>
    /// The engine object behind the widget; null once the engine has released it, as when a world unloads under
    /// the pointer and the widget's scene object has not gone yet.
    /// </summary>
    private cObject? Engine()
    {
        _sandboxObj ??= GetComponent<SandboxObjectManager>()?.getBindingObject();
        return _sandboxObj is { nativeInstance: not 0 } live ? live : null;
    }
}
