using Client.Chat;
using vantor.sandbox.binding;
using Client.Content;
using Client.Render;
using Client.Core;
using Client.Avatar;
using Client.Host;
using Client.Shell;

namespace Client.Callbacks;

/// <summary>
/// The client's process-wide state back at its start values, for a fresh run in the same process (each
/// test starts from here): a new session for the bottom layer's state, the avatar, the voice chat and the chat
/// scene, and each other subsystem's own reset, which lives beside its state. The engine layer's own state is
/// reset by its headless host.
/// </summary>
internal static class ClientState
{
    internal static void Reset()
    {
        EngineSession.Begin();
        CommandLine.RestoreStartValues();
        AvatarSession.Begin();
        VoiceSession.Restart();
        ChatSceneSession.Begin();
        SandboxManager.RestoreStartValues();
        UiLogin.RestoreStartValues();
        AssetbundleResMgr.RestoreStartValues();
        FileMgr.Reset();
        BehaviourSingletons.RestoreStartValues();
        graphQLClient.GraphQuery.ForgetRequests();
        SandboxBehaviourManager.Instance.Clear();
        sBindingBase.ForgetDeadEntries();
    }
}
