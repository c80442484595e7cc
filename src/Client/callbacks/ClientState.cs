using vantor.sandbox.binding;
using Client.Content;
using Client.Render;
using Client.Core;
using Client.Avatar;
using Client.Host;

namespace Client.Callbacks;

/// <summary>
/// The client's process-wide state back at its start values, for a fresh run in the same process (each
/// test starts from here). Every subsystem's reset lives beside its state; this only calls them.
/// The engine layer's own state is reset by its headless host.
/// </summary>
internal static class ClientState
{
    internal static void Reset()
    {
        Setting.RestoreStartValues();
        RuntimeValue.RestoreStartValues();
        CommandLine.RestoreStartValues();
        AvatarUtil.RestoreStartValues();
        SandboxManager.RestoreStartValues();
        AssetbundleResMgr.RestoreStartValues();
        FileMgr.Reset();
        BehaviourSingletons.RestoreStartValues();
        graphQLClient.GraphQuery.ForgetRequests();
        SandboxBehaviourManager.Instance.Clear();
        UiEditorModes.RestoreStartValues();
        RenderBackend.BeginSession();
        sBindingBase.ForgetDeadEntries();
    }
}
