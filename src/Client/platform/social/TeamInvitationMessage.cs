using System.Text.Json;
using System.Text.Json.Nodes;
using Client.Device;
using Engine;
using graphQLClient;

namespace Client.Platform.Social;

/// <summary>
/// The polled team-invitation query: keeps the version of the last answer and hands new invitations to the
/// presenter. The poll's answers are read off the frame; only an answer that lists invitations, or one that cannot
/// be read, reaches the frame.
/// </summary>
public sealed class TeamInvitationMessage : MessageBase
{
    // Written by the poll's worker as answers come and by a rejection on the frame; read when the next poll is made.
    private volatile string m_version = "0";

    public TeamInvitationStandaloneImp? m_standaloneImp;

    public TeamInvitationAndroidImp? m_androidImp;

    private PolledQuery? _poll;

    public string Version
    {
        get => m_version;
        set => m_version = value ?? "0";
    }

    /// <summary>A query of its own for this sign-in; the one of an earlier sign-in stops.</summary>
    public override void BeginRequest()
    {
        _poll?.Dispose();
        _poll = new PolledQuery(Query, OnPolledAnswer);
    }

    public override void Ask() => _poll?.TryAsk();

    /// <summary>True while the poll's last request is unanswered.</summary>
    public bool isWaiting => _poll?.isOut == true;

    public override void StopRequest()
    {
        _poll?.Dispose();
        _poll = null;
    }

    protected override void OnDestroy() => StopRequest();

    /// <summary>An answer read on the frame: the version it carries is kept and its invitations are shown at once.</summary>
    public void ProcessJsonData(string? text) => Take(text, Show, Log.Warning);

    // On the poll's worker, from the version of the last answer.
    private GraphQuery.QueryData Query() => new()
    {
        m_url = GraphQuery.s_voiceLoginTokenUrl,
        m_detail = GraphQuery.s_queryTeamInvationDetail,
        m_variables = new() { ["version"] = GraphQLLiteral.String(m_version) },
    };

    // On the poll's worker: the version is kept before the next poll can be made; what is shown or logged goes to the
    // frame, where a message gone by then shows nothing.
    private void OnPolledAnswer(GraphQuery.Status status, string text)
    {
        if (status == GraphQuery.Status.Complete)
            Take(text, list => MainThread.Post(() => ShowWhileAlive(list)), warning => MainThread.Post(() => Log.Warning(warning)));
    }

    private void ShowWhileAlive(JsonNode list)
    {
        if (!isDestroyed)
            Show(list);
    }

    /// <summary>Keeps the answer's version and gives <paramref name="show"/> its invitations; a list without any shows nothing.</summary>
    private void Take(string? text, Action<JsonNode> show, Action<string> warn)
    {
        if (text is null)
            return;
        try
        {
            if (JsonNode.Parse(text)?["data"]?["teamInviteMsg"] is not { } message)
                return;
            m_version = SocialJson.Text(message["version"]);
            if (message["inviteList"] is { } list and not JsonArray { Count: 0 })
                show(list);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
        {
            warn("Team data: " + text);
        }
    }

    private void Show(JsonNode list)
    {
        Log.Info("invitation:" + list.ToJsonString());
        Imp()?.AddInvitation(list);
    }

    /// <summary>A page message: type 0 one invitation with hand-back to the shell, type 1 an error notice.</summary>
    public void ProcessInviteInformation(JsonNode? node)
    {
        var parameters = node?["params"];
        // A missing type, or one that is not an integer such as the text "0", becomes -1 and
        // matches no case, so the message is ignored.
        switch (SocialJson.Int(node?["type"], -1))
        {
            // Type 0 without params matches nothing either.
            case 0 when parameters is { } invitation:
                // Both handlers capture the shell found now. Without a manager or shell the banner
                // still appears, but its clicks reach no one.
                var shell = MessageManager.Instance?.m_shell;
                Imp()?.AddInvitation(invitation, json => shell?.OnInviteBgImageClicked(json), json => shell?.OnInviteClosed(json));
                break;
            case 1:
                Imp()?.AddErrorMessage(SocialJson.Text(node?["content"]));
                break;
        }
    }

    /// <summary>The page's removal: type 1 the error notice, type 0 the invitation named by params.inviteID.</summary>
    public void OnDestroyMessage(JsonNode? node)
    {
        var parameters = node?["params"];
        switch (SocialJson.Int(node?["type"], -1))
        {
            case 1:
                Imp()?.DestroyErrorMessage();
                break;
            case 0 when parameters is { } invitation:
                // The id is compared as text, so a numeric 42 becomes "42"; a missing id becomes
                // the empty text.
                Imp()?.DestroyInvitationMessage(SocialJson.Text(invitation["inviteID"]));
                break;
        }
    }

    /// <summary>
    /// Callers use the result with "?.", so a presenter that was not wired costs a log entry and
    /// the message, not an exception.
    /// </summary>
    private TeamInvitationBase? Imp()
    {
        TeamInvitationBase? imp = AndroidLibrary.isAndroid ? m_androidImp : m_standaloneImp;
        if (imp is null)
            Log.Error("not implement");
        return imp;
    }
}
