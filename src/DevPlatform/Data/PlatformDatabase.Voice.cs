namespace DevPlatform.Data;

/// <summary>
/// What the voice service reads of the platform: its tokens, friendships and the channels it hands out. Voice
/// tokens are bearer tokens of the same form, kept only as their hashes; each can be presented for the voice-token
/// lifetime after it was handed out, and a logout or an ended sign-in ends all of its user's.
/// </summary>
public sealed partial class PlatformDatabase
{
    /// <summary>The voice channel of a user seated in no room.</summary>
    public const string LobbyChannel = "lobby";

    /// <summary>
    /// The most voice tokens a user holds: the client asks for one just before each login and channel join and
    /// presents it at once, so only a few are ever waiting. Handing out one more drops the user's oldest.
    /// </summary>
    internal const int VoiceTokensPerUser = 8;

    // Databases made before voice tokens were hashed kept them in clear in "voice_tokens": those are dropped. The
    // client asks for a new token before every login and join, so nobody notices.
    private const string VoiceTokenSchema = """
        DROP TABLE IF EXISTS voice_tokens;
        CREATE TABLE IF NOT EXISTS voice_token_hashes (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL,
            channel TEXT NOT NULL, expires INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS voice_token_hashes_by_user ON voice_token_hashes (user_id);
        """;

    /// <summary>A login token and the user's voice account: the platform id with ':' written as '-', as the voice service names it.</summary>
    public VoiceLoginToken IssueVoiceLogin(string userId) => new(IssueVoiceToken(userId, ""), userId.Replace(':', '-'));

    public VoiceChannelToken IssueVoiceChannel(string userId)
    {
        var channel = Scalar("SELECT room_id FROM room_members WHERE user_id = $u", ("$u", userId)) as string ?? LobbyChannel;
        return new VoiceChannelToken(IssueVoiceToken(userId, channel), channel);
    }

    /// <summary>The user and channel a live voice token was issued for (channel "" for a login token), or nothing.</summary>
    public (string UserId, string Channel)? VoiceToken(string token) =>
        Rows("SELECT user_id, channel FROM voice_token_hashes WHERE token_hash = $h AND expires > $n", r => (r.GetString(0), r.GetString(1)),
                ("$h", HashOf(token)), ("$n", _clock.GetUtcNow().ToUnixTimeMilliseconds()))
            .Select(static row => ((string, string)?)row).FirstOrDefault();

    /// <summary>The users who follow <paramref name="userId"/> and whom it follows back.</summary>
    public List<string> FriendsOf(string userId) => Rows(
        "SELECT a.followee FROM follows a JOIN follows b ON b.follower = a.followee AND b.followee = a.follower WHERE a.follower = $u",
        r => r.GetString(0), ("$u", userId));

    /// <summary>Whether the platform itself issues channel tokens for this channel name: the lobby and every room.</summary>
    public bool IsPlatformChannel(string channel) =>
        channel == LobbyChannel || Scalar("SELECT 1 FROM rooms WHERE id = $r", ("$r", channel)) is not null;

    /// <summary>A new voice token for the user and channel; expired ones go, and the user's oldest beyond the bound.</summary>
    private string IssueVoiceToken(string userId, string channel)
    {
        var now = _clock.GetUtcNow();
        var token = NewToken();
        Execute(
            """
            DELETE FROM voice_token_hashes WHERE expires <= $n;
            INSERT INTO voice_token_hashes VALUES ($h, $u, $c, $e);
            DELETE FROM voice_token_hashes WHERE user_id = $u AND rowid NOT IN
                (SELECT rowid FROM voice_token_hashes WHERE user_id = $u ORDER BY rowid DESC LIMIT $bound);
            """,
            ("$n", now.ToUnixTimeMilliseconds()), ("$h", HashOf(token)), ("$u", userId), ("$c", channel),
            ("$e", (now + _voiceTokenLifetime).ToUnixTimeMilliseconds()), ("$bound", VoiceTokensPerUser));
        return token;
    }

    /// <summary>Raised with the user's id when their voice credentials end with their sign-in: a voice login made with them ends too.</summary>
    public event Action<string>? VoiceCredentialsEnded;

    private void EndVoiceTokens(string userId)
    {
        Execute("DELETE FROM voice_token_hashes WHERE user_id = $u", ("$u", userId));
        VoiceCredentialsEnded?.Invoke(userId);
    }
}
