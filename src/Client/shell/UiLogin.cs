using Client.Host;
using Engine;

namespace Client.Shell;

/// <summary>Where the player is on the way into and out of a game.</summary>
public enum PlayStatus { None, Playing, Quitting }

/// <summary>The login shell: sign-in state, its cookie, and quitting a game back to the hub.</summary>
public sealed class UiLogin : Behaviour
{
    public const string CannotQuitMainCityMessage = "Cannot quit main city.";

    /// <summary>The login shell, set when its component wakes; null before and after.</summary>
    public static UiLogin? Instance { get; private set; }

    /// <summary>The server whose sign-in cookie is kept.</summary>
    public string serverName { get; set; } = "default";

    public bool isLoginInProgress { get; set; }

    public PlayStatus playStatus { get; private set; }

    /// <summary>The chat message state; 0 is the initial state.</summary>
    public int messageState { get; private set; }

    /// <summary>The sign-in cookie file of the current server.</summary>
    public string CookieFile => Path.Combine(RuntimeValue.StoragePath, "cookies", serverName + ".cookie");

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>The desktop editor signed out: forget the cookie, unless a sign-in is under way.</summary>
    public void OnIdeLogout()
    {
        if (isLoginInProgress)
            return;
        try
        {
            File.Delete(CookieFile);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A cookie that cannot be removed only means the next start signs in with it once more.
        }
        isLoginInProgress = false;
    }

    /// <summary>Leaves the game for the hub; the hub itself cannot be quit this way.</summary>
    public void OnQuitGame()
    {
        var host = SandboxManager.instance;
        if (host is { isPlayMainCity: true })
        {
            Log.Info(CannotQuitMainCityMessage);
            return;
        }
        playStatus = PlayStatus.Quitting;
        messageState = 0;
        host?.QuitToPlayerHub();
    }
}
