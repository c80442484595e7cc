using Client.Core;

namespace Client.Terrain;

/// <summary>
/// The desktop editor's brush tools belong to the terrain host in editor builds only: a player build never
/// makes them, so no editor tick runs there. While the host is enabled their tick runs on every engine tick.
/// </summary>
public sealed partial class TerrainManager
{
    private Action? _editorTick;

    /// <summary>Makes the desktop editor's tools for a host; the start-up wiring installs it, since the tools sit above the host.</summary>
    public static Func<TerrainManager, ITerrainEditorTools>? makeEditingTools { get; set; }

    /// <summary>The brush tools of the desktop editor; none in the player build.</summary>
    public ITerrainEditorTools? editingTools { get; private set; }

    protected override void OnInitialize() => OwnEditingTools(Setting.OnlyPlayer);

    /// <param name="onlyPlayer">The player-only switch: a player build never edits terrain.</param>
    internal void OwnEditingTools(bool onlyPlayer)
    {
        if (onlyPlayer || editingTools is not null || makeEditingTools is not { } make)
            return;
        editingTools = make(this);
        _editorTick = editingTools.SandboxUpdate;
        if (isActiveAndEnabled)
            SandboxBehaviourManager.Instance.RegisterUpdate(_editorTick);
    }

    protected override void OnEnable()
    {
        if (_editorTick is not null)
            SandboxBehaviourManager.Instance.RegisterUpdate(_editorTick);
    }

    protected override void OnDisable()
    {
        if (_editorTick is not null)
            SandboxBehaviourManager.Instance.UnregisterUpdate(_editorTick);
    }
}
