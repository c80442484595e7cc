using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services;

namespace Engine.UI;

/// <summary>
/// Shows a part of its content through its viewport and moves the content by drags, the wheel, its scrollbars and
/// its normalised position. Past the content's edges the movement is free, springs back (elastic) or stops (clamped);
/// a released drag glides on with its velocity, slowing by the deceleration rate each second. Content smaller than
/// the viewport sits where its pivot puts it. The content moves by its anchored position, in the viewport's space.
/// </summary>
public sealed class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>What happens when the content is moved past its edges.</summary>
    public enum MovementType
    {
        Elastic = 0,
        Clamped = 1,
        Unrestricted = 2,
    }

    public enum ScrollbarVisibility
    {
        Permanent,
        AutoHide,
        /// <summary>Hidden when not needed, and the viewport takes the room of a hidden scrollbar.</summary>
        AutoHideAndExpandViewport,
    }

    private Transform? _content;
    private RectTransform? _viewport;
    private Scrollbar? _horizontalScrollbar;
    private Scrollbar? _verticalScrollbar;
    private Vector2 _requested = new(0, 1);
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private static readonly List<ScrollView> s_enabled = [];

    private Rect _previousViewBounds;
    private Rect _previousContentBounds;
    private Vector2 _previousPosition;
    private bool _hasPrevious;

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>About the seconds an elastic content takes to spring back inside.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>The part of its velocity a gliding content keeps after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Local units the content moves per unit of wheel movement.</summary>
    public float scrollSensitivity { get; set; } = 1;

    public ScrollbarVisibility horizontalScrollbarVisibility { get; set; }

    public ScrollbarVisibility verticalScrollbarVisibility { get; set; }

    /// <summary>The room between a scrollbar and the viewport when the viewport expands.</summary>
    public float horizontalScrollbarSpacing { get; set; }

    public float verticalScrollbarSpacing { get; set; }

    public UiEvent<Vector2> onValueChanged { get; private set; } = new();

    /// <summary>Local units per second the content moves by inertia or springing back.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public Transform? content
    {
        get => _content;
        set
        {
            _content = value;
            _hasPrevious = false;
        }
    }

    /// <summary>The rectangle the content shows through; this object's own when unset.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            _hasPrevious = false;
        }
    }

    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalScrollbar;
        set => _horizontalScrollbar = Attach(_horizontalScrollbar, value, SetHorizontalFromBar);
    }

    public Scrollbar? verticalScrollbar
    {
        get => _verticalScrollbar;
        set => _verticalScrollbar = Attach(_verticalScrollbar, value, SetVerticalFromBar);
    }

    /// <summary>0 with the content's left edge at the viewport's, 1 with its right edge there.</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom at the viewport's bottom, 1 with its top at the top.</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || ContentRect() is not { } shape) return;
        var view = ViewRect();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.position, eventData.pressEventCamera, out _pointerStart)) return;
        UpdateBounds();
        _contentStart = shape.anchoredPosition;
        _dragging = true;
    }

    /// <summary>The content follows the pointer; past an edge an elastic content follows less the further it is out.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !MayDrag(eventData) || ContentRect() is not { } shape) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect(), eventData.position, eventData.pressEventCamera, out var cursor)) return;
        UpdateBounds();
        var position = _contentStart + (cursor - _pointerStart);
        var offset = Offset(position - shape.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentPosition(shape, position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) _dragging = false;
    }

    /// <summary>The wheel turned up moves the content down, to show what is above; a one-axis view takes the other axis's wheel too.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || ContentRect() is not { } shape) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            // Turned down, the wheel goes on toward the end, as it does in a vertical view: the content moves left.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0;
        }
        var position = shape.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += Offset(position - shape.anchoredPosition);
        SetContentPosition(shape, position);
        UpdateBounds();
    }

    protected internal override void OnEnable()
    {
        _hasPrevious = false;
        s_enabled.Add(this);
    }

    protected internal override void OnDisable()
    {
        s_enabled.Remove(this);
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// After the layout pass, before the canvases batch: every view's bars follow its content as the layout left it,
    /// so a view built during the frame, or whose content a fitter just resized, is drawn with the right bars. The
    /// next late update tells the listeners of any move.
    /// </summary>
    internal static void FitScrollbarsToLayout()
    {
        // By index: showing or hiding a bar may enable or disable behaviours below it.
        for (var i = 0; i < s_enabled.Count; i++)
        {
            var view = s_enabled[i];
            if (view.ContentRect() is not { } shape) continue;
            view.UpdateScrollbarLayout();
            if (!view._hasPrevious || view._viewBounds != view._previousViewBounds || view._contentBounds != view._previousContentBounds
                || shape.anchoredPosition != view._previousPosition)
                view.UpdateScrollbars();
        }
    }

    internal static void Reset() => s_enabled.Clear();

    /// <summary>Springs back, glides, follows the scrollbars' needs and tells listeners about a move, once a frame.</summary>
    protected internal override void LateUpdate()
    {
        if (ContentRect() is not { } shape) return;
        UpdateScrollbarLayout();
        UpdateBounds();
        var dt = Time.unscaledDeltaTime;
        var offset = Offset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = shape.anchoredPosition;
            position.X = Glide(position.X, offset.X, ref _velocity.X, dt);
            position.Y = Glide(position.Y, offset.Y, ref _velocity.Y, dt);
            if (movementType == MovementType.Clamped) position += Offset(position - shape.anchoredPosition);
            SetContentPosition(shape, position);
            UpdateBounds();
        }
        if (_dragging && inertia && dt > 0)
        {
            var moved = (shape.anchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, moved, Math.Min(1, dt * 10));
        }
        if (_hasPrevious && _viewBounds == _previousViewBounds && _contentBounds == _previousContentBounds && shape.anchoredPosition == _previousPosition) return;
        var notify = _hasPrevious;
        UpdateScrollbars();
        RememberFrame(shape);
        if (notify) onValueChanged.Invoke(normalizedPosition);
    }

    protected internal override void CopyFrom(Component source)
    {
        onValueChanged = new UiEvent<Vector2>();
        _dragging = _hasPrevious = false;
        _velocity = Vector2.Zero;
    }

    private bool MayDrag(PointerEventData eventData) => eventData.button == PointerEventData.InputButton.Left && isActiveAndEnabled;

    private RectTransform? ContentRect() => _content is not null && Objects.IsAlive(_content) ? _content.sceneObject.GetComponent<RectTransform>() : null;

    private RectTransform ViewRect() => _viewport ?? GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"ScrollView '{name}' has neither a viewport nor a RectTransform of its own.");

    /// <summary>One axis of a frame without a drag: an elastic content out of bounds springs back, else it glides.</summary>
    private float Glide(float position, float offset, ref float speed, float dt)
    {
        if (movementType == MovementType.Elastic && offset != 0)
        {
            position = SmoothDamp(position, position + offset, ref speed, elasticity, dt);
            if (MathF.Abs(speed) < 1) speed = 0;
            return position;
        }
        if (!inertia)
        {
            speed = 0;
            return position;
        }
        speed *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(speed) < 1) speed = 0;
        return position + speed * dt;
    }

    /// <summary>A critically damped spring toward <paramref name="target"/> that arrives in about <paramref name="smoothTime"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0 == result > target)
        {
            result = target;
            speed = 0;
        }
        return result;
    }

    /// <summary>How much of an overstretch the content follows: less and less the further out, never more than a viewport (none of a collapsed one).</summary>
    private static float RubberDelta(float overStretching, float viewSize) => viewSize <= 0 ? overStretching
        : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(RectTransform shape, Vector2 position)
    {
        var current = shape.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) shape.anchoredPosition = position;
    }

    /// <summary>The move that brings content moved by <paramref name="delta"/> back inside the viewport; zero when unrestricted.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var min = _contentBounds.position + delta;
        var max = min + _contentBounds.size;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (min.X > _viewBounds.xMin) offset.X = _viewBounds.xMin - min.X;
            else if (max.X < _viewBounds.xMax) offset.X = _viewBounds.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < _viewBounds.yMax) offset.Y = _viewBounds.yMax - max.Y;
            else if (min.Y > _viewBounds.yMin) offset.Y = _viewBounds.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// The viewport's rectangle and the content's in the viewport's space; content smaller than the viewport is
    /// grown around its pivot to the viewport's size, so it stays where its pivot puts it.
    /// </summary>
    private void UpdateBounds()
    {
        var view = ViewRect();
        _viewBounds = view.rect;
        if (ContentRect() is not { } shape)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        shape.GetWorldCorners(corners);
        Matrix4x4.Invert(view.transform.localToWorldMatrix, out var toView);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = Vector3.Transform(corner, toView);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        var missing = Vector2.Max(Vector2.Zero, _viewBounds.size - (max - min));
        min -= missing * shape.pivot;
        max += missing * (Vector2.One - shape.pivot);
        _contentBounds = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// How far the content is scrolled along an axis. With nothing hidden there is no position to read, so it is the
    /// one last asked for.
    /// </summary>
    private float NormalizedPosition(int axis)
    {
        if (ContentRect() is null) return Component(_requested, axis);
        UpdateBounds();
        var hidden = Component(_contentBounds.size, axis) - Component(_viewBounds.size, axis);
        if (hidden <= 0) return Component(_requested, axis);
        return (Component(_viewBounds.position, axis) - Component(_contentBounds.position, axis)) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (axis == 0) _requested.X = value;
        else _requested.Y = value;
        if (ContentRect() is not { } shape) return;
        UpdateBounds();
        var hidden = Math.Max(0, Component(_contentBounds.size, axis) - Component(_viewBounds.size, axis));
        var shift = Component(_viewBounds.position, axis) - value * hidden - Component(_contentBounds.position, axis);
        var position = shape.anchoredPosition;
        if (axis == 0) position.X += shift;
        else position.Y += shift;
        if (MathF.Abs(shift) > 0.01f) shape.anchoredPosition = position;
        if (axis == 0) _velocity.X = 0;
        else _velocity.Y = 0;
        UpdateBounds();
    }

    private static float Component(Vector2 vector, int axis) => axis == 0 ? vector.X : vector.Y;

    private void RememberFrame(RectTransform shape)
    {
        _previousViewBounds = _viewBounds;
        _previousContentBounds = _contentBounds;
        _previousPosition = shape.anchoredPosition;
        _hasPrevious = true;
    }

    private Scrollbar? Attach(Scrollbar? old, Scrollbar? bar, Action<float> listener)
    {
        old?.onValueChanged.RemoveListener(listener);
        bar?.onValueChanged.AddListener(listener);
        _hasPrevious = false;
        return bar;
    }

    private void SetHorizontalFromBar(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalFromBar(float value) => SetNormalizedPosition(value, 1);

    private bool ScrollingNeeded(int axis) =>
        Component(_contentBounds.size, axis) > Component(_viewBounds.size, axis) + 0.01f;

    private void UpdateScrollbars()
    {
        UpdateScrollbar(_horizontalScrollbar, 0);
        UpdateScrollbar(_verticalScrollbar, 1);
    }

    /// <summary>The bar's handle is the share of the content in view and sits at the position, without calling back.</summary>
    private void UpdateScrollbar(Scrollbar? bar, int axis)
    {
        if (bar is null) return;
        var contentSize = Component(_contentBounds.size, axis);
        bar.size = contentSize > 0 ? Math.Clamp((Component(_viewBounds.size, axis) - Overshoot(axis)) / contentSize, 0f, 1f) : 1;
        bar.SetValueWithoutNotify(NormalizedPosition(axis));
    }

    /// <summary>How far the content is pulled past an edge, which shrinks the handle as it stretches.</summary>
    private float Overshoot(int axis) => MathF.Abs(Component(Offset(Vector2.Zero), axis));

    /// <summary>
    /// Shows or hides auto-hiding scrollbars by need; an expanding viewport fills the scroll view less the room of
    /// the scrollbars shown, and a shown vertical bar leaves the horizontal one's room at the bottom (and back).
    /// </summary>
    private void UpdateScrollbarLayout()
    {
        var expandH = _horizontalScrollbar is not null && horizontalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        var expandV = _verticalScrollbar is not null && verticalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        if ((expandH || expandV) && _viewport is not null && GetComponent<RectTransform>() is { } own && ContentRect() is { } shape)
        {
            var full = own.rect.size;
            var room = new Vector2(expandV ? Thickness(_verticalScrollbar!, 0) + verticalScrollbarSpacing : 0, expandH ? Thickness(_horizontalScrollbar!, 1) + horizontalScrollbarSpacing : 0);
            var currentView = _viewport.rect.size;
            // A vertical bar narrows the view, which can make the horizontal one needed, and the other way round;
            // content stretched across the viewport narrows with it and never needs a bar along that axis.
            var needV = ContentSizeIn(shape, full, currentView).Y > full.Y + 0.01f;
            var needH = ContentSizeIn(shape, full - new Vector2(needV ? room.X : 0, 0), currentView).X > full.X - (needV ? room.X : 0) + 0.01f;
            var view = full - new Vector2(needV ? room.X : 0, needH ? room.Y : 0);
            needV = ContentSizeIn(shape, view, currentView).Y > view.Y + 0.01f;
            Reshape(_viewport, Vector2.Zero, Vector2.One, new Vector2(needV ? -room.X : 0, needH ? -room.Y : 0));
            if (expandV && _verticalScrollbar!.GetComponent<RectTransform>() is { } v)
                Reshape(v, v.anchorMin, v.anchorMax, new Vector2(v.sizeDelta.X, needH ? -room.Y : 0));
            if (expandH && _horizontalScrollbar!.GetComponent<RectTransform>() is { } h)
                Reshape(h, h.anchorMin, h.anchorMax, new Vector2(needV ? -room.X : 0, h.sizeDelta.Y));
        }
        UpdateBounds();
        ShowByNeed(_horizontalScrollbar, horizontalScrollbarVisibility, 0);
        ShowByNeed(_verticalScrollbar, verticalScrollbarVisibility, 1);
    }

    /// <summary>The content's size once the viewport is <paramref name="view"/> instead of <paramref name="currentView"/>: anchors spread across the viewport follow it.</summary>
    private Vector2 ContentSizeIn(RectTransform shape, Vector2 view, Vector2 currentView) =>
        shape.transform.parent == _viewport!.transform ? shape.rect.size + (shape.anchorMax - shape.anchorMin) * (view - currentView) : shape.rect.size;

    /// <summary>Stretches the rectangle's anchors as given, in place; sets only what differs, so an unchanged frame leaves the rectangles, and the drawing, alone.</summary>
    private static void Reshape(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta)
    {
        if (rect.anchorMin != anchorMin) rect.anchorMin = anchorMin;
        if (rect.anchorMax != anchorMax) rect.anchorMax = anchorMax;
        if (rect.sizeDelta != sizeDelta) rect.sizeDelta = sizeDelta;
        if (rect.anchoredPosition != Vector2.Zero) rect.anchoredPosition = Vector2.Zero;
    }

    private static float Thickness(Scrollbar bar, int axis) => bar.GetComponent<RectTransform>() is { } shape ? Component(shape.rect.size, axis) : 0;

    private void ShowByNeed(Scrollbar? bar, ScrollbarVisibility visibility, int axis)
    {
        if (bar is null || visibility == ScrollbarVisibility.Permanent) return;
        var needed = ScrollingNeeded(axis);
        if (bar.sceneObject.activeSelf != needed) bar.sceneObject.SetActive(needed);
    }
}
