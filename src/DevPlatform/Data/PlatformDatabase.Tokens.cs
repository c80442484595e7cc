using System.Security.Cryptography;
using System.Text;

namespace DevPlatform.Data;

/// <summary>
/// Bearer tokens: 256 random bits handed to the client once; the database keeps only their SHA-256, so a copy of
/// the file signs nobody in. A token lives for the token lifetime after its last use.
/// </summary>
public sealed partial class PlatformDatabase
{
    private const int TokenBytes = 32;

    /// <summary>Signs a user in by account and password; nothing for a wrong pair. The password is checked as long for an unknown account.</summary>
    public SignedIn? SignIn(string account, string password)
    {
        var user = Rows(
            "SELECT id, nickname, salt, password_hash FROM users WHERE account = $a",
            r => (Id: r.GetString(0), Nickname: r.GetString(1), Salt: (byte[])r[2], Hash: (byte[])r[3]), ("$a", account)).FirstOrDefault();
        var matches = user.Id is null ? PasswordHash.MatchesNone(password) : PasswordHash.Matches(password, user.Salt, user.Hash);
        return matches ? new SignedIn(IssueToken(user.Id!), user.Id!, user.Nickname) : null;
    }

    /// <summary>The user a live bearer token belongs to, or nothing; each use moves the token's end a lifetime on.</summary>
    public string? UserOfToken(string token)
    {
        var now = _clock.GetUtcNow();
        return Scalar(
            "UPDATE session_tokens SET expires = $e WHERE token_hash = $h AND expires > $n RETURNING user_id",
            ("$h", HashOf(token)), ("$n", now.ToUnixTimeMilliseconds()), ("$e", (now + _tokenLifetime).ToUnixTimeMilliseconds())) as string;
    }

    /// <summary>Trades a live token for a new one, as a sign-in from a saved token does; nothing when the token is not live.</summary>
    public SignedIn? Renew(string token)
    {
        if (UserOfToken(token) is not { } userId)
            return null;
        SignOut(token);
        var nickname = (string)Scalar("SELECT nickname FROM users WHERE id = $u", ("$u", userId))!;
        return new SignedIn(IssueToken(userId), userId, nickname);
    }

    /// <summary>
    /// Ends every sign-in of the user as the platform does when the account is signed in elsewhere: the tokens no
    /// longer sign anyone in, but the platform still knows them until their lifetime runs out, so a request with one
    /// is told that its sign-in was ended (<see cref="UserOfEndedToken"/>) rather than that it never had one. The
    /// user's voice tokens end with them, as they do at a logout.
    /// </summary>
    public void EndSessions(string userId)
    {
        Execute(
            """
            INSERT OR REPLACE INTO ended_sessions SELECT token_hash, user_id, expires FROM session_tokens WHERE user_id = $u;
            DELETE FROM session_tokens WHERE user_id = $u;
            """, ("$u", userId));
        EndVoiceTokens(userId);
    }

    /// <summary>The user whose sign-in the platform ended with this token, or nothing.</summary>
    public string? UserOfEndedToken(string token) => Scalar(
        "SELECT user_id FROM ended_sessions WHERE token_hash = $h AND expires > $n",
        ("$h", HashOf(token)), ("$n", _clock.GetUtcNow().ToUnixTimeMilliseconds())) as string;

    public bool SignOut(string token)
    {
        if (Scalar("DELETE FROM session_tokens WHERE token_hash = $h RETURNING user_id", ("$h", HashOf(token))) is not string userId)
            return false;
        MarkSignedOutIfLast(userId);
        VoidRoomTokenIfSignedOut(userId);
        EndVoiceTokens(userId);
        return true;
    }

    private string IssueToken(string userId)
    {
        var now = _clock.GetUtcNow();
        Execute("DELETE FROM session_tokens WHERE expires <= $n; DELETE FROM ended_sessions WHERE expires <= $n;", ("$n", now.ToUnixTimeMilliseconds()));
        var token = NewToken();
        Execute("INSERT INTO session_tokens VALUES ($h, $u, $e)",
            ("$h", HashOf(token)), ("$u", userId), ("$e", (now + _tokenLifetime).ToUnixTimeMilliseconds()));
        MarkSeated(userId);
        return token;
    }

    /// <summary>256 random bits in hex: the form of every token the platform hands out.</summary>
    private static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(TokenBytes)).ToLowerInvariant();

    private static string HashOf(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
