using Client.Shell.Dialogs;

namespace Client.Shell;

/// <summary>
/// The app's one factory of error dialogs: it turns the engine's connection-close reasons into a dialog
/// (reconnect or leave), and makes the message dialogs the login shell, hub and voice chat show.
/// </summary>
public sealed class GameNetworkClose : Behaviour
{
    public enum eReason
    {
        kNone = 0,
        kSvrUnknow = 1,
        kSvrStop = 2,
        kSvrHeartbeat = 3,
        kSvrRecvError = 4,
        kSvrReplace = 5,
        kClientConnectTimeout = 6,
        kClientHeartbeat = 7,
        kClientRecvError = 8,
        kSvrAuthError = 9,
    }

    public const string ReconnectCommand = "game_reconnect";
    public const string LeaveCommand = "leaveGame";

    private static readonly string[] s_reasonKeys =
    [
        LocalizationManager.KEY_NETWORK_CLOSE_UNKNOWN,
        LocalizationManager.KEY_NETWORK_CLOSE_SERVER_UNKNOWN,
        LocalizationManager.KEY_NETWORK_CLOSE_SERVER_STOP,
        LocalizationManager.KEY_NETWORK_CLOSE_SERVER_HEART_BEAT,
        LocalizationManager.KEY_NETWORK_CLOSE_SERVER_RECV_ERROR,
        LocalizationManager.KEY_NETWORK_CLOSE_REPLACE,
        LocalizationManager.KEY_NETWORK_CLOSE_CLIENT_TIMEOUT,
        LocalizationManager.KEY_NETWORK_CLOSE_CLIENT_HEART_BEAT,
        LocalizationManager.KEY_NETWORK_CLOSE_CLIENT_RECV_ERROR,
        LocalizationManager.KEY_NETWORK_CLOSE_AUTH_ERROR,
    ];

    /// <summary>The dialog template (it carries a <see cref="PopUpDialog"/>); set in the scene.</summary>
    public SceneObject? m_dialogPrefab;

    /// <summary>Where every dialog is made; set in the scene.</summary>
    public Canvas? m_dialogRoot;

    private readonly List<SceneObject> mDialogs = [];

    /// <summary>The network-closed dialog: reconnect or leave for the reconnectable reasons, leave for the others.</summary>
    public void showDialog(int reason, Action<string>? sureAction, Action<string>? cancelAction)
    {
        var dialog = NewDialog();
        mDialogs.Add(dialog.sceneObject);
        if (reason is < 0 or > 9)
            reason = 0;
        if ((eReason)reason is eReason.kClientConnectTimeout or eReason.kClientHeartbeat or eReason.kClientRecvError)
        {
            dialog.style = PopUpDialog.eStyle.kTwoButton;
            dialog.Show(getMessage(reason), () => sureAction?.Invoke(ReconnectCommand), () => cancelAction?.Invoke(LeaveCommand));
            dialog.sureText = LocalizationManager.TextOf(LocalizationManager.KEY_NETWORK_RECONNCT);
            dialog.cancelText = LocalizationManager.TextOf(LocalizationManager.KEY_CANCEL);
        }
        else
        {
            dialog.style = PopUpDialog.eStyle.kOneButton;
            dialog.Show(getMessage(reason), () => sureAction?.Invoke(LeaveCommand));
        }
    }

    public PopUpDialog showDialog(string message, string sureText, Action? sureAction, Action? cancelAction) =>
        showDialog(message, sureText, LocalizationManager.TextOf(LocalizationManager.KEY_CANCEL), sureAction, cancelAction);

    public PopUpDialog showDialog(string message, string sureText, string cancelText, Action? sureAction, Action? cancelAction)
    {
        var dialog = NewDialog();
        dialog.style = PopUpDialog.eStyle.kTwoButton;
        dialog.Show(message, sureAction, cancelAction);
        dialog.sureText = sureText;
        dialog.cancelText = cancelText;
        return dialog;
    }

    /// <summary>A new dialog that destroys itself when closed; the caller sets its style, texts and actions.</summary>
    public PopUpDialog showDialog() => NewDialog();

    /// <summary>The reason's message; an unknown reason has no text of its own, so its dialog shows none.</summary>
    public string getMessage(int reason) => LocalizationManager.TextOf(s_reasonKeys[reason is < 0 or > 9 ? 0 : reason]);

    public void DestroyDialog()
    {
        foreach (var dialog in mDialogs)
        {
            if (Objects.IsAlive(dialog))
                Objects.Destroy(dialog);
        }
        mDialogs.Clear();
    }

    private PopUpDialog NewDialog()
    {
        var template = m_dialogPrefab ?? throw new InvalidOperationException("The network-closed dialog host has no dialog template.");
        var root = m_dialogRoot ?? throw new InvalidOperationException("The network-closed dialog host has no dialog root.");
        var copy = Objects.Instantiate(template, parent: root.transform);
        copy.SetActive(true);
        var dialog = copy.GetComponent<PopUpDialog>() ?? throw new InvalidOperationException($"The dialog template '{template.name}' has no message dialog on it.");
        dialog.autoDestroy = true;
        return dialog;
    }
}
