using System.Diagnostics;
using Client.Updates;
using static Client.Updates.AppUpdateChecker;

namespace Client.Tests.Shell.Login;

/// <summary>
/// The download scene's app update checker, which the login shell expects to find. On a phone its release
/// directory answers only when the test says so, so no request leaves the machine.
/// </summary>
internal sealed class AppUpdateCheckerInScene : IDisposable
{
    private readonly Func<string, TimeSpan, Task<DownloadResult>> _previousFetch = fetch;

    public AppUpdateCheckerInScene()
    {
        fetch = (_, _) => directory.Task;
        checker = new SceneObject("AppUpdateChecker").AddComponent<AppUpdateChecker>();
    }

    public TaskCompletionSource<DownloadResult> directory { get; } = new();

    public AppUpdateChecker checker { get; }

    /// <summary>The directory answers with <paramref name="body"/>; frames run until the check has ended and told its caller.</summary>
    public void Answer(string body, HeadlessHost headless)
    {
        directory.SetResult(new DownloadResult(true, body));
        // The answer is taken up by the frame once the request's task has ended, which the thread pool may delay.
        var waited = Stopwatch.StartNew();
        while (checker.status != Status.kCheckingEnded)
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60))
                Assert.Fail($"The update check did not end within a minute; it is {checker.status}.");
            headless.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        fetch = _previousFetch;
        if (Engine.Scenes.Objects.IsAlive(checker))
            Engine.Scenes.Objects.DestroyImmediate(checker.sceneObject);
    }
}
