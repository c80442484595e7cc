/*
 * Builds the voice chat's scene by hand, so that tests can drive it without a real login scene.
 * The constructor of VoiceTestScene creates the scene objects, adds their components and joins
 * them through their reference fields. The manager gets a RecordingShell, which stores dialogs and
 * login errors for a test to read back.
 */
using Client.Chat;
using Client.Shell;

namespace Client.Tests.Chat;

/// <summary>A login shell stand-in that keeps every dialog and answers with the built-in texts.</summary>
internal sealed class RecordingShell : IVoiceShell
{
    /// <summary>
    /// Holds the confirm action so that a test can invoke it as if the button had been pressed; the
    /// cancel action is not recorded.
    /// </summary>
    public sealed record Dialog(string Message, string Confirm, Action? Sure);

    public List<Dialog> Dialogs { get; } = [];

    public List<Exception?> LoginErrors { get; } = [];

    public VoicePlace CurrentPlace { get; set; } = VoicePlace.KInit;

    public event Action? NetWorkCloseEvent;

    public void ShowNetworkCloseDialog(string error, string confirmBtnTxt, Action? sureAction, Action? cancelAction) =>
        Dialogs.Add(new Dialog(error, confirmBtnTxt, sureAction));

    public void HandleVoiceLoginError(Exception? error) => LoginErrors.Add(error);

    public string Localized(string key) => LocalizationManager.TextOf(key);

    /// <summary>
    /// Stands for the loss of the network: it raises the event, and does nothing when there is no
    /// subscriber.
    /// </summary>
    public void CloseNetwork() => NetWorkCloseEvent?.Invoke();
}

/// <summary>The chat's scene objects as the login scene has them: the manager, the match view, and the chat root (inactive).</summary>
internal sealed class VoiceTestScene
{
    public VoiceTestScene()
    {
        var manager = new SceneObject("VoiceManager");
        Manager = manager.AddComponent<VoiceManager>();
        var matchView = new SceneObject("MatchView");
        MatchView = matchView.AddComponent<MatchViewManager>();
        MatchView.m_roster = matchView.AddComponent<RosterManager>();
        MatchView.m_controller = matchView.AddComponent<FunctionButtonController>();
        MatchView.m_controller.m_voiceManager = Manager;
        Root = new SceneObject("ChattingRoot");
        // Switched off before its two components are added, so neither is ever attached to an
        // active root.
        Root.SetActive(false);
        Processor = Root.AddComponent<CommandProcessor>();
        Console = Root.AddComponent<ConsoleController>();
        Console.m_voiceManager = Manager;
        Manager.m_matchView = matchView;
        Manager.m_chattingRoot = Root;
        Manager.m_shell = Shell;
        Processor.m_voiceManager = Manager;
    }

    public VoiceManager Manager { get; }

    public MatchViewManager MatchView { get; }

    public RosterManager Roster => MatchView.m_roster;

    public SceneObject Root { get; }

    public CommandProcessor Processor { get; }

    public ConsoleController Console { get; }

    /// <summary>
    /// Property initializers run before the constructor body, so the shell already exists when it
    /// is assigned to the manager there.
    /// </summary>
    public RecordingShell Shell { get; } = new();

    public GameServer.eGameState State => Manager.GameServerInst.CurrentState;
}
