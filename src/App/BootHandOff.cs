using Engine;
using Client.Updates;

namespace App;

/// <summary>
/// The download scene's last steps, once the content is current and the sign-in bundles are loaded: the app update
/// check, then the main scene. The progress screen asks for them on every frame in which the start-up's end holds;
/// they run once.
/// </summary>
public sealed class BootHandOff
{
    private bool _started;

    public void MoveOn()
    {
        if (_started)
            return;
        _started = true;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The start-up ended after {Time.frameCount} frames, {Time.realtimeSinceStartup:0.0} s."));
        var checker = AppUpdateChecker.Instance ?? throw new InvalidOperationException("The download scene holds no app update checker.");
        checker.CheckForUpdate(static outcome =>
        {
            Log.Info($"App update check: {outcome}.");
            SceneManager.LoadScene(ClientScenes.MainScene);
        });
    }
}
