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
        // Each avatar view sets the scaler's resolution and the side it matches as it is made.
        shell.m_avatarEditorRoot = canvas.transform;
        shell.m_avatarEditorScaler = scaler;
    }
}
