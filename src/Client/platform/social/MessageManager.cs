using System.Collections;
using System.Text.Json.Nodes;
using Engine;

namespace Client.Platform.Social;

/// <summary>
/// Polls the platform for team invitations every 5 s while the player is in the hub or in a match, and owns where
/// the player is. One pair of loops runs per sign-in (a new sign-in replaces them, sign-out stops them), and a polled
/// message is sent again only once its last answer came. A tick only hands each message's query to the thread pool:
/// the requests go out and their answers are read off the frame, so a steady frame allocates nothing for the poll.
/// </summary>
public sealed class MessageManager : Behaviour
{
    public enum eGameState
    {
        KInit = 0,
        kInMainCity = 1,
        kInMatch = 2,
    }

    public const float InvitationPollSeconds = 5f;

    private static MessageManager? s_instance;

    public eGameState CurrentState { get; set; }

    public TeamInvitationMessage? m_teamInvitationMessage;

    public TeamInfoUpdateMessage? m_teamInfoUpdateMessage;

    private readonly List<MessageBase> m_messages = [];

    private Routine? _invitationPoll;

    /// <summary>The login shell, which takes accepted invitations and the page's hand-backs.</summary>
    public IInvitationShell? m_shell;

    public static MessageManager? Instance => Objects.IsAlive(s_instance) ? s_instance : null;

    /// <summary>True while the invitation poll loop runs (between a sign-in and the sign-out).</summary>
    public bool IsPolling => _invitationPoll is not null;

    protected override void Awake() => s_instance = this;

    protected override void Start()
    {
        if (m_teamInvitationMessage is { } invitations && !m_messages.Contains(invitations))
            m_messages.Add(invitations);
    }

    protected override void OnDestroy()
    {
        _invitationPoll = null;
        foreach (var message in m_messages)
            message.StopRequest();
    }

    /// <summary>After every sign-in: from the initial state, the messages registered again and one pair of loops.</summary>
    public void BeginRequest()
    {
        StopRequest();
        CurrentState = eGameState.KInit;
        foreach (var message in m_messages)
            message.BeginRequest();
        _invitationPoll = StartRoutine(InvitationPollLoop());
        m_teamInfoUpdateMessage?.BeginRequest();
    }

    /// <summary>At sign-out: both loops stop, so nothing is asked for a player who left.</summary>
    public void StopRequest()
    {
        StopRoutine(_invitationPoll);
        _invitationPoll = null;
        foreach (var message in m_messages)
            message.StopRequest();
        m_teamInfoUpdateMessage?.StopRequest();
    }

    public void OnReceiveInviteInformations(JsonNode? node) => Invitations.ProcessInviteInformation(node);

    /// <summary>The page's "destroyMessage".</summary>
    public void OnDestroyMessage(JsonNode? node) => Invitations.OnDestroyMessage(node);

    private TeamInvitationMessage Invitations =>
        m_teamInvitationMessage ?? throw new InvalidOperationException("The message manager has no team-invitation message (m_teamInvitationMessage).");

    private IEnumerator InvitationPollLoop()
    {
        var wait = new WaitSeconds(InvitationPollSeconds);
        while (true)
        {
            yield return wait;
            if (CurrentState is eGameState.kInMainCity or eGameState.kInMatch)
                SendPolledRequests();
        }
    }

    private void SendPolledRequests()
    {
        foreach (var message in m_messages)
            message.Ask();
    }
}
