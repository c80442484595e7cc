using vantor.sandbox.binding;
using Client.Host;

namespace Client.Callbacks;

/// <summary>The running world's two per-frame callbacks: they go to the sandbox host, when one exists.</summary>
public sealed class FrameHandler : IFrameHandler
{
    public void clientUpdate(sSandbox service) => SandboxManager.instance?.sandboxUpdate(service);

    public void clientLateUpdate(sSandbox service) => SandboxManager.instance?.sandboxLateUpdate(service);
}
