using System.Runtime.InteropServices;
using Client.Callbacks;
using Client.Host;
using Engine;
using Engine.Backends.Raylib;
using Client.Core;

namespace App;

/// <summary>
/// One run of the client: the engine's global initialisation before the first scene, the window, the
/// download scene, whose start-up moves on to the main scene, where the sandbox host is set up; the frame loop
/// over both until the window closes (or an unattended run ends), and the shut-down in order: the host quits the
/// engine and withdraws its callbacks before the window goes.
/// </summary>
public static class ClientSession
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;
    public const string WindowTitle = "Client";

    public static int Run(UnattendedRun run)
    {
        // The App is the player build: no editor object may ever exist in it.
        Setting.FixBuild(onlyPlayer: true);
        SandboxManager.GlobalInitialize(EngineCallbacks.Register);
        using var backend = RaylibBackend.Install(WindowWidth, WindowHeight, WindowTitle);
        PlatformStartup.Start(Application.persistentDataPath);
        // The download scene stores content before the host, which gives the same folders again, exists.
        RuntimeValue.UseFolders(Application.installPath, Application.persistentDataPath);
        ClientScenes.Register();
        SandboxManager? host = null;
        var countdown = new UnattendedCountdown(run);
        // A termination signal or Ctrl-C ends the run as closing the window does, so the shut-down below still runs.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        SceneManager.sceneLoaded += scene =>
        {
            if (scene.name != ClientScenes.MainScene)
                return;
            host = SetUpHost();
            countdown.WatchLoginPage();
        };
        SceneManager.LoadScene(ClientScenes.DownloadScene);

        var frames = RunFrames(countdown, run.ScreenshotPath is { } path ? () => FrameCapture.SaveNextFrame(backend, path) : null);
        Log.Info($"Ran {frames} frames{(host is null ? ", all in the download scene" : "")}.");
        if (host is not null)
            Objects.DestroyImmediate(host.sceneObject);
        LoginShellScene.Shutdown();
        Log.Info("The sandbox engine is shut down.");
        return 0;
    }

    /// <summary>The host asks the engine for the server configuration; the hub is entered once the engine confirms a sign-in.</summary>
    private static SandboxManager SetUpHost()
    {
        var host = SandboxManager.instance ?? throw new InvalidOperationException("The main scene brought no sandbox host up.");
        host.serverConfigEvent.AddListener(static config => Log.Info("Server configuration: " + config));
        host.CheckServerConfig();
        return host;
    }

    private static void QuitOnSignal(PosixSignalContext signal)
    {
        signal.Cancel = true;
        Application.Quit();
    }

    /// <summary>
    /// Frames until the window closes, or until the last one <paramref name="countdown"/> names; <paramref name="beforeLast"/>
    /// runs before that last one.
    /// </summary>
    private static int RunFrames(UnattendedCountdown countdown, Action? beforeLast)
    {
        while (true)
        {
            // Asked before the last frame, so that frame ends the loop and tells every behaviour the app quits.
            if (countdown.BeginFrame())
            {
                Application.Quit();
                beforeLast?.Invoke();
            }
            if (!EngineLoop.RunFrame())
                return countdown.Frames;
        }
    }
}
