using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DevPlatform.Data;

public sealed partial class PlatformDatabase
{
    private const string GameColumns = "id, name, asset_id, asset_hash, min_players, max_players";

    public GameInfo? HubGame() => Rows($"SELECT {GameColumns} FROM games WHERE is_hub = 1", ReadGame).FirstOrDefault();

    public GameInfo? Game(string gameId) => Rows($"SELECT {GameColumns} FROM games WHERE id = $g", ReadGame, ("$g", gameId)).FirstOrDefault();

    /// <summary>The first room of the game, or nothing when the game has none.</summary>
    public string? RoomOf(string gameId) => Scalar("SELECT id FROM rooms WHERE game_id = $g ORDER BY id", ("$g", gameId)) as string;

    /// <summary>
    /// Seats the user in the room with a new room token, of which only the hash is kept. A user holds one seat at a time: while seated in another
    /// room the join is refused (the answer names that room) until the user leaves; joining the same room again,
    /// as a reconnect does, hands out a new token.
    /// </summary>
    public JoinOutcome Join(string userId, string gameId, string roomId)
    {
        var room = Rows(
            "SELECT id, addr, port FROM rooms WHERE id = $r AND game_id = $g",
            r => (Id: r.GetString(0), Addr: r.GetString(1), Port: r.GetInt32(2)), ("$r", roomId), ("$g", gameId)).FirstOrDefault();
        if (room.Id is null)
            return new JoinOutcome(null, null);
        var token = NewToken();
        var seated = Scalar(
            """
            INSERT INTO room_members VALUES ($u, $r, $t)
            ON CONFLICT (user_id) DO UPDATE SET room_token = excluded.room_token WHERE room_id = excluded.room_id
            RETURNING room_id
            """, ("$u", userId), ("$r", room.Id), ("$t", HashOf(token))) is not null;
        if (!seated)
            return new JoinOutcome(null, SeatOf(userId));
        EndRoomTokenAt(userId, _clock.GetUtcNow());
        MarkSeated(userId);
        return new JoinOutcome(new RoomInfo(room.Id, room.Addr, room.Port, token), null);
    }

    /// <summary>The room the user is seated in, or nothing.</summary>
    public string? SeatOf(string userId) => Scalar("SELECT room_id FROM room_members WHERE user_id = $u", ("$u", userId)) as string;

    /// <summary>Gives up the user's seat, and with it their part in the teams that play in that room.</summary>
    public CodeMsg Leave(string userId)
    {
        var roomId = SeatOf(userId);
        var left = Execute("DELETE FROM room_members WHERE user_id = $u", ("$u", userId)) > 0;
        MarkSeated(userId);
        if (roomId is not null)
            LeaveTeamsOf(userId, roomId);
        return left ? new CodeMsg(0, "ok") : new CodeMsg(0, "not in a game");
    }

    /// <summary>
    /// Seats the user in the first room of any game, the hub's too, giving up any other seat first: the test
    /// controls' way to leave a user seated where a later join is refused. Nothing for a game without a room.
    /// </summary>
    public PlayCall? SeatInGame(string userId, string gameId) =>
        UserExists(userId) && RoomOf(gameId) is { } roomId ? MoveSeat(userId, gameId, roomId) : null;

    /// <summary>
    /// Seats the user in the room, giving up a seat in any other room first; seated there already, the seat stays
    /// and its token is renewed, as a join of the same room does. The "playGame" argument for that room.
    /// </summary>
    private PlayCall? MoveSeat(string userId, string gameId, string roomId)
    {
        if (SeatOf(userId) != roomId)
            Leave(userId);
        return Join(userId, gameId, roomId).Room is { } room && Game(gameId) is { } game ? new PlayCall(game, room) : null;
    }

    /// <summary>
    /// The user's team when its version differs from <paramref name="version"/>; teamID "0" asks for the user's
    /// team: one joined before one only invited to, the one the user leads first. A team is answered only to its
    /// members, pending or joined, and those invited to it: to anyone else it is as if there were none.
    /// </summary>
    public TeamInfo? Team(string userId, string teamId, string version)
    {
        var id = teamId == "0"
            ? Scalar(
                """
                SELECT m.team_id FROM team_members m JOIN teams t ON t.id = m.team_id WHERE m.user_id = $u
                ORDER BY m.pending, t.leader_id = $u DESC, m.team_id
                """, ("$u", userId)) as string
            : teamId;
        if (id is null || !MayReadTeam(userId, id))
            return null;
        var team = Rows(
            "SELECT leader_id, state, version, game_id, room_id FROM teams WHERE id = $t",
            r => (Leader: r.GetString(0), State: r.GetString(1), Version: r.GetInt64(2).ToString(CultureInfo.InvariantCulture), Game: Text(r, 3), Room: Text(r, 4)),
            ("$t", id)).FirstOrDefault();
        if (team.Leader is null || team.Version == version)
            return null;
        var members = Rows("SELECT user_id, state, pending FROM team_members WHERE team_id = $t ORDER BY user_id",
            r => (Member: new TeamMember(r.GetString(0), r.GetString(1)), Pending: r.GetInt32(2) != 0), ("$t", id));
        return new TeamInfo(
            team.Version, id, team.State, team.Leader,
            members.Where(m => !m.Pending).Select(m => m.Member).ToList(),
            members.Where(m => m.Pending).Select(m => m.Member).ToList(),
            team.Game.Length == 0 ? null : Game(team.Game),
            team.Room.Length == 0 ? null : Rows("SELECT id, addr, port FROM rooms WHERE id = $r", r => new RoomInfo(r.GetString(0), r.GetString(1), r.GetInt32(2), ""), ("$r", team.Room)).FirstOrDefault());
    }

    private bool MayReadTeam(string userId, string teamId) => Scalar(
        """
        SELECT 1 FROM team_members WHERE team_id = $t AND user_id = $u
        UNION SELECT 1 FROM invitations WHERE team_id = $t AND invitee_id = $u
        """, ("$t", teamId), ("$u", userId)) is not null;

    internal void AddTeamMember(string teamId, string userId, bool pending) =>
        Execute("INSERT OR REPLACE INTO team_members VALUES ($t, $u, $s, $p)", ("$t", teamId), ("$u", userId), ("$s", pending ? "PENDING" : "JOINED"), ("$p", pending ? 1 : 0));

    /// <summary>The invitations to the user newer than <paramref name="version"/>, and the newest version there is.</summary>
    public InviteMessage Invitations(string userId, string version, Func<string, string> iconUrl)
    {
        var since = long.TryParse(version, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        var newest = Scalar("SELECT max(version) FROM invitations WHERE invitee_id = $u", ("$u", userId)) as long? ?? since;
        var list = Rows(
            """
            SELECT i.id, i.team_id, i.game_id, g.name, i.inviter_id, a.nickname, i.invitee_id, b.nickname, i.timestamp
            FROM invitations i JOIN games g ON g.id = i.game_id JOIN users a ON a.id = i.inviter_id JOIN users b ON b.id = i.invitee_id
            WHERE i.invitee_id = $u AND i.version > $v ORDER BY i.version
            """,
            r => new Invitation(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), userId, r.GetString(4), r.GetString(5),
                r.GetString(6), r.GetString(7), r.GetInt64(8).ToString(CultureInfo.InvariantCulture), iconUrl(r.GetString(4))),
            ("$u", userId), ("$v", since));
        return new InviteMessage(Math.Max(newest, since).ToString(CultureInfo.InvariantCulture), list);
    }

    /// <summary>Accepting moves the user from pending to member of the team; both answers remove the invitation.</summary>
    public CodeMsg AnswerInvitation(string userId, string inviteId, bool accept)
    {
        var teamId = Scalar("SELECT team_id FROM invitations WHERE id = $i AND invitee_id = $u", ("$i", inviteId), ("$u", userId)) as string;
        if (teamId is null)
            return new CodeMsg(404, "no such invitation: " + inviteId);
        Execute("DELETE FROM invitations WHERE id = $i", ("$i", inviteId));
        if (accept)
            AddTeamMember(teamId, userId, pending: false);
        else
            Execute("DELETE FROM team_members WHERE team_id = $t AND user_id = $u", ("$t", teamId), ("$u", userId));
        BumpTeamVersion(teamId);
        return new CodeMsg(0, accept ? "accepted" : "rejected");
    }

    /// <summary>Makes the next <paramref name="times"/> answers of <paramref name="field"/> fail with the code.</summary>
    public void ForceError(string field, int errcode, string message, int times = 1) =>
        Execute("INSERT OR REPLACE INTO forced_errors VALUES ($f, $c, $m, $n)", ("$f", field), ("$c", errcode), ("$m", message), ("$n", times));

    /// <summary>Takes one armed error of the field, if any.</summary>
    public ForcedError? TakeForcedError(string field)
    {
        using var connection = Connect();
        using var transaction = connection.BeginTransaction();
        var found = Read(connection, field);
        if (found is not null)
        {
            using var update = connection.CreateCommand();
            update.CommandText = "UPDATE forced_errors SET remaining = remaining - 1 WHERE field = $f; DELETE FROM forced_errors WHERE remaining <= 0;";
            update.Parameters.AddWithValue("$f", field);
            update.ExecuteNonQuery();
        }
        transaction.Commit();
        return found;

        static ForcedError? Read(SqliteConnection connection, string field)
        {
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT errcode, message FROM forced_errors WHERE field = $f AND remaining > 0";
            select.Parameters.AddWithValue("$f", field);
            using var reader = select.ExecuteReader();
            return reader.Read() ? new ForcedError(reader.GetInt32(0), reader.GetString(1)) : null;
        }
    }

    private static GameInfo ReadGame(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5));
}
