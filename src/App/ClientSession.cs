using System.Runtime.InteropServices;
using Client.Callbacks;
using Client.Host;
using Engine;
using Engine.Backends.Raylib;
using Client.Core;

namespace App;

/// <summary>
/// One run of the client: the engine's global initialisation before the first scene, the window, the
/// download scene, whose start-up moves on to the main scene, where the sandbox host is set up; the frames over both,
/// and the shut-down in order: the host quits the engine and withdraws its callbacks before the window goes.
/// <see cref="Run"/> steps the frames until the window closes (or an unattended run ends); anything else that runs the
/// client's own frame (a benchmark) starts it the same way with <see cref="Start"/> and steps it with <see cref="RunFrame"/>.
/// </summary>
public sealed class ClientSession : IDisposable
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;
    public const string WindowTitle = "Client";
    public const string EditorWindowTitle = "Client editor";

    private bool _disposed;

    private ClientSession(RaylibBackend backend)
    {
        Backend = backend;
    }

    /// <summary>The sandbox host, once the main scene has brought it up.</summary>
    public SandboxManager? Host { get; private set; }

    /// <summary>The window's back end, whose renderer can capture a frame.</summary>
    public RaylibBackend Backend { get; }

    public static int Run(UnattendedRun run)
    {
        var countdown = new UnattendedCountdown(run);
        using var session = Start(Environment.GetCommandLineArgs(), countdown.WatchLoginPage);
        // A termination signal or Ctrl-C ends the run as closing the window does, so the shut-down below still runs.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        var frames = session.RunFrames(countdown, run.ScreenshotPath is { } path ? () => FrameCapture.SaveNextFrame(session.Backend, path) : null);
        Log.Info($"Ran {frames} frames{(session.Host is null ? ", all in the download scene" : "")}.");
        return 0;
    }

    /// <summary>
    /// Starts a run up to its first frame: <paramref name="args"/> is the command line (the program path first),
    /// <paramref name="mainSceneLoaded"/> runs once the main scene's host is set up.
    /// </summary>
    public static ClientSession Start(IReadOnlyList<string> args, Action? mainSceneLoaded = null)
    {
        // The player build unless the editor start is asked for: no editor object may ever exist in the player build.
        var editor = EditorStart.FixBuild(args);
        SandboxManager.GlobalInitialize(args, EngineCallbacks.Register);
        // What the sign-in page waits for and the window does not: both start in the background while the window and
        // the sound system start, and the scenes meet them when they need them.
        PlatformStartup.Start(Application.persistentDataPath);
        if (!editor)
            LoginShellScene.StartBrowser();
        var (width, height, title) = editor
            ? (EditorStart.WindowWidth, EditorStart.WindowHeight, EditorWindowTitle)
            : (WindowWidth, WindowHeight, WindowTitle);
        var session = new ClientSession(RaylibBackend.Install(width, height, title));
        UseSound();
        try
        {
            session.LoadScenes(mainSceneLoaded);
        }
        catch
        {
            LoginShellScene.Shutdown();
            session.Backend.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>The sound system for voice chat: the system's OpenAL library is brought when missing; without a sound device the headless one.</summary>
    private static void UseSound()
    {
        if (!SystemSetup.Bring("audio", out var problem))
            Log.Warning("No sound library for voice chat: " + problem);
        EngineServices.UseAudio();
    }

    /// <summary>The download scene; the main scene's host is set up when that scene has loaded.</summary>
    private void LoadScenes(Action? mainSceneLoaded)
    {
        // The download scene stores content before the host, which gives the same folders again, exists.
        RuntimeValue.UseFolders(Application.installPath, Application.persistentDataPath);
        ClientScenes.Register();
        SceneManager.sceneLoaded += scene =>
        {
            if (scene.name != ClientScenes.MainScene)
                return;
            Host = SetUpHost();
            mainSceneLoaded?.Invoke();
        };
        SceneManager.LoadScene(ClientScenes.DownloadScene);
    }

    /// <summary>One frame of the client; false once the application should stop.</summary>
    public bool RunFrame() => EngineLoop.RunFrame();

    /// <summary>The host quits the engine and withdraws its callbacks, the browser engine is let go, then the window goes.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (Host is not null)
            Objects.DestroyImmediate(Host.sceneObject);
        LoginShellScene.Shutdown();
        Log.Info("The sandbox engine is shut down.");
        Backend.Dispose();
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
    private int RunFrames(UnattendedCountdown countdown, Action? beforeLast)
    {
        while (true)
        {
            // Asked before the last frame, so that frame ends the loop and tells every behaviour the app quits.
            if (countdown.BeginFrame())
            {
                Application.Quit();
                beforeLast?.Invoke();
            }
            if (!RunFrame())
                return countdown.Frames;
        }
    }
}
