using System.Text.Json;
using System.Text.Json.Nodes;
using Client.Device;
using Engine;
using graphQLClient;

namespace Client.Platform.Social;

/// <summary>The polled team-invitation query: keeps the version of the last answer and hands new invitations to the presenter.</summary>
public sealed class TeamInvitationMessage : MessageBase
{
    public string m_version = "0";

    public TeamInvitationStandaloneImp? m_standaloneImp;

    public TeamInvitationAndroidImp? m_androidImp;

    private GraphQuery.QueryData? _queryData;

    public string Version
    {
        get => m_version;
        set => m_version = value ?? "0";
    }

    public override void BeginRequest()
    {
        _queryData = new GraphQuery.QueryData
        {
            m_url = GraphQuery.s_voiceLoginTokenUrl,
            m_detail = GraphQuery.s_queryTeamInvationDetail,
            m_variables = new() { ["version"] = GraphQLLiteral.String(m_version) },
        };
        MessageManager.RegisterMessage(GraphQuery.MessageType.eTeamInvitation, _queryData,
            new GraphQuery.MessageArriveHandler { m_handler = OnReceiveTeamInvationMessage });
    }

    public void OnReceiveTeamInvationMessage(GraphQuery.Status status, string text)
    {
        if (status == GraphQuery.Status.Complete)
            ProcessJsonData(text);
    }

    public void ProcessJsonData(string? text)
    {
        if (text is null)
            return;
        try
        {
            if (JsonNode.Parse(text)?["data"]?["teamInviteMsg"] is not { } message)
                return;
            m_version = SocialJson.Text(message["version"]);
            if (_queryData?.m_variables is { } variables)
                variables["version"] = GraphQLLiteral.String(m_version);
            if (message["inviteList"] is not { } list)
                return;
            Log.Info("invitation:" + list.ToJsonString());
            Imp()?.AddInvitation(list);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning("Team data: " + text);
        }
    }

    /// <summary>A page message: type 0 one invitation with hand-back to the shell, type 1 an error notice.</summary>
    public void ProcessInviteInformation(JsonNode? node)
    {
        var parameters = node?["params"];
        switch (SocialJson.Int(node?["type"], -1))
        {
            case 0 when parameters is { } invitation:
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
                Imp()?.DestroyInvitationMessage(SocialJson.Text(invitation["inviteID"]));
                break;
        }
    }

    private TeamInvitationBase? Imp()
    {
        TeamInvitationBase? imp = AndroidLibrary.isAndroid ? m_androidImp : m_standaloneImp;
        if (imp is null)
            Log.Error("not implement");
        return imp;
    }
}
