/*
 * Keeps the invite panel's member lists current by polling with a team id and version.
 * MessageManager starts and stops the loop through BeginRequest and StopRequest, while bActive
 * decides whether a tick sends anything. Each answer comes back through OnReceiveTeamInfo, which
 * replaces both lists, tells the panel and stores the new version for the next request. The id and
 * version live both in fields and, as GraphQL literals, in the registered query's variables, so
 * code that changes one must change the other.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using graphQLClient;

namespace Client.Platform.Social;

/// <summary>
/// The team-info poll: every 4 s while the invite-friends panel is open, one request at a time, it asks for the
/// team's changes since the last version and tells the panel who is a member and who is invited.
/// </summary>
public sealed class TeamInfoUpdateMessage : Behaviour
{
    public const float TeamInfoPollSeconds = 4f;

    public string m_teamID = "0";

    public string m_version = "0";

    public List<string> m_pendingMembers = [];

    public List<string> m_teamMembers = [];

    public FriendInviteGamePanel? m_friendInviteGamePanel;

    private bool m_active;

    private GraphQuery.QueryData? _queryData;

    /// <summary>
    /// Set by the loop when it sends and cleared by OnReceiveTeamInfo; while it is true, ticks send
    /// nothing.
    /// </summary>
    private bool _requestInFlight;

    private Routine? _teamInfoPoll;

    /// <summary>The panel is open; closing it forgets the team and its members.</summary>
    public bool bActive
    {
        get => m_active;
        set
        {
            m_active = value;
            if (value)
                return;
            ResetVersion();
            m_pendingMembers.Clear();
            m_teamMembers.Clear();
        }
    }

    public void BeginRequest()
    {
        // Stopping first keeps a repeated call from leaving two loops running.
        StopRequest();
        _queryData = new GraphQuery.QueryData
        {
            m_url = GraphQuery.s_voiceLoginTokenUrl,
            m_detail = GraphQuery.s_queryTeamInfoDetail,
            m_variables = new() { ["teamID"] = GraphQLLiteral.String(m_teamID), ["version"] = GraphQLLiteral.String(m_version) },
        };
        GraphQuery.RegisterMessage(GraphQuery.MessageType.eTeamInfo, _queryData, new GraphQuery.MessageArriveHandler { m_handler = OnReceiveTeamInfo });
        _teamInfoPoll = StartRoutine(TeamInfoLoop());
    }

    public void StopRequest()
    {
        StopRoutine(_teamInfoPoll);
        _teamInfoPoll = null;
    }

    public void ResetVersion()
    {
        m_teamID = "0";
        m_version = "0";
        // Before the first BeginRequest there is no query to update; the fields alone suffice,
        // since BeginRequest builds the variables from them.
        if (_queryData?.m_variables is not { } variables)
            return;
        variables["version"] = GraphQLLiteral.String(m_version);
        variables["teamID"] = GraphQLLiteral.String(m_teamID);
    }

    public void OnLeaveGame() => ResetVersion();

    public void OnReceiveTeamInfo(GraphQuery.Status status, string text)
    {
        // Cleared before the status is checked, so a failed answer also lets the next tick ask
        // again.
        _requestInFlight = false;
        if (status != GraphQuery.Status.Complete)
            return;
        try
        {
            ReadTeamInfo(JsonNode.Parse(text)?["data"]?["teamInfo"]);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
        {
            // An answer that cannot be read changes nothing; the next tick asks from the same version.
        }
    }

    private void ReadTeamInfo(JsonNode? teamInfo)
    {
        // A missing teamInfo empties the lists only while the version is still "0". With a version
        // such as "7" already stored, the lists and the panel stay as they are.
        if (teamInfo is not null)
        {
            var teamId = SocialJson.Text(teamInfo["teamID"]);
            var version = SocialJson.Text(teamInfo["version"]);
            // Runs before the new version is stored: if reading the members throws, the old
            // version stays and the next request asks for the same changes again.
            OnTeamInfoUpdate(teamInfo);
            m_teamID = teamId;
            m_version = version;
            if (_queryData?.m_variables is { } variables)
            {
                variables["version"] = GraphQLLiteral.String(m_version);
                variables["teamID"] = GraphQLLiteral.String(m_teamID);
            }
        }
        else if (m_version == "0")
        {
            m_pendingMembers.Clear();
            m_teamMembers.Clear();
            TellPanel();
        }
    }

    /// <summary>
    /// Replaces both lists rather than merging into them. The panel receives these same list
    /// objects, which are cleared and refilled at the next answer, so it must copy whatever it
    /// wants to keep.
    /// </summary>
    public void OnTeamInfoUpdate(JsonNode teamInfo)
    {
        ArgumentNullException.ThrowIfNull(teamInfo);
        m_teamMembers.Clear();
        m_pendingMembers.Clear();
        AddUserIds(teamInfo["members"], m_teamMembers);
        AddUserIds(teamInfo["pendingMembers"], m_pendingMembers);
        TellPanel();
    }

    private static void AddUserIds(JsonNode? members, List<string> into)
    {
        // Anything but an array adds nothing; an entry without a userID adds an empty string.
        if (members is not JsonArray list)
            return;
        foreach (var member in list)
            into.Add(SocialJson.Text(member?["userID"]));
    }

    private void TellPanel() => m_friendInviteGamePanel?.OnTeamInfoUpdate(m_pendingMembers, m_teamMembers);

    private IEnumerator TeamInfoLoop()
    {
        var wait = new WaitSeconds(TeamInfoPollSeconds);
        while (true)
        {
            // Checked before the wait, so an open panel is served as soon as the loop starts. A
            // panel opened 1 s after a tick waits about 3 s for its first request, and an answer
            // that takes 5 s makes the loop skip one tick and ask again at about 8 s.
            if (m_active && !_requestInFlight)
            {
                _requestInFlight = true;
                GraphQuery.BeginRequest(GraphQuery.MessageType.eTeamInfo);
            }
            yield return wait;
        }
    }
}
