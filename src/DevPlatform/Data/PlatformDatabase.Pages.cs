namespace DevPlatform.Data;

/// <summary>
/// One game as the hub games page lists it, with the room a play button starts in, how many may play it and how
/// many are seated in its rooms now.
/// </summary>
public sealed record PageGame(
    string gameID, string gameName, string assetID, string assetHash, int minPlayers, int maxPlayers, int players,
    string roomID, string roomAddr, int roomPort);

/// <summary>The argument of the page's "playGame" call to the app: the game and the room the player was seated in.</summary>
public sealed record PlayCall(GameInfo gameInfo, RoomInfo roomInfo);

public sealed partial class PlatformDatabase
{
    /// <summary>Every game but the hub that has a room, by name.</summary>
    public IReadOnlyList<PageGame> PageGames() => Rows(
        """
        SELECT g.id, g.name, g.asset_id, g.asset_hash, g.min_players, g.max_players,
            (SELECT COUNT(*) FROM room_members m JOIN rooms s ON s.id = m.room_id WHERE s.game_id = g.id),
            r.id, r.addr, r.port FROM games g
        JOIN rooms r ON r.id = (SELECT MIN(id) FROM rooms WHERE game_id = g.id)
        WHERE g.is_hub = 0 ORDER BY g.name, g.id
        """,
        r => new PageGame(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6),
            r.GetString(7), r.GetString(8), r.GetInt32(9)));

    public bool IsPageGame(string gameId) => PageGames().Any(g => g.gameID == gameId);

    /// <summary>
    /// Seats the user in the room of a game the page lists, giving up any other seat first: the page moves the
    /// player from the hub into the game, so the hub's next join is told to leave the game first. Nothing for a
    /// game the page does not list.
    /// </summary>
    public PlayCall? Seat(string userId, string gameId)
    {
        if (PageGames().FirstOrDefault(g => g.gameID == gameId) is not { } listed)
            return null;
        return MoveSeat(userId, gameId, listed.roomID);
    }
}
