/*
 * Checks that menu, logout and quit requests from the engine reach the shell managers, and that
 * menu changes are reported back.
 */
using Client.Shell;
using Client.Core;

namespace Client.Tests.Host.Control;

public class ShellRequestTests : ControlTest
{
    [Fact]
    public void The_menu_request_toggles_the_menu_and_reports_each_state_to_the_engine()
    {
        var menu = Manager<UIMenu>();
        Call("triggerMenu");
        Call("triggerMenu");
        Call("triggerMenuButton", Args().Add(true));

        // Two toggles send 1 and then 0; the button request changes buttonActive but sends
        // nothing.
        Assert.Equal([["1"], ["0"]], StandInHost.Sent("sendCommandMenuActive").Select(call => call.Args));
        Assert.False(menu.active);
        Assert.True(menu.buttonActive);
    }

    [Fact]
    public void Editor_logout_reaches_the_login_shell_whatever_its_argument_and_quitting_leaves_the_game()
    {
        RuntimeValue.UseFolders(Headless.dataPath, Headless.dataPath);
        var login = Manager<UiLogin>();
        // The cookie file must exist before the logout, otherwise the check that it is gone would
        // prove nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(login.CookieFile)!);
        File.WriteAllText(login.CookieFile, "signed in");

        Call("ssIdeLogout", Args().Add(false));
        Assert.False(File.Exists(login.CookieFile));

        Call("QuitGame");
        Assert.Equal(UiLogin.ePlayGameStatus.kQuitingGame, login.mPlayGameStatus);
        Assert.Empty(Errors());
    }
}
