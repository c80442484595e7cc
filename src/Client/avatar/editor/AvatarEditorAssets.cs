using Client.Avatar.Content;

namespace Client.Avatar.Editor;

/// <summary>
/// Enters the editor window template and the new-item popup into the built-in resources under the paths they are
/// opened by, and hands the avatar toolbox the popup's host.
/// </summary>
public static class AvatarEditorAssets
{
    public static void Register()
    {
        AvatarContentResources.Register();
        BuiltinResources.Register(AvatarWindowTemplates.MobilePath, AvatarWindowTemplates.Mobile);
        BuiltinResources.Register(AvatarUtil.NewItemPopupPath, AvatarNewItemTemplates.Popup);
        AvatarNewItemPopupHost.Install();
    }
}
