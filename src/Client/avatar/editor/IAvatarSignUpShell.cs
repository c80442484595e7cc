namespace Client.Avatar.Editor;

/// <summary>What first-login avatar creation needs of the login shell above it.</summary>
public interface IAvatarSignUpShell
{
    /// <summary>A two-button dialog: the message, the confirm text (the cancel text is the shell's own), and what each button runs.</summary>
    void ShowNetworkCloseDialog(string message, string confirmText, Action? confirmAction, Action? cancelAction);

    /// <summary>The built-in text of the upload-failed message ("upload suit failed.").</summary>
    string UploadFailedText { get; }

    /// <summary>The built-in text of the retry button ("Retry").</summary>
    string RetryText { get; }

    /// <summary>The new player began creating an avatar; nothing when the app counts no such events.</summary>
    void OnNewCharacterCreateEvent();

    /// <summary>The new player's avatar was stored; nothing when the app counts no such events.</summary>
    void OnFinishCreateRoleEvent();
}

/// <summary>The login shell as first-login creation reaches it: set by the shell while it shows the first-login window, null otherwise.</summary>
public static class AvatarSignUpShell
{
    public static IAvatarSignUpShell? Current { get; set; }
}
