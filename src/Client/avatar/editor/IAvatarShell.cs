namespace Client.Avatar.Editor;

/// <summary>What the avatar editor window, its panels and the new-item popup need of the login shell, which sits above them.</summary>
public interface IAvatarShell
{
    /// <summary>The canvas the avatar windows and the new-item popup live on.</summary>
    Transform? GetAvatarUICanvas();

    /// <summary>A two-button dialog; both actions may be none.</summary>
    void ShowNetworkCloseDialog(string message, string confirmText, Action? confirmAction, Action? cancelAction);

    /// <summary>The shell's text for a localization key.</summary>
    string Localize(string key);

    /// <summary>Hides the visible web views, remembering which, so that they do not cover a menu.</summary>
    void SaveWebBrowserVisibility();

    /// <summary>Shows again the web views the last save hid.</summary>
    void RestoreWebBrowserVisibility();

    /// <summary>Signs the player out.</summary>
    void OnLogout();

    /// <summary>The editor's settings button.</summary>
    void OnAvatarOpenSetting();

    /// <summary>The editor's social button: the friends panel.</summary>
    void OnAvatarOpenSocial();
}

/// <summary>The login shell as the avatar editor reaches it: set when the shell starts, cleared when it is destroyed.</summary>
public static class AvatarShell
{
    public static IAvatarShell? Current { get; set; }
}
