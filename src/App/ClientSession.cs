using Client.Host;
using Client.Platform;
using Engine;
using Engine.Backends.Raylib;

namespace App;

/// <summary>
/// One run of the client: the engine's global initialisation before the first scene, the window, the
/// download scene then the main scene, the frame loop until the window closes (or an unattended run
/// ends), and the shut-down in order: the host quits the engine and withdraws its callbacks before the
/// window goes.
/// </summary>
public static class ClientSession
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;
    public const string WindowTitle = "Client";

    public static int Run(UnattendedRun run)
    {
        SandboxManager.GlobalInitialize();
        using var backend = RaylibBackend.Install(WindowWidth, WindowHeight, WindowTitle);
        PlatformStartup.Start(Application.persistentDataPath);
        ClientScenes.Register();
        SceneManager.LoadScene(ClientScenes.DownloadScene);
        SceneManager.LoadScene(ClientScenes.MainScene);
        var host = SandboxManager.instance ?? throw new InvalidOperationException("The main scene brought no sandbox host up.");
        host.serverConfigEvent.AddListener(static config => Log.Info("Server configuration: " + config));
        host.CheckServerConfig();
        EnterHub(host);

        var frames = RunFrames(run.ExitAfterFrames);
        Log.Info($"Ran {frames} frames.");
        if (run.ScreenshotPath is { } path)
            FrameCapture.SaveLastFrame(backend, path);
        Objects.DestroyImmediate(host.sceneObject);
        Log.Info("The sandbox engine is shut down.");
        return 0;
    }

    // Until the sign-in shell and the hub's platform requests exist, the client goes straight into the
    // hub world the stand-in engine carries, through the same request a hub join makes.
    private const string StandInHubGameId = "standin-hub";

    private static void EnterHub(SandboxManager host)
    {
        host.mainCityGameID = StandInHubGameId;
        host.mainCityEvent.AddListener(static (code, argument, _) => Log.Info($"Hub: play-game result {code} ({argument})."));
        host.PostPlayMainCity(
            new TeamGameInfo { gameID = StandInHubGameId, assetID = StandInHubGameId, assetHash = "" },
            new TeamRoomInfo { roomID = "hub-room", roomAddr = "127.0.0.1", roomPort = 0, roomToken = "" });
    }

    /// <summary>Frames until the window closes, or exactly <paramref name="limit"/> when one is given.</summary>
    private static int RunFrames(int? limit)
    {
        var frames = 0;
        while (true)
        {
            // Asked before the last frame, so that frame ends the loop and tells every behaviour the app quits.
            if (frames + 1 == limit)
                Application.Quit();
            frames++;
            if (!EngineLoop.RunFrame())
                return frames;
        }
    }
}
