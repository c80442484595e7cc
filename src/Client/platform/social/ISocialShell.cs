namespace Client.Platform.Social;

/// <summary>What the friends panels need of the login shell, which sits above them.</summary>
public interface ISocialShell
{
    /// <summary>The signed-in player.</summary>
    DisplayUserInfo UserInfo { get; }

    /// <summary>Raised when the platform's connection is lost; the panels close.</summary>
    event Action? NetWorkCloseEvent;

    /// <summary>Shows again the web views hidden when a panel opened.</summary>
    void RestoreWebBrowserVisibility();

    /// <summary>Asks the hub page to invite these users into the invite panel's game.</summary>
    void OnInviteFriendButtonClicked(List<string> ids);
}
