using System.Collections;
using System.Text.Json;
using Engine;
using graphQLClient;

namespace Client.Shell.Dialogs;

/// <summary>
/// The logout question. Yes sends the platform's logout request; while it is under way the dialog takes no
/// input. A confirmed logout tells <see cref="onLogoutSuccess"/>; a failed one leaves the dialog up with the
/// network dialog over it, whose retry sends the request again.
/// </summary>
public sealed class UiLogoutDialog : Behaviour
{
    public const float RequestDelaySeconds = 0.2f;
    public const string LogoutFailedLog = "logout failed!";

    public CanvasGroup? m_canvasGroup;
    public PopupBase? m_settingDialog;

    public event Action? onCancel;
    public event Action? onLogoutSuccess;

    /// <summary>
    /// The login shell's two-button network dialog (message, confirm text, confirm action, cancel action);
    /// set where the scene is built.
    /// </summary>
    public Action<string, string, Action?, Action?>? showNetworkCloseDialog;

    public void Show()
    {
        SetInteractable(true);
        sceneObject.SetActive(true);
    }

    public void Hide() => sceneObject.SetActive(false);

    public void OnSureClick()
    {
        SetInteractable(false);
        StartRoutine(SendLogoutAfterDelay());
    }

    public void OnCancelClick()
    {
        var setting = m_settingDialog ?? throw new InvalidOperationException($"The logout dialog '{sceneObject.name}' has no settings popup to go back to.");
        setting.sceneObject.SetActive(true);
        setting.Show();
        sceneObject.SetActive(false);
        onCancel?.Invoke();
    }

    private IEnumerator SendLogoutAfterDelay()
    {
        yield return new WaitSeconds(RequestDelaySeconds);
        GraphQuery.RegisterMessage(GraphQuery.MessageType.eLogout,
            new GraphQuery.QueryData { m_url = GraphQuery.s_voiceLoginTokenUrl, m_detail = GraphQuery.s_doLogoutDetail },
            new GraphQuery.MessageArriveHandler { m_handler = OnLogoutAnswer });
        GraphQuery.BeginRequest(GraphQuery.MessageType.eLogout);
    }

    /// <summary>The platform's answer to the logout request.</summary>
    public void OnLogoutAnswer(GraphQuery.Status status, string text)
    {
        if (status == GraphQuery.Status.Error)
        {
            var show = showNetworkCloseDialog ?? throw new InvalidOperationException("The logout dialog has no network dialog to report a failed logout with.");
            show(LocalizationManager.TextOf(LocalizationManager.KEY_LOGOUT_FAILED), LocalizationManager.TextOf(LocalizationManager.KEY_NETWORK_RETRY),
                OnSureClick, () =>
                {
                    SetInteractable(true);
                    OnCancelClick();
                });
            return;
        }
        if (status != GraphQuery.Status.Complete)
            return;
        SetInteractable(true);
        if (ConfirmsLogout(text))
        {
            onLogoutSuccess?.Invoke();
            Hide();
        }
        else
        {
            Log.Warning(LogoutFailedLog + text);
        }
    }

    /// <summary>True for an answer whose "data" member holds "logout": true.</summary>
    internal static bool ConfirmsLogout(string text)
    {
        try
        {
            using var answer = JsonDocument.Parse(text);
            return answer.RootElement.ValueKind == JsonValueKind.Object
                && answer.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("logout", out var logout) && logout.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void SetInteractable(bool interactable)
    {
        if (m_canvasGroup is not null)
            m_canvasGroup.interactable = interactable;
    }
}
