namespace Client.Shell.Hub;

/// <summary>
/// What the hub world asks of the login shell. The hub sits below the login shell, so it reaches it only through
/// this interface, which the login shell implements and hands over as <see cref="MainCityManager.shell"/>.
/// </summary>
public interface IHubShell
{
    /// <summary>The player is in the hub: the shell sets up what it shows there.</summary>
    void OnJoinMainCity();

    /// <summary>Signs the player out, as the shell's own logout does.</summary>
    void OnLogout();

    /// <summary>Shows or hides the hub games web page.</summary>
    void MainCityWebActive(bool active);

    /// <summary>The hub menu's play button: shows the hub games web page, or hides it when shown.</summary>
    void ToggleMainCityWeb();

    /// <summary>The hub menu's avatar button; the shell calls <paramref name="closeAction"/> when the avatar view closes (or at once when it opens none).</summary>
    void OpenAvatarSettingInMainCity(Action closeAction);
}
