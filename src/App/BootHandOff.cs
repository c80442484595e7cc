using Engine;

namespace App;

/// <summary>
/// The download scene's last step, once the content is current and the sign-in bundles are loaded: the main scene,
/// where the login shell runs the app update check. The progress screen asks for it on every frame in which the
/// start-up's end holds; it runs once.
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
        SceneManager.LoadScene(ClientScenes.MainScene);
    }
}
