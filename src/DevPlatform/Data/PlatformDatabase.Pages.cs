namespace DevPlatform.Data;

/// <summary>One game as the hub games page lists it, with the room a play button starts in.</summary>
public sealed record PageGame(string gameID, string gameName, string assetID, string assetHash, string roomID, string roomAddr, int roomPort);

public sealed partial class PlatformDatabase
{
    /// <summary>Every game but the hub that has a room, by name.</summary>
    public IReadOnlyList<PageGame> PageGames() => Rows(
        """
        SELECT g.id, g.name, g.asset_id, g.asset_hash, r.id, r.addr, r.port FROM games g
        JOIN rooms r ON r.id = (SELECT MIN(id) FROM rooms WHERE game_id = g.id)
        WHERE g.is_hub = 0 ORDER BY g.name, g.id
        """,
        r => new PageGame(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt32(6)));
}
