using Client.Shell;
using Client.Shell.Web.Desktop;
using Engine;

namespace App;

/// <summary>
/// The avatar canvas: the avatar editor, the first-login screen and the new-item popup are made on it. It is drawn
/// over the hub and the web views and under the shell's dialogs, so an upload's retry dialog shows over the editor.
/// </summary>
public static class AvatarScene
{
    public const int SortingOrder = WebPaneView.SortingOrder + 1;

    public static void Build(UiLogin shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        var canvas = LoginShellScene.ScreenCanvas("AvatarCanvas", SortingOrder);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        // The avatar views are laid out for a portrait phone's 1080 by 1920: halfway between its width and its height, a
        // landscape window sees them as about 1920 by 1080, which their anchors fill, at a size a pointer can use.
        scaler.matchWidthOrHeight = 0.5f;
        shell.m_avatarEditorRoot = canvas.transform;
        shell.m_avatarEditorScaler = scaler;
    }
}
