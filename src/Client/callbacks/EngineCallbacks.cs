using Client.UI.Editor;
using vantor.sandbox.binding;
using Client.Render;
using Client.Terrain;
using Client.Terrain.Editor;
using Client.Core;
using Client.Avatar.Content;
using Client.Avatar.Editor;
using Client.Content.Tables;

namespace Client.Callbacks;

/// <summary>Where the client's subsystems take the engine's callbacks: one registration starts one engine session.</summary>
public static class EngineCallbacks
{
    /// <summary>
    /// Begins a render session (empty tables, ids from 1), installs each subsystem's handler of its own
    /// callbacks and registers every callback in the engine's order. The engine withdraws them through
    /// <see cref="BindingDelegatesContainer.disposeBindingDelegates"/>. The terrain host is handed the maker
    /// of the desktop editor's tools, which it uses only in an editor start.
    /// </summary>
    public static void Register()
    {
        RenderBackend.BeginSession();
        ClientImportSetting.RegisterAppSetting();
        AvatarEditorAssets.Register();
        AvatarSignUpAssets.Register();
        TerrainManager.makeEditingTools = static manager => new TerrainEditingTools(manager);
        UiEditor.Install(Setting.OnlyPlayer);
        BindingDelegatesContainer.initBindingDelegates(
            debugDraw: new DebugDrawHandler(),
            uiEditor: new UiEditorHandler(),
            shellMenu: new ShellMenuHandler(),
            terrainEditor: new TerrainEditorHandler(),
            runState: new RunStateHandler(),
            frame: new FrameHandler(),
            console: new ConsoleHandler(),
            renderDesktop: new RenderDesktopHandler(),
            renderObject: new RenderObjectHandler(),
            renderUi: new RenderUiHandler(),
            renderEffect: new RenderEffectHandler(),
            renderAvatar: new RenderAvatarHandler(),
            renderEnvironment: new RenderEnvironmentHandler());
    }
}
