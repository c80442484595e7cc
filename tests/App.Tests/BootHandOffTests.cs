/*
 * Checks that the hand-off loads the main scene without waiting for the update check. The
 * constructor swaps two static hooks, the Java bridge and the fetch function, and Dispose restores
 * them before the engine goes. The main scene is replaced by a counter, so a load shows as a
 * number.
 */
using Client.Device;
using Client.Updates;
using static Client.Updates.AppUpdateChecker;

namespace App.Tests;

/// <summary>The download scene's hand-off to the main scene, on a phone whose release directory never answers.</summary>
[Collection(InProcessEngine.Name)]
public sealed class BootHandOffTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly IJavaBridge _previousBridge = AndroidLibrary.bridge;
    private readonly Func<string, TimeSpan, Task<DownloadResult>> _previousFetch = fetch;

    public BootHandOffTests()
    {
        AndroidLibrary.bridge = new SilentPhone();
        // This task never completes and ignores the timeout passed in, so code that awaited it
        // would never get further.
        fetch = (_, _) => new TaskCompletionSource<DownloadResult>().Task;
    }

    public void Dispose()
    {
        fetch = _previousFetch;
        AndroidLibrary.bridge = _previousBridge;
        _engine.Dispose();
    }

    [Fact]
    public void The_main_scene_loads_at_once_and_only_once_leaving_the_update_check_to_the_login_shell()
    {
        var checker = new SceneObject("AppUpdateChecker").AddComponent<AppUpdateChecker>();
        // Keeps the checker alive across the scene load, so its status can still be read
        // afterwards.
        Objects.DontDestroyOnLoad(checker.sceneObject);
        var built = 0;
        SceneManager.Register(ClientScenes.MainScene, _ => built++);
        var handOff = new BootHandOff();

        handOff.MoveOn();
        _engine.RunFrames(3);
        // The second call comes after the scene was built; the count must stay at 1.
        handOff.MoveOn();

        Assert.Equal(1, built);
        // Still in its initial state, so the hand-off did not start the check.
        Assert.Equal(Status.kInit, checker.status);
    }

    /// <summary>A phone whose library answers every call with nothing.</summary>
    private sealed class SilentPhone : IJavaBridge
    {
        public bool isAndroid => true;
        public object currentActivity { get; } = new();
        public T CallStatic<T>(string className, string method, params object?[] args) => default!;
        public T CallOn<T>(object javaObject, string method, params object?[] args) => default!;
        public T GetStaticField<T>(string className, string field) => default!;
    }
}
