namespace Client.Binding;

/// <summary>The running world: the engine's two per-frame callbacks arrive here.</summary>
/// <remarks>The handlers answer nothing yet: each does its work once its subsystem is built.</remarks>
public unsafe partial class sSandbox
{
    public void clientUpdate() { }
    public void clientLateUpdate() { }
}
