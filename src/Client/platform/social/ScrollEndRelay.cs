using Engine;

namespace Client.Platform.Social;

/// <summary>Tells a list when the player stopped dragging or turned the wheel on it, so it can ask for its next page.</summary>
public sealed class ScrollEndRelay : Behaviour, IEndDragHandler, IScrollHandler
{
    public Action? onScrollEnd;

    public void OnEndDrag(PointerEventData eventData) => onScrollEnd?.Invoke();

    public void OnScroll(PointerEventData eventData) => onScrollEnd?.Invoke();
}
