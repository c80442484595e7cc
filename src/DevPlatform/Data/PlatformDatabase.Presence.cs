namespace DevPlatform.Data;

/// <summary>
/// Online status as friends see it: ONLINE from sign-in, PLAYING while seated in a game's room (the hub is being
/// online), OFFLINE once the user's last sign-in ends.
/// </summary>
public sealed partial class PlatformDatabase
{
    private void MarkSeated(string userId) => Execute(
        """
        UPDATE users SET status = CASE WHEN EXISTS (
            SELECT 1 FROM room_members m JOIN rooms r ON r.id = m.room_id JOIN games g ON g.id = r.game_id
            WHERE m.user_id = $u AND g.is_hub = 0) THEN 'PLAYING' ELSE 'ONLINE' END
        WHERE id = $u
        """, ("$u", userId));

    private void MarkSignedOutIfLast(string userId) => Execute(
        "UPDATE users SET status = 'OFFLINE' WHERE id = $u AND NOT EXISTS (SELECT 1 FROM session_tokens WHERE user_id = $u AND expires > $n)",
        ("$u", userId), ("$n", _clock.GetUtcNow().ToUnixTimeMilliseconds()));
}
