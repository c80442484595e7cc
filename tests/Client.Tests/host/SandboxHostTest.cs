using vantor.sandbox.binding;
using Client.Content;
using Client.Host;
using Client.Tests.Binding;
using Client.Callbacks;

namespace Client.Tests.Host;

/// <summary>
/// A headless engine with the engine's callbacks registered, so its frame reaches the host, and a
/// way to bring the host up as the main scene does: the download scene's manager, a main camera, the host.
/// </summary>
public abstract class SandboxHostTest : HostTest, IDisposable
{
    protected SandboxHostTest()
    {
        EngineCallbacks.Register();
        StandIn.ClearRegistrationLog();
    }

    protected HeadlessHost Headless { get; } = new();

    protected static readonly string[] StepEntries =
        ["postInitPlayerSandbox", "startGameServer", "postPrepareGame", "postPlayGameInRoom", "postLoadGame", "stopGame", "cancelPlayGame"];

    /// <summary>The host woken and started (one frame run), with the sent log cleared after its start.</summary>
    protected SandboxManager StartHost(bool withDownloadScene = true, bool withCamera = true)
    {
        var host = WakeHost(withDownloadScene, withCamera);
        Headless.RunFrames(1);
        StandInHost.ClearSent();
        return host;
    }

    protected static SandboxManager WakeHost(bool withDownloadScene = true, bool withCamera = true)
    {
        if (withDownloadScene)
            new SceneObject("AssetbundleResMgr").AddComponent<AssetbundleResMgr>();
        if (withCamera)
            new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        return new SceneObject("SandboxManager").AddComponent<SandboxManager>();
    }

    protected static SentCall[] SentSteps() => StandInHost.Sent().Where(call => StepEntries.Contains(call.Name)).ToArray();

    public new void Dispose()
    {
        if (SandboxManager.instance is { } host && Engine.Scenes.Objects.IsAlive(host))
            Engine.Scenes.Objects.DestroyImmediate(host.sceneObject);
        BindingDelegatesContainer.disposeBindingDelegates();
        Headless.Dispose();
        base.Dispose();
    }
}
