using Engine.Scenes;

namespace Engine.UI;

/// <summary>A selectable that runs its click listeners when the left pointer button clicks it.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent onClick { get; private set; } = new();

    /// <summary>A click as the pointer makes it: only on an interactable button that is shown.</summary>
    public void Click()
    {
        if (IsInteractable() && isActiveAndEnabled)
            onClick.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Click();
    }

    /// <summary>Return or Space on the selected button presses it.</summary>
    public void OnSubmit(BaseEventData eventData) => Click();

    /// <summary>A copied button starts without listeners: they belong to the code that added them, not to the element.</summary>
    protected internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        onClick = new UiEvent();
    }
}
