using Client.Binding;
using Engine;

// Until the host and its window arrive, the App brings the engine's binding up,
// lets it run a few frames with every callback registered, and takes it down in order.
const int Frames = 3;
try
{
    PlainEntries.initializeSandboxBinding(eApplicationMode.kPlayer);
    BindingDelegatesContainer.initBindingDelegates();
    Log.Info($"Registered {BindingDelegatesContainer.m_delegates.Count} engine callbacks.");
    for (var frame = 0; frame < Frames; frame++)
        PlainEntries.updateSandboxes();
    BindingDelegatesContainer.disposeBindingDelegates();
    Log.Info("Withdrew the engine callbacks; shutting down.");
    return 0;
}
catch (Exception exception)
{
    Log.Exception(exception);
    return 1;
}
