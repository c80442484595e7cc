namespace DevPlatform.Data;

/// <summary>What the voice service reads of the platform: its tokens, friendships and the channels it hands out.</summary>
public sealed partial class PlatformDatabase
{
    /// <summary>The voice channel of a user seated in no room.</summary>
    public const string LobbyChannel = "lobby";

    /// <summary>The user and channel a voice token was issued for (channel "" for a login token), or nothing.</summary>
    public (string UserId, string Channel)? VoiceToken(string token) =>
        Rows("SELECT user_id, channel FROM voice_tokens WHERE token = $t", r => (r.GetString(0), r.GetString(1)), ("$t", token))
            .Select(static row => ((string, string)?)row).FirstOrDefault();

    /// <summary>The users who follow <paramref name="userId"/> and whom it follows back.</summary>
    public List<string> FriendsOf(string userId) => Rows(
        "SELECT a.followee FROM follows a JOIN follows b ON b.follower = a.followee AND b.followee = a.follower WHERE a.follower = $u",
        r => r.GetString(0), ("$u", userId));

    /// <summary>Whether the platform itself issues channel tokens for this channel name: the lobby and every room.</summary>
    public bool IsPlatformChannel(string channel) =>
        channel == LobbyChannel || Scalar("SELECT 1 FROM rooms WHERE id = $r", ("$r", channel)) is not null;
}
