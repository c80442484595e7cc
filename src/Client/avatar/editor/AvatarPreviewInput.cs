using System.Numerics;

namespace Client.Avatar.Editor;

/// <summary>
/// Pointer events on the preview: a drag turns the avatar; a tap on the avatar's picture plays the next clip, a tap on
/// the backdrop around it closes the open panel.
/// </summary>
public sealed class AvatarPreviewInput : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public AvatarMainUIBase? m_window;

    /// <summary>True on the avatar's picture, false on the backdrop.</summary>
    public bool m_isAvatar;

    public void OnBeginDrag(PointerEventData eventData) => m_window?.BeginDrag(At(eventData));

    public void OnDrag(PointerEventData eventData) => m_window?.Draging(At(eventData));

    public void OnEndDrag(PointerEventData eventData) => m_window?.EndDrag();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_isAvatar)
            m_window?.ClickChangeAni();
        else
            m_window?.ClickClosePop();
    }

    private static Vector3 At(PointerEventData eventData) => new(eventData.position, 0);
}
