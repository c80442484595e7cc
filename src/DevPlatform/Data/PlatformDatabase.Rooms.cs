using System.Text.Json;

namespace DevPlatform.Data;

/// <summary>
/// What the room service asks of the platform: whether a join's token is the one of the user's seat in that room of
/// that game, the seat's release when its holder goes, where the rooms listen, and a member's name and worn outfit.
/// A room token is kept only as its hash; it can open its room for <see cref="RoomTokenLifetime"/> after it was
/// handed out, and a sign-out that ends the user's last sign-in voids it.
/// </summary>
public sealed partial class PlatformDatabase
{
    /// <summary>How long a room token can still open its room: the play steps present it within moments.</summary>
    public static readonly TimeSpan RoomTokenLifetime = TimeSpan.FromMinutes(10);

    // Made on every start: a database from before the room service kept its tokens in clear and without an end.
    // Those seats keep their rooms; their old tokens open nothing, and the next join hands out a new one.
    private const string RoomSchemaUpgrade = """
        CREATE TABLE IF NOT EXISTS room_token_ends (user_id TEXT PRIMARY KEY REFERENCES users(id), expires INTEGER NOT NULL);
        """;

    /// <summary>Whether the token opens the user's seat in this room of this game now.</summary>
    public bool SeatHolds(string userId, string roomId, string gameId, string token) => Scalar(
        """
        SELECT 1 FROM room_members m JOIN rooms r ON r.id = m.room_id JOIN room_token_ends e ON e.user_id = m.user_id
        WHERE m.user_id = $u AND m.room_id = $r AND r.game_id = $g AND m.room_token = $h AND e.expires > $n
        """,
        ("$u", userId), ("$r", roomId), ("$g", gameId), ("$h", HashOf(token)), ("$n", _clock.GetUtcNow().ToUnixTimeMilliseconds())) is not null;

    /// <summary>
    /// Gives up the user's seat in the room when it is still the one this token opened: a member who went away
    /// frees it, while one who joined the room again since, with a new token, keeps the new seat. A member who said
    /// it leaves gives up its part in the teams playing there too, as a leave of the game does; one whose
    /// connection broke keeps it, so the team's game can still be rejoined.
    /// </summary>
    public bool ReleaseSeat(string userId, string roomId, string token, bool leftTheGame)
    {
        var released = Execute("DELETE FROM room_members WHERE user_id = $u AND room_id = $r AND room_token = $h",
            ("$u", userId), ("$r", roomId), ("$h", HashOf(token))) > 0;
        if (!released)
            return false;
        MarkSeated(userId);
        if (leftTheGame)
            LeaveTeamsOf(userId, roomId);
        return true;
    }

    /// <summary>Points every room at the room service's address, so the join answers lead the engine there.</summary>
    public void PointRoomsAt(string addr, int port) =>
        Execute("UPDATE rooms SET addr = $a, port = $p", ("$a", addr), ("$p", port));

    /// <summary>The user's nickname, or nothing for an unknown user.</summary>
    public string? NicknameOf(string userId) => Scalar("SELECT nickname FROM users WHERE id = $u", ("$u", userId)) as string;

    /// <summary>
    /// The outfit the user wears, as the JSON object it was stored in (the outfit named "CurrentDress" of the stored
    /// list), or an empty text when the user has none or the stored list cannot be read.
    /// </summary>
    public string WornOutfit(string userId)
    {
        if (SuitList(userId) is not { } list)
            return "";
        try
        {
            using var document = JsonDocument.Parse(list);
            if (!document.RootElement.TryGetProperty("suitsDatas", out var suits) || suits.ValueKind != JsonValueKind.Array)
                return "";
            foreach (var suit in suits.EnumerateArray())
            {
                if (suit.ValueKind == JsonValueKind.Object && suit.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
                    && name.GetString() == WornOutfitName)
                    return suit.GetRawText();
            }
            return "";
        }
        catch (JsonException)
        {
            return "";
        }
    }

    private const string WornOutfitName = "CurrentDress";

    private void EndRoomTokenAt(string userId, DateTimeOffset issued) => Execute(
        "INSERT OR REPLACE INTO room_token_ends VALUES ($u, $e)", ("$u", userId), ("$e", (issued + RoomTokenLifetime).ToUnixTimeMilliseconds()));

    private void VoidRoomTokenIfSignedOut(string userId) => Execute(
        "DELETE FROM room_token_ends WHERE user_id = $u AND NOT EXISTS (SELECT 1 FROM session_tokens WHERE user_id = $u AND expires > $n)",
        ("$u", userId), ("$n", _clock.GetUtcNow().ToUnixTimeMilliseconds()));
}
