using Engine;

namespace Client.Shell;

/// <summary>
/// The page of a rejoin in progress: its background and progress indicator while a join request runs, a failure
/// notice when it failed, and two buttons whose actions the login shell sets before each rejoin: try again, or back
/// to the hub.
/// </summary>
public sealed class UiPageReconnectGame : Behaviour
{
    public SceneObject? m_progress { get; set; }
    public SceneObject? m_backgroundObj { get; set; }

    /// <summary>Shown when the rejoin failed, hidden when the player tries again.</summary>
    public SceneObject? m_reconnectFailed { get; set; }

    public Action? onRequestReconnect { get; set; }
    public Action? onMainCity { get; set; }

    /// <summary>Whether a starting rejoin shows the progress indicator.</summary>
    public bool progressEnable { get; set; } = true;

    /// <summary>A join request starts: the background, and the progress indicator when it is enabled.</summary>
    public void StartReconnect()
    {
        if (progressEnable)
            m_progress?.SetActive(true);
        m_backgroundObj?.SetActive(true);
    }

    public void OnReconnectGameSuccess() => HideProgress();

    public void OnReconnectGameFailed()
    {
        HideProgress();
        m_reconnectFailed?.SetActive(true);
    }

    /// <summary>The retry button.</summary>
    public void OnReconnectClick()
    {
        m_reconnectFailed?.SetActive(false);
        StartReconnect();
        onRequestReconnect?.Invoke();
    }

    /// <summary>The back-to-hub button.</summary>
    public void OnMainCityClick()
    {
        sceneObject.SetActive(false);
        m_backgroundObj?.SetActive(false);
        onMainCity?.Invoke();
    }

    private void HideProgress()
    {
        m_progress?.SetActive(false);
        m_backgroundObj?.SetActive(false);
    }
}
