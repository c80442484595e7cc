using System.Numerics;
using vantor.sandbox.binding;
using Engine;
using Client.Core;
using Client.Render;

namespace Client.UI;

/// <summary>
/// The scroll view of an engine panel or popup: reports drags to the engine as scrolls, sends the bars' positions
/// as percentages at most once per tick and direction, and shows the bars as the engine's settings say.
/// </summary>
public sealed class UiPanelRect : SandboxBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    private static readonly Color s_scrollingContent = new(1, 1, 1, 0.3f);
    private static readonly Color s_stillContent = new(1, 1, 1, 0);

    private bool _horizonValueUpdate;
    private bool _verticalValueUpdate;
    private float _horzionValue;
    private float _verticalValue;
    private float _preDragTime;
    private Vector2 _beginTouchPos;
    private Vector2 _preTouchPos;
    private sUiPanelComponent? _sandboxPanelComp;

    /// <summary>The "ContentPanel" inside the scroll content; the engine panel's children hang under it.</summary>
    public SceneObject? _panelObject { get; set; }

    public SceneObject? _verticalScrollBar { get; set; }

    public SceneObject? _horizonScrollBar { get; set; }

    /// <summary>A drag is in progress on the panel.</summary>
    public bool isScrolling { get; private set; }

    /// <summary>The engine panel scrolls (its scroll type is not None).</summary>
    public bool _isScrollViewMode { get; set; }

    /// <summary>The engine panel component, fetched once; a missing one is asked for again next time.</summary>
    public sUiPanelComponent? getSandboxPanelComp() =>
        _sandboxPanelComp ??= GetComponent<SandboxObjectManager>()?.getBindingObject()?._sUiPanelComponent;

    public void changeHorizonValue(float v)
    {
        _horzionValue = v * 100;
        _horizonValueUpdate = true;
    }

    /// <summary>The vertical bar runs bottom to top, so its top (1) is 0 percent.</summary>
    public void changeVerticalValue(float v)
    {
        _verticalValue = (1 - v) * 100;
        _verticalValueUpdate = true;
    }

    protected override void SandboxUpdate() => UpdatePanel();

    public void UpdatePanel()
    {
        transform.localScale = new Vector3(1, 1, 0);
        var editing = UiEditorModes.IsUiEditorMode;
        if (GetComponent<Image>() is { } own)
        {
            own.sprite = null;
            own.color = UiManager.panelSelectColor;
            own.enabled = editing;
        }
        var panel = getSandboxPanelComp();
        if (panel is not null && GetComponent<ScrollView>()?.content?.GetComponent<Image>() is { } content)
        {
            var scrolls = panel.api_getScroll != eScrollBarType.None;
            content.enabled = scrolls && editing;
            content.color = scrolls ? s_scrollingContent : s_stillContent;
        }
        SendValues();
        checkScrollState();
    }

    public void checkScrollState()
    {
        if (_horizonScrollBar is null || _verticalScrollBar is null || getSandboxPanelComp() is not { } panel)
            return;
        if (!_isScrollViewMode)
        {
            Show(_horizonScrollBar, false);
            Show(_verticalScrollBar, false);
            return;
        }
        var show = panel.api_getShowScrollBar;
        var visible = show != eScrollBarShowType.Hide && !(show == eScrollBarShowType.ShowWhenScrolling && !isScrolling);
        switch (panel.api_getScroll)
        {
            case eScrollBarType.Horizontal:
                Show(_verticalScrollBar, false);
                Show(_horizonScrollBar, visible);
                break;
            case eScrollBarType.Vertical:
                Show(_horizonScrollBar, false);
                Show(_verticalScrollBar, visible);
                break;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        isScrolling = true;
        _preDragTime = Time.time;
        _beginTouchPos = _preTouchPos = eventData.position;
        if (getSandboxPanelComp() is { } panel && panel.api_getShowScrollBar == eScrollBarShowType.ShowWhenScrolling)
            AttachBars(panel, attach: true);
    }

    /// <summary>
    /// Reports the drag: position, total and per-event movement, and the squared pixel speed. Two drag events in
    /// one frame have no time between them; the speed is then sent as 0 rather than as infinity.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (getSandboxPanelComp() is not { } panel)
            return;
        var p = eventData.position;
        var d = p - _preTouchPos;
        var total = p - _beginTouchPos;
        var t = Time.time;
        panel.notifyOnScroll(p.X, p.Y, total.X, total.Y, d.X, d.Y, DragSpeed(d, t - _preDragTime));
        _preTouchPos = p;
        _preDragTime = t;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isScrolling = false;
        if (getSandboxPanelComp() is { } panel && panel.api_getShowScrollBar == eScrollBarShowType.ShowWhenScrolling)
            AttachBars(panel, attach: false);
    }

    /// <summary>Squared pixels per second; 0 when no time passed.</summary>
    public static float DragSpeed(Vector2 delta, float seconds)
    {
        var speed = delta.LengthSquared() / seconds;
        return float.IsFinite(speed) ? speed : 0f;
    }

    private void SendValues()
    {
        if (!_horizonValueUpdate && !_verticalValueUpdate)
            return;
        var id = GetComponent<SandboxObjectManager>()?.getBindingObjectId() ?? 0;
        var api = ssClientApi._instance;
        if (_horizonValueUpdate)
        {
            api?.sendUiScrollViewValue(id, _horzionValue);
            _horizonValueUpdate = false;
        }
        if (_verticalValueUpdate)
        {
            api?.sendUiScrollViewValue(id, _verticalValue);
            _verticalValueUpdate = false;
        }
    }

    /// <summary>While a show-when-scrolling panel is dragged its bar is attached and shown; afterwards detached and hidden.</summary>
    private void AttachBars(sUiPanelComponent panel, bool attach)
    {
        if (GetComponent<ScrollView>() is not { } view)
            return;
        view.enabled = true;
        var axis = panel.api_getScroll;
        if (_horizonScrollBar is { } horizontal)
        {
            var along = axis == eScrollBarType.Horizontal;
            view.horizontalScrollbar = attach && along ? horizontal.GetComponent<Scrollbar>() : null;
            horizontal.SetActive(attach && along);
            view.horizontal = along;
        }
        if (_verticalScrollBar is { } vertical)
        {
            var along = axis == eScrollBarType.Vertical;
            view.verticalScrollbar = attach && along ? vertical.GetComponent<Scrollbar>() : null;
            vertical.SetActive(attach && along);
            view.vertical = along;
        }
    }

    private static void Show(SceneObject bar, bool shown)
    {
        if (bar.activeSelf != shown)
            bar.SetActive(shown);
    }
}
