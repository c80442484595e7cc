using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum (whole numbers optional), shown by a fill that grows from the start and
/// a handle at the value. A press on the slider jumps the value to the pointer, a drag follows it; a press on the
/// handle keeps the grip point under the pointer.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SlideDirection _direction;
    private float _minValue;
    private float _maxValue = 1;
    private bool _wholeNumbers;
    private float _value;
    private Vector2 _offset;

    public UiEvent<float> onValueChanged { get; private set; } = new();

    /// <summary>Stretched from the start of its parent to the value; a filled image fills to the value instead.</summary>
    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value along its parent, the area a pointer is mapped into.</summary>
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

    public float minValue
    {
        get => _minValue;
        set
        {
            var before = this.value;
            _minValue = value;
            Apply(before, _value, notify: true);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            var before = this.value;
            _maxValue = value;
            Apply(before, _value, notify: true);
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            var before = this.value;
            _wholeNumbers = value;
            Apply(before, _value, notify: true);
        }
    }

    public float value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 at the minimum to 1 at the maximum; 0 when the range is empty.</summary>
    public float normalizedValue
    {
        get => _maxValue == _minValue ? 0 : Math.Clamp((value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!TakesPress(eventData)) return;
        var camera = eventData.pressEventCamera;
        if (_handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position, camera))
        {
            _offset = SlideDirections.GripOffset(_handleRect, eventData.position, camera);
            return;
        }
        _offset = Vector2.Zero;
        UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (TakesPress(eventData)) UpdateDrag(eventData);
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
    }

    /// <summary>The handle's parent, else the fill's: the rectangle the value runs across.</summary>
    private RectTransform? ClickArea() => _handleRect?.parentRect ?? _fillRect?.parentRect;

    private void UpdateDrag(PointerEventData eventData)
    {
        if (ClickArea() is not { } area) return;
        var fraction = _direction.FractionAt(area, eventData.position, eventData.pressEventCamera, _offset, _direction.Along(area.rect.size));
        if (fraction is { } f) normalizedValue = f;
    }

    private float Clamp(float input)
    {
        var (low, high) = _minValue <= _maxValue ? (_minValue, _maxValue) : (_maxValue, _minValue);
        input = Math.Clamp(input, low, high);
        return _wholeNumbers ? MathF.Round(input) : input;
    }

    private void Set(float input, bool notify) => Apply(value, input, notify);

    /// <summary>Takes the input as the value; a value that differs from <paramref name="before"/> is a change.</summary>
    private void Apply(float before, float input, bool notify)
    {
        _value = Clamp(input);
        UpdateVisuals();
        if (notify && before != _value) onValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        var shown = normalizedValue;
        if (_fillRect is not null)
        {
            if (_fillRect.sceneObject.GetComponent<Image>() is { type: Image.ImageType.Filled } filled)
            {
                filled.fillAmount = shown;
                _direction.SetAnchorSpan(_fillRect, 0, 1);
            }
            else
            {
                _direction.SetAnchorSpan(_fillRect, 0, shown);
            }
        }
        if (_handleRect is not null) _direction.SetAnchorSpan(_handleRect, shown, shown);
    }
}
