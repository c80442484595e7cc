namespace Client.Core;

/// <summary>
/// The bottom layer's state of one run of the client: the settings' run-time values, the run state the engine
/// reports with the app's folders, the UI-editor modes, and the render back end of the current engine session
/// (its tables and the engine-object map). One is made at start-up; a fresh run in the same process makes a
/// new one (<see cref="Begin"/>) instead of putting every value back by hand. The static members the client
/// reads them through (<see cref="Setting"/>, <see cref="RuntimeValue"/>, <see cref="UiEditorModes"/>,
/// <see cref="RenderBackend.Current"/>) forward to <see cref="Current"/>.
/// </summary>
public sealed class EngineSession
{
    /// <summary>The session of this run.</summary>
    public static EngineSession Current { get; private set; } = new();

    public SettingValues settings { get; } = new();

    public RunValues run { get; } = new();

    public UiEditorModeValues uiEditor { get; } = new();

    /// <summary>The render back end of the engine session that registered the callbacks last.</summary>
    public RenderBackend render { get; private set; } = new();

    /// <summary>
    /// A fresh run in the same process: a new session at its start values. The render back end of the old one
    /// releases its textures and meshes first, since the ids restart.
    /// </summary>
    public static EngineSession Begin()
    {
        Current.render.ReleaseAll();
        return Current = new EngineSession();
    }

    /// <summary>
    /// An engine session begins (the callbacks are registered): a render back end with empty tables and ids from
    /// 1, after the previous one released its textures and meshes, so nothing made for an old id survives.
    /// </summary>
    public RenderBackend BeginRender()
    {
        render.ReleaseAll();
        return render = new RenderBackend();
    }
}

/// <summary>The settings' run-time values at their start values.</summary>
public sealed class SettingValues
{
    public bool onlyPlayerSwitch { get; set; }
    public bool isLocalTest { get; set; }
    public bool UseRemoteInternalRes { get; set; } = true;
    public bool IsDebugQuickOpen { get; set; }
    public bool IgnoreLogin { get; set; }
    public bool EnableGuestLogin { get; set; }
    public string? UserName { get; set; }
    public string? Password { get; set; }
    public bool IsGooglePlay { get; set; }
    public bool SoundState { get; set; } = true;
    public eHostType hostType { get; set; } = eHostType.kServer;
    public int Port { get; set; } = Setting.DefaultPort;
    public string? PlatformAddress { get; set; }
    public Task PlatformStarting { get; set; } = Task.CompletedTask;
}

/// <summary>The run state the engine reports and the app's folders, at their start values.</summary>
public sealed class RunValues
{
    public bool isRunning { get; set; }
    public bool isPausing { get; set; }
    public bool isSeparating { get; set; }
    public Action<bool>? runningStateChanged { get; set; }
    public string? installDataPath { get; set; }
    public string? storagePath { get; set; }
}

/// <summary>The UI-editor mode flags, at their start values: neither editing nor observing.</summary>
public sealed class UiEditorModeValues
{
    public bool isUiEditorMode { get; set; }
    public bool isScreenUiObserveMode { get; set; }
}
