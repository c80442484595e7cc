using System.Collections;
using Client.Core;
using Client.Shell.Web;
using Client.Updates;
using Engine;
using static Client.Updates.AppUpdateChecker;

namespace Client.Shell;

public sealed partial class UiLogin
{
    public const string AppCheckFailedMessage = "App Check update failed.";

    /// <summary>How long after its start the shell reads the app version.</summary>
    public const float LateInitSeconds = 0.2f;

    /// <summary>The update check has not ended: server configurations wait, and the login page stays closed.</summary>
    public bool m_waitingAppUpdateChecking { get; private set; }

    /// <summary>The server configuration held back while the update check runs; a later one replaces it.</summary>
    private Action? m_pendingAction;

    /// <summary>A configuration that arrives during the update check waits for its end; only the last one is kept.</summary>
    public void OnServerConfig(string? config)
    {
        if (m_waitingAppUpdateChecking)
            m_pendingAction = () => ProcessServerConfig(config);
        else
            ProcessServerConfig(config);
    }

    private IEnumerator LateInitAfterDelay()
    {
        yield return new WaitSeconds(LateInitSeconds);
        LateInit();
    }

    private void LateInit()
    {
        m_version = AppUpdateChecker.GetVersionString() ?? "";
        m_chooseServerConfig?.setVersionText(m_version);
    }

    /// <summary>The download scene brings the checker; a start-up without one is broken, not merely unchecked.</summary>
    private void StartAppUpdateCheck()
    {
        m_waitingAppUpdateChecking = true;
        m_tipText?.sceneObject.SetActive(false);
        var checker = Required.Present(AppUpdateChecker.Instance, "The app update checker (AppUpdateChecker)");
        checker.CheckForUpdate(status => OnAppUpdateChecked(checker, status));
    }

    /// <summary>A needed update keeps the shell waiting for good: no configuration is processed while the app is replaced.</summary>
    private void OnAppUpdateChecked(AppUpdateChecker checker, AppUpdateStatus status)
    {
        switch (status)
        {
            case AppUpdateStatus.kNeedUpdate:
                // The activity reports the download's progress to this object, by its name.
                checker.StartUpdate(sceneObject.name);
                return;
            case AppUpdateStatus.kCheckFailed:
                m_waitingAppUpdateChecking = false;
                Log.Warning(AppCheckFailedMessage);
                break;
            default:
                m_waitingAppUpdateChecking = false;
                AppUpdateChecker.RemoveDownloadedFile();
                break;
        }
        RunNextAction();
    }

    private void RunNextAction()
    {
        m_tipText?.sceneObject.SetActive(true);
        var pending = m_pendingAction;
        m_pendingAction = null;
        pending?.Invoke();
    }

    /// <summary>In debug mode the page's debug output goes to the debug panel's text.</summary>
    private void RegisterDebugOutput()
    {
        if (WebBrowser.isDebug)
            m_webBrowser?.RegisterDebugJSCallback(OnDebugOutput);
    }

    private void OnDebugOutput(string text)
    {
        if (m_debugText is not null)
            m_debugText.text = text;
    }
}
