using vantor.sandbox.binding;
using Client.Shell;
using Client.Core;

namespace Client.Callbacks;

/// <summary>The engine control interface's requests to the shell: the in-game menu, and the desktop editor closing or signing out. A missing menu fails the request (the callback's entry logs it).</summary>
public sealed class ShellMenuHandler : IShellMenuHandler
{
    public void ssIdeClosed(ssClientApi service, bool closed)
    {
        if (closed)
            Application.Quit();
    }

    /// <summary>The argument is not read: any logout report reaches the login shell.</summary>
    public void ssIdeLogout(ssClientApi service, bool logout) => UiLogin.Instance?.OnIdeLogout();

    public void triggerMenu(ssClientApi service) => Required.Present(UIMenu.instance, "The in-game menu (UIMenu)").triggerMenu();
    public void triggerMenuButton(ssClientApi service, bool _active) => Required.Present(UIMenu.instance, "The in-game menu (UIMenu)").triggerMenuButton(_active);
}
