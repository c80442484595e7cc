using vantor.sandbox.binding;
using Client.Host.Console;
using Client.Host.Control;
using Client.Render;

namespace Client.Host;

/// <summary>Where the client's subsystems take the engine's callbacks: one registration starts one engine session.</summary>
public static class EngineCallbacks
{
    /// <summary>
    /// Begins a render session (empty tables, ids from 1), installs a handler per service and registers
    /// every callback in the engine's order. The engine withdraws them through
    /// <see cref="BindingDelegatesContainer.disposeBindingDelegates"/>.
    /// </summary>
    public static void Register()
    {
        RenderBackend.BeginSession();
        BindingDelegatesContainer.initBindingDelegates(new ControlHandler(), new FrameHandler(), new ConsoleHandler(), new RenderHandler());
    }
}
