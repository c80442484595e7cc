using System.Numerics;

namespace Client.Host;

/// <summary>
/// Lives across scene loads: forwards application pause to the engine and opens the quit-confirmation
/// dialog when the back key goes down, one dialog at a time. The dialog's buttons belong to the app shell.
/// </summary>
public sealed class AppManager : Behaviour
{
    public const string QuitDialogPath = "Prefabs/QuitGameDialogBgPrefab";
    public const float QuitDialogOpenSeconds = 0.2f;

    private SceneObject? _quitDialog;

    /// <summary>Where the quit dialog goes; configured in the scene.</summary>
    public Transform? dialogCanvas { get; set; }

    /// <summary>The open quit dialog, or null when none was made or the last one was destroyed.</summary>
    public SceneObject? quitDialog => Objects.IsAlive(_quitDialog) ? _quitDialog : null;

    protected override void Awake() => Objects.DontDestroyOnLoad(sceneObject);

    protected override void OnApplicationPause(bool paused) => SandboxManager.OnGamePause(paused);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && quitDialog is null)
            OpenQuitDialog();
    }

    private void OpenQuitDialog()
    {
        var dialog = BuiltinResources.Load<SceneObject>(QuitDialogPath)
            ?? throw new InvalidOperationException($"The quit dialog asset '{QuitDialogPath}' is not among the built-in resources.");
        dialog.transform.SetParent(dialogCanvas, worldPositionStays: false);
        dialog.transform.localPosition = Vector3.Zero;
        dialog.transform.SetAsLastSibling();
        dialog.transform.localScale = Vector3.Zero;
        Tween.Scale(dialog.transform, Vector3.One, QuitDialogOpenSeconds);
        _quitDialog = dialog;
    }
}
