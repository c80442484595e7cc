using Engine.Scenes;
using Engine.Services;

namespace Engine.UI;

/// <summary>The colours a selectable tints its graphic with per state, each times <see cref="colorMultiplier"/>.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor, float colorMultiplier, float fadeDuration)
{
    public static ColorBlock defaultColorBlock { get; } = new(
        new Color(1, 1, 1, 1), new Color(0.9607843f, 0.9607843f, 0.9607843f, 1), new Color(0.7843137f, 0.7843137f, 0.7843137f, 1),
        new Color(0.9607843f, 0.9607843f, 0.9607843f, 1), new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f), 1f, 0.1f);
}

/// <summary>The sprites a selectable's image shows per state; null keeps the normal sprite.</summary>
public readonly record struct SpriteState(Sprite? highlightedSprite, Sprite? pressedSprite, Sprite? selectedSprite, Sprite? disabledSprite);

/// <summary>
/// A control the pointer can highlight, press and select. Its state (normal, highlighted, pressed, selected,
/// disabled) shows on its target graphic: a colour tint faded over the colour block's duration, or a sprite swap.
/// The tint is the graphic's colour, so a graphic under a colour-tint selectable takes its colour from the block.
/// </summary>
public partial class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition
    {
        None,
        ColorTint,
        SpriteSwap,
    }

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    private bool _interactable = true;
    private ColorBlock _colors = ColorBlock.defaultColorBlock;
    private Graphic? _targetGraphic;
    private Sprite? _normalSprite;
    private bool _swapped;
    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _fading;

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyState(instant: true);
        }
    }

    public SpriteState spriteState { get; set; }

    /// <summary>The graphic that shows the state; the graphic on this object unless set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public Image? image => targetGraphic as Image;

    /// <summary>A control that is not interactable shows disabled and ignores the pointer; it also loses the selection.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && EventSystem.currentSelectedGameObject == sceneObject) EventSystem.SetSelectedGameObject(null);
            ApplyState(instant: false);
        }
    }

    public bool isPointerInside { get; private set; }

    public bool isPointerDown { get; private set; }

    public bool hasSelection { get; private set; }

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public bool IsInteractable() => _interactable;

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select()
    {
        if (isActiveAndEnabled && IsInteractable()) EventSystem.SetSelectedGameObject(sceneObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => SetPointer(inside: true, isPointerDown);

    public virtual void OnPointerExit(PointerEventData eventData) => SetPointer(inside: false, isPointerDown);

    /// <summary>A press of the left button on a control that is active, enabled and interactable: what moves a control.</summary>
    protected bool TakesPress(PointerEventData eventData) =>
        eventData.button == PointerEventData.InputButton.Left && isActiveAndEnabled && IsInteractable();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Select();
        SetPointer(isPointerInside, down: true);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) SetPointer(isPointerInside, down: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        ApplyState(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        ApplyState(instant: false);
    }

    protected internal override void OnEnable()
    {
        s_enabled.Add(this);
        ApplyState(instant: true);
    }

    /// <summary>A disabled control forgets the pointer and the selection, and shows its normal look.</summary>
    protected internal override void OnDisable()
    {
        s_enabled.Remove(this);
        isPointerInside = isPointerDown = hasSelection = false;
        if (EventSystem.currentSelectedGameObject == sceneObject) EventSystem.SetSelectedGameObject(null);
        ApplyState(instant: true);
    }

    protected internal override void Update()
    {
        if (!_fading || targetGraphic is not { } graphic) return;
        _fadeElapsed += Time.unscaledDeltaTime;
        var t = Math.Min(1f, _fadeElapsed / _fadeDuration);
        graphic.color = Color.Lerp(_fadeFrom, _fadeTo, t);
        _fading = t < 1f;
    }

    protected internal override void CopyFrom(Component source)
    {
        _targetGraphic = null;
        _normalSprite = null;
        _swapped = _fading = false;
        isPointerInside = isPointerDown = hasSelection = false;
    }

    private void SetPointer(bool inside, bool down)
    {
        isPointerInside = inside;
        isPointerDown = down;
        ApplyState(instant: false);
    }

    private void ApplyState(bool instant)
    {
        var state = currentSelectionState;
        switch (transition)
        {
            case Transition.ColorTint:
                Tint(TintOf(state), instant);
                break;
            case Transition.SpriteSwap:
                Swap(SpriteOf(state));
                break;
        }
    }

    private Color TintOf(SelectionState state)
    {
        var tint = state switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        };
        return tint * _colors.colorMultiplier;
    }

    private Sprite? SpriteOf(SelectionState state) => state switch
    {
        SelectionState.Highlighted => spriteState.highlightedSprite,
        SelectionState.Pressed => spriteState.pressedSprite,
        SelectionState.Selected => spriteState.selectedSprite,
        SelectionState.Disabled => spriteState.disabledSprite,
        _ => null,
    };

    private void Tint(Color target, bool instant)
    {
        if (targetGraphic is not { } graphic) return;
        if (instant || _colors.fadeDuration <= 0 || !isActiveAndEnabled)
        {
            _fading = false;
            graphic.color = target;
            return;
        }
        _fadeFrom = graphic.color;
        _fadeTo = target;
        _fadeElapsed = 0;
        _fadeDuration = _colors.fadeDuration;
        _fading = true;
    }

    /// <summary>Shows the state's sprite, remembering the image's own to go back to.</summary>
    private void Swap(Sprite? sprite)
    {
        if (image is not { } target) return;
        if (!_swapped) _normalSprite = target.sprite;
        _swapped = sprite is not null;
        target.sprite = sprite ?? _normalSprite;
    }
}
