using Client.Host;

namespace vantor.sandbox.binding;

/// <summary>The running world: the engine's two per-frame callbacks arrive here and go to the sandbox host, when one exists.</summary>
public unsafe partial class sSandbox
{
    public void clientUpdate() => SandboxManager.instance?.sandboxUpdate(this);

    public void clientLateUpdate() => SandboxManager.instance?.sandboxLateUpdate(this);
}
