using Client.Shell.Web;
using Engine;

namespace App;

/// <summary>
/// Counts the frames of a run and says which one is the last of an unattended run: the one its frame limit names, or
/// the one that many frames after the login page's load ended, whichever comes first. The login page is the first page
/// the web views finish loading; a load that fails ends it too, so a run without a browser still ends and says why.
/// </summary>
public sealed class UnattendedCountdown(UnattendedRun run)
{
    private int? _lastFrame = run.ExitAfterFrames;
    private bool _loginPageEnded;

    /// <summary>The frames begun so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Counts the frame about to run; true when it is the run's last.</summary>
    public bool BeginFrame() => ++Frames == _lastFrame;

    /// <summary>Listens for the end of the login page's load on the bridge of the main scene's login shell.</summary>
    public void WatchLoginPage()
    {
        if (run.ExitAfterLoginPageFrames is null)
            return;
        var bridge = SceneObject.Find(LoginShellScene.BridgeObject)?.GetComponent<WebPaneBridge>()
            ?? throw new InvalidOperationException("The main scene holds no web view bridge to watch the login page on.");
        bridge.onBrowserFinishedLoading += _ => LoginPageEnded();
        bridge.onBrowserFinishedLoadingWithError += (_, _) => LoginPageEnded();
    }

    /// <summary>The login page's load ended during the frame begun last.</summary>
    public void LoginPageEnded()
    {
        if (_loginPageEnded || run.ExitAfterLoginPageFrames is not { } after)
            return;
        _loginPageEnded = true;
        var last = Frames + after;
        if (_lastFrame is null || last < _lastFrame)
            _lastFrame = last;
        Log.Info($"The login page's load ended in frame {Frames}; the run ends with frame {_lastFrame}.");
    }
}
