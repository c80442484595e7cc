using System.Numerics;
using Client.Content;
using Client.Host;
using Client.Host.Console;
using Client.Presentation;
using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Web.Desktop;
using Client.UI;
using Engine;
using Client.Updates;

namespace App;

/// <summary>
/// The client's two scenes: the download scene, which holds the asset-bundle manager, the download manager, the
/// app update checker and the progress screen, and moves on to the main scene when the start-up ends; the main
/// scene, which holds the sandbox host, the app manager, the main camera and the presentation managers
/// the engine's sky, post-processing, gizmos and debug drawing go through.
/// </summary>
public static class ClientScenes
{
    public const string DownloadScene = "DownloadScene";
    public const string MainScene = "MainScene";
    public const string MainCameraTag = "MainCamera";

    /// <summary>
    /// The colour the main camera clears to, where the engine has drawn nothing: the wait screen's, so the window
    /// does not change colour when that screen comes or goes over an empty world.
    /// </summary>
    public static readonly Color Background = LoginWaitScreen.Background;

    public static void Register()
    {
        SceneManager.Register(DownloadScene, BuildDownloadScene);
        SceneManager.Register(MainScene, BuildMainScene);
        BuiltinResources.Register(AppManager.QuitDialogPath, QuitAppDialog);
    }

    /// <summary>The quit question hides the shown web views while it is up and brings them back when it goes.</summary>
    private static SceneObject QuitAppDialog()
    {
        var template = ShellDialogTemplates.QuitAppDialog();
        var dialog = template.GetComponent<QuitAppDialog>() ?? throw new InvalidOperationException("The quit dialog template has no quit dialog.");
        dialog.saveWebBrowserVisibility = static () => UiLogin.Instance?.SaveWebBrowserVisibility();
        dialog.restoreWebBrowserVisibility = static () => UiLogin.Instance?.RestoreWebBrowserVisibility();
        return template;
    }

    /// <summary>The quit question is asked over everything else, the web views and the shell's dialogs too.</summary>
    public const int QuitDialogSortingOrder = WebPaneView.SortingOrder + 3;

    /// <summary>The app manager, with the canvas its quit question opens on.</summary>
    public static AppManager AppManagerWithItsDialogs()
    {
        var app = new SceneObject("AppManager").AddComponent<AppManager>();
        app.dialogCanvas = LoginShellScene.ScreenCanvas("DialogCanvas", QuitDialogSortingOrder).transform;
        return app;
    }

    private static void BuildDownloadScene(Scene scene)
    {
        var manager = new SceneObject("AssetbundleResMgr");
        // The manager lives on after the download scene: the host checks it woke there.
        Objects.DontDestroyOnLoad(manager);
        manager.AddComponent<AssetbundleResMgr>();
        var checker = new SceneObject("AppUpdateChecker");
        Objects.DontDestroyOnLoad(checker);
        checker.AddComponent<AppUpdateChecker>();
        var downloads = new SceneObject("DownloadMgr");
        Objects.DontDestroyOnLoad(downloads);
        downloads.AddComponent<DownloadMgr>();
        DownloadSlider.Build().moveOn = new BootHandOff().MoveOn;
    }

    private static void BuildMainScene(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { tag = MainCameraTag };
        camera.transform.position = new Vector3(0, 1, -10);
        var lens = camera.AddComponent<Camera>();
        lens.clearFlags = CameraClearFlags.SolidColor;
        lens.backgroundColor = Background;
        camera.AddComponent<StandInCamera>();

        // The engine's debug console shows in this window once the engine asks for it.
        ConsoleWindowScene.Build();

        AppManagerWithItsDialogs();

        new SceneObject("EnvironmentManager").AddComponent<EnvironmentManager>();
        new SceneObject("PostProcessingManager").AddComponent<PostProcessingManager>();
        new SceneObject("GizmoManager").AddComponent<GizmoManager>();
        new SceneObject("DrawUtility").AddComponent<DrawUtility>();
        UiScene.Build();
        new SceneObject("ResourceManager").AddComponent<ResourceManager>();

        var host = new SceneObject("SandboxManager");
        Objects.DontDestroyOnLoad(host);
        host.AddComponent<SandboxManager>();
        LoginShellScene.Build();
    }

    /// <summary>
    /// The main camera clears the window only while no other camera draws to it. Once the engine's camera
    /// exists it covers the whole window, and leaving this one on would draw the whole scene a second time
    /// underneath; when the engine's camera goes away (leaving a world), this one comes back.
    /// </summary>
    private sealed class StandInCamera : Behaviour
    {
        private Camera[] _cameras = new Camera[8];

        protected override void LateUpdate()
        {
            var own = GetComponent<Camera>();
            if (own is not null) own.enabled = !AnotherCameraDrawsToTheWindow(own);
        }

        private bool AnotherCameraDrawsToTheWindow(Camera own)
        {
            if (_cameras.Length < Camera.allCamerasCount) _cameras = new Camera[Camera.allCamerasCount * 2];
            var count = Camera.GetAllCameras(_cameras);
            var found = false;
            for (var i = 0; i < count && !found; i++)
                found = _cameras[i] != own && _cameras[i].targetTexture is null;
            Array.Clear(_cameras, 0, count);
            return found;
        }
    }
}
