using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A handle that slides along its parent (the sliding area): its value 0–1 places it, its size 0–1 is the part of
/// the area it covers. Dragging the handle sets the value, a press beside it pages toward the pointer; with a
/// number of steps above 1 the value snaps to them.
/// </summary>
public sealed class Scrollbar : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    private RectTransform? _handleRect;
    private SlideDirection _direction;
    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    private Vector2 _offset;
    private bool _dragging;

    public UiEvent<float> onValueChanged { get; private set; } = new();

    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SlideDirection direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float value
    {
        get => Snap(_value);
        set => Set(value, notify: true);
    }

    public float size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>0 or 1 for a continuous value, else the number of values it takes, evenly from 0 to 1.</summary>
    public int numberOfSteps
    {
        get => _numberOfSteps;
        set
        {
            var before = this.value;
            _numberOfSteps = Math.Max(0, value);
            Apply(before, _value, notify: true);
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <summary>A press on the track beside the handle moves the value a handle's size toward the pointer.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!TakesPress(eventData) || _handleRect is null) return;
        var camera = eventData.pressEventCamera;
        if (RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position, camera)
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, camera, out var local)) return;
        var beyond = _direction.Along(local - _handleRect.rect.center) > 0;
        value += beyond != _direction.IsReversed() ? _size : -_size;
    }

    /// <summary>A drag that starts on the handle keeps the grip point under the pointer; elsewhere the handle centres on it.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (!TakesPress(eventData) || _handleRect is null) return;
        _dragging = true;
        _offset = SlideDirections.GripOffset(_handleRect, eventData.pressPosition, eventData.pressEventCamera);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !TakesPress(eventData) || _handleRect?.parentRect is not { } area) return;
        var handleSpan = _direction.Along(area.rect.size) * _size;
        // The pointer places the handle's centre; the handle's start is half a handle before it.
        var grip = _offset + new Vector2(handleSpan / 2);
        var fraction = _direction.FractionAt(area, eventData.position, eventData.pressEventCamera, grip, _direction.Along(area.rect.size) - handleSpan);
        if (fraction is { } f) value = f;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        onValueChanged = new UiEvent<float>();
        _dragging = false;
    }

    private float Snap(float input)
    {
        input = Math.Clamp(input, 0f, 1f);
        if (_numberOfSteps <= 1) return input;
        var last = _numberOfSteps - 1;
        return MathF.Round(input * last) / last;
    }

    private void Set(float input, bool notify) => Apply(value, input, notify);

    /// <summary>Takes the input as the value; a value that differs from <paramref name="before"/> is a change.</summary>
    private void Apply(float before, float input, bool notify)
    {
        _value = Snap(input);
        UpdateVisuals();
        if (notify && before != _value) onValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        if (_handleRect is null) return;
        var start = value * (1 - _size);
        _direction.SetAnchorSpan(_handleRect, start, start + _size);
    }
}
