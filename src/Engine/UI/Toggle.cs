using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// An on/off selectable: a click flips it (unless its group forbids switching the last one off), its graphic
/// (the check mark) shows while it is on, and value listeners hear each change made with notification.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> onValueChanged { get; private set; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? graphic { get; set; }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is null || !isActiveAndEnabled) return;
            value.RegisterToggle(this);
            if (_isOn) value.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (TakesPress(eventData)) isOn = !isOn;
    }

    /// <summary>Return or Space on the selected toggle flips it.</summary>
    public void OnSubmit(BaseEventData eventData)
    {
        if (IsInteractable() && isActiveAndEnabled) isOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group is null) return;
        _group.RegisterToggle(this);
        if (_isOn) _group.NotifyToggleOn(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }

    protected internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        onValueChanged = new UiEvent<bool>();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The last toggle on in a group that forbids none stays on.
        if (!value && _group is { allowSwitchOff: false } g && isActiveAndEnabled && g.IsOnlyOn(this)) return;
        _isOn = value;
        if (value && _group is not null && isActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        if (graphic is not null) graphic.enabled = value;
        if (notify) onValueChanged.Invoke(value);
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> unset, exactly one once any is on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = [];

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> toggles => _toggles;

    public bool AnyTogglesOn() => _toggles.Exists(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    /// <summary>Switches every toggle off, even where switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var toggle in _toggles.ToArray())
            {
                if (sendCallback) toggle.isOn = false;
                else toggle.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            allowSwitchOff = allow;
        }
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    internal bool IsOnlyOn(Toggle toggle) => toggle.isOn && _toggles.TrueForAll(t => t == toggle || !t.isOn);

    /// <summary>The others switch off, notified as the switching one is.</summary>
    internal void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        var allow = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var other in _toggles.ToArray())
            {
                if (other == toggle) continue;
                if (notify) other.isOn = false;
                else other.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            allowSwitchOff = allow;
        }
    }
}
