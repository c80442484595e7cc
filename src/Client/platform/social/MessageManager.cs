using System.Collections;
using System.Text.Json.Nodes;
using Engine;
using graphQLClient;

namespace Client.Platform.Social;

/// <summary>
/// Polls the platform for team invitations every 5 s while the player is in the hub or in a match, and owns where
/// the player is. One pair of loops runs per sign-in (a new sign-in replaces them, sign-out stops them), and a polled
/// type is sent again only once its last answer came.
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

    private static readonly List<GraphQuery.MessageType> s_messageTypes = [];

    // Types sent and not yet answered: the poll skips them until their answer arrives.
    private static readonly HashSet<GraphQuery.MessageType> s_typesInFlight = [];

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

    protected override void Awake()
    {
        s_instance = this;
        s_messageTypes.Clear();
        s_typesInFlight.Clear();
    }

    protected override void Start()
    {
        if (m_teamInvitationMessage is { } invitations && !m_messages.Contains(invitations))
            m_messages.Add(invitations);
    }

    protected override void OnDestroy() => _invitationPoll = null;

    /// <summary>Registers a polled request; its type joins the set the 5-second loop sends.</summary>
    public static void RegisterMessage(GraphQuery.MessageType type, GraphQuery.QueryData data, GraphQuery.MessageArriveHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var answer = handler.m_handler ?? throw new ArgumentException("A polled message answers as text.", nameof(handler));
        GraphQuery.RegisterMessage(type, data, new GraphQuery.MessageArriveHandler
        {
            m_handler = (status, text) =>
            {
                s_typesInFlight.Remove(type);
                answer(status, text);
            },
        });
        if (!s_messageTypes.Contains(type))
            s_messageTypes.Add(type);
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

    private static void SendPolledRequests()
    {
        foreach (var type in s_messageTypes)
        {
            if (s_typesInFlight.Add(type))
                GraphQuery.BeginRequest(type);
        }
    }
}
