namespace Engine;

/// <summary>A clickable UI element; its normal colour tints it while it is not pressed or hovered.</summary>
public sealed class Button : Behaviour
{
    public UiEvent onClick { get; private set; } = new();

    public bool interactable { get; set; } = true;

    public Color normalColor { get; set; } = new(1, 1, 1, 1);

    /// <summary>A click as the pointer makes it: only on an interactable button that is shown.</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled)
            onClick.Invoke();
    }

    /// <summary>A copied button starts without listeners: they belong to the code that added them, not to the element.</summary>
    protected internal override void CopyFrom(Component source) => onClick = new UiEvent();
}
