namespace Client.Chat;

/// <summary>Where the player is, as the login shell knows it (the values of the shell's own game state).</summary>
public enum VoicePlace
{
    KInit = 0,
    kInMainCity = 1,
    kInMatch = 2,
}

/// <summary>What voice and text chat need of the login shell, which sits above them.</summary>
public interface IVoiceShell
{
    /// <summary>A two-button dialog: the message, the confirm text (the cancel text is the shell's own), and what each button runs.</summary>
    void ShowNetworkCloseDialog(string error, string confirmBtnTxt, Action? sureAction, Action? cancelAction);

    /// <summary>The voice login failed: the shell's dialog, whose reconnect logs in again.</summary>
    void HandleVoiceLoginError(Exception? error);

    VoicePlace CurrentPlace { get; }

    /// <summary>The built-in text of a localization key, empty for a key without one.</summary>
    string Localized(string key);

    /// <summary>Raised first thing whenever the game's network connection closed.</summary>
    event Action? NetWorkCloseEvent;
}
