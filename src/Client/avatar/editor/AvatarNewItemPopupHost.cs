using System.Numerics;
using Client.Avatar;

namespace Client.Avatar.Editor;

/// <summary>
/// Hosts the new-item popup on the login shell's avatar canvas: installed into <see cref="AvatarUtil.NewItemsHost"/>
/// when the client starts, so the avatar utilities below the editor reach the popup.
/// </summary>
public sealed class AvatarNewItemPopupHost : INewAvatarItemsHost
{
    public static void Install() => AvatarUtil.NewItemsHost = new AvatarNewItemPopupHost();

    public Transform? GetAvatarUICanvas() => AvatarShell.Current?.GetAvatarUICanvas();

    public void HandItems(SceneObject popup, List<UserAvatarItem> items)
    {
        var component = popup.GetComponent<AvatarNewItemPopup>()
            ?? throw new InvalidOperationException($"The new-item popup template '{popup.name}' has no {nameof(AvatarNewItemPopup)}.");
        component.m_itemsData = items;
        // The popup covers the whole canvas, wherever the canvas has its pivot.
        var rect = TemplateParts.Part<RectTransform>(popup, "new-item popup");
        rect.offsetMin = rect.offsetMax = Vector2.Zero;
        popup.SetActive(true);
    }
}
