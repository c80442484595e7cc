using System.Globalization;

namespace DevPlatform.Data;

/// <summary>What an invitation into a game's team did: the team, its version after it, and who was invited or refused.</summary>
public sealed record TeamInviteOutcome(string teamID, string version, List<string> invited, List<string> refused);

/// <summary>The membership a test control gives a user in a team.</summary>
public enum TeamMembership
{
    Joined,
    Pending,
    None,
}

public sealed partial class PlatformDatabase
{
    // Invitation versions only grow, also when answered invitations are deleted, so a poller that saw version N
    // never misses an invitation made after it.
    private const string TeamSchema = """
        CREATE TABLE IF NOT EXISTS sequences (name TEXT PRIMARY KEY, value INTEGER NOT NULL);
        """;

    /// <summary>
    /// Invites users into the inviter's team for a game, making that team (led by the inviter, in the game's room)
    /// when the inviter is in none for it. Each invitee becomes a pending member with a new invitation, replacing
    /// any earlier one to this team; the team's version moves on when anyone was invited. With
    /// <paramref name="friendsOnly"/> only the inviter's friends can be invited, so nobody can flood strangers with
    /// invitations; the inviter, unknown users and members already joined are refused. Nothing for a game the
    /// page does not list.
    /// </summary>
    public TeamInviteOutcome? Invite(string inviterId, string gameId, IEnumerable<string> inviteeIds, bool friendsOnly)
    {
        if (!IsPageGame(gameId))
            return null;
        var teamId = TeamOfGame(inviterId, gameId) ?? NewTeam(inviterId, gameId);
        var invited = new List<string>();
        var refused = new List<string>();
        foreach (var invitee in inviteeIds.Distinct(StringComparer.Ordinal))
        {
            if (MayBeInvited(inviterId, invitee, teamId, friendsOnly))
            {
                AddInvitation(teamId, gameId, inviterId, invitee);
                invited.Add(invitee);
            }
            else
            {
                refused.Add(invitee);
            }
        }
        if (invited.Count > 0)
            BumpTeamVersion(teamId);
        return new TeamInviteOutcome(teamId, TeamVersion(teamId), invited, refused);
    }

    /// <summary>
    /// Seats the user in the room of the team they joined for the game (one led by someone else first: the
    /// inviter's), as the page does after an accepted invitation: the "playGame" argument, or nothing when the user
    /// joined no team for that game.
    /// </summary>
    public PlayCall? JoinTeam(string userId, string gameId) =>
        Scalar(
            """
            SELECT t.id FROM teams t JOIN team_members m ON m.team_id = t.id
            WHERE m.user_id = $u AND m.pending = 0 AND t.game_id = $g ORDER BY t.leader_id = $u, t.id
            """, ("$u", userId), ("$g", gameId)) is string teamId
            ? SeatInTeamRoom(userId, teamId)
            : null;

    /// <summary>
    /// Seats the inviter in the room of the team they lead, where the friends who accept will join them, as the seed's
    /// waiting leader is: the "playGame" argument the page hands the inviter's app, or nothing when the inviter
    /// already waits there (a second start would replace the token the app plays with).
    /// </summary>
    public PlayCall? WaitInTeamRoom(string leaderId, string teamId) =>
        TeamRoom(teamId) is { } room && SeatOf(leaderId) != room.RoomId ? MoveSeat(leaderId, room.GameId, room.RoomId) : null;

    private PlayCall? SeatInTeamRoom(string userId, string teamId) =>
        TeamRoom(teamId) is { } room ? MoveSeat(userId, room.GameId, room.RoomId) : null;

    /// <summary>The team's game and its room (the game's first room when the team names none).</summary>
    private (string GameId, string RoomId)? TeamRoom(string teamId)
    {
        var team = Rows("SELECT game_id, room_id FROM teams WHERE id = $t", r => (Game: Text(r, 0), Room: Text(r, 1)), ("$t", teamId)).FirstOrDefault();
        if (string.IsNullOrEmpty(team.Game))
            return null;
        var roomId = team.Room.Length > 0 ? team.Room : RoomOf(team.Game);
        return roomId is null ? null : (team.Game, roomId);
    }

    /// <summary>
    /// The user's joined memberships of the teams that play in the room they left end with their seat: a team game
    /// is over for a member who left it, so the next sign-in offers no rejoin and the next invite can invite them
    /// again. A team left with no joined member ends, with its invitations and pending members.
    /// </summary>
    private void LeaveTeamsOf(string userId, string roomId)
    {
        var teams = Rows(
            """
            SELECT m.team_id FROM team_members m JOIN teams t ON t.id = m.team_id
            WHERE m.user_id = $u AND m.pending = 0 AND t.room_id = $r
            """, r => r.GetString(0), ("$u", userId), ("$r", roomId));
        foreach (var teamId in teams)
        {
            Execute("DELETE FROM team_members WHERE team_id = $t AND user_id = $u", ("$t", teamId), ("$u", userId));
            if (Scalar("SELECT 1 FROM team_members WHERE team_id = $t AND pending = 0", ("$t", teamId)) is not null)
            {
                BumpTeamVersion(teamId);
                continue;
            }
            Execute("DELETE FROM invitations WHERE team_id = $t", ("$t", teamId));
            Execute("DELETE FROM team_members WHERE team_id = $t", ("$t", teamId));
            Execute("DELETE FROM teams WHERE id = $t", ("$t", teamId));
        }
    }

    /// <summary>Sets one user's membership of a team and moves the team's version on; false for a team that does not exist.</summary>
    public bool ChangeTeam(string teamId, string userId, TeamMembership membership)
    {
        if (Scalar("SELECT 1 FROM teams WHERE id = $t", ("$t", teamId)) is null || !UserExists(userId))
            return false;
        if (membership == TeamMembership.None)
            Execute("DELETE FROM team_members WHERE team_id = $t AND user_id = $u", ("$t", teamId), ("$u", userId));
        else
            AddTeamMember(teamId, userId, pending: membership == TeamMembership.Pending);
        BumpTeamVersion(teamId);
        return true;
    }

    public string TeamVersion(string teamId) =>
        Convert.ToString(Scalar("SELECT version FROM teams WHERE id = $t", ("$t", teamId)), CultureInfo.InvariantCulture) ?? "0";

    private string? TeamOfGame(string userId, string gameId) => Scalar(
        """
        SELECT t.id FROM teams t JOIN team_members m ON m.team_id = t.id
        WHERE m.user_id = $u AND m.pending = 0 AND t.game_id = $g
        ORDER BY t.leader_id = $u DESC, t.id
        """, ("$u", userId), ("$g", gameId)) as string;

    private string NewTeam(string leaderId, string gameId)
    {
        var teamId = "team-" + NewToken()[..16];
        Execute("INSERT INTO teams VALUES ($t, $l, 'WAITING', 1, $g, $r)",
            ("$t", teamId), ("$l", leaderId), ("$g", gameId), ("$r", RoomOf(gameId)));
        AddTeamMember(teamId, leaderId, pending: false);
        return teamId;
    }

    private bool MayBeInvited(string inviterId, string inviteeId, string teamId, bool friendsOnly) =>
        inviteeId != inviterId && UserExists(inviteeId)
        && (!friendsOnly || RelationOf(inviterId, inviteeId) == "FRIEND")
        && Scalar("SELECT 1 FROM team_members WHERE team_id = $t AND user_id = $u AND pending = 0", ("$t", teamId), ("$u", inviteeId)) is null;

    /// <summary>
    /// A new invitation, or the standing one to that team renewed under its own id with a new version: the invitee may
    /// be answering the banner of the earlier one while the next arrives, and that answer must still find it.
    /// </summary>
    private void AddInvitation(string teamId, string gameId, string inviterId, string inviteeId)
    {
        AddTeamMember(teamId, inviteeId, pending: true);
        var now = _clock.GetUtcNow().ToUnixTimeSeconds();
        var version = NextInvitationVersion();
        var renewed = Execute(
            "UPDATE invitations SET game_id = $g, inviter_id = $a, timestamp = $time, version = $v WHERE team_id = $t AND invitee_id = $u",
            ("$t", teamId), ("$u", inviteeId), ("$g", gameId), ("$a", inviterId), ("$time", now), ("$v", version));
        if (renewed == 0)
            Execute("INSERT INTO invitations VALUES ($i, $t, $g, $a, $b, $time, $v)",
                ("$i", "inv-" + NewToken()[..16]), ("$t", teamId), ("$g", gameId), ("$a", inviterId), ("$b", inviteeId),
                ("$time", now), ("$v", version));
    }

    private long NextInvitationVersion() => (long)Scalar(
        """
        INSERT INTO sequences VALUES ('invitation', (SELECT coalesce(max(version), 0) + 1 FROM invitations))
        ON CONFLICT (name) DO UPDATE SET value = max(value, (SELECT coalesce(max(version), 0) FROM invitations)) + 1
        RETURNING value
        """)!;

    private void BumpTeamVersion(string teamId) => Execute("UPDATE teams SET version = version + 1 WHERE id = $t", ("$t", teamId));
}
