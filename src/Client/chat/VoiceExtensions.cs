/*
 * Turns a plain username into a login session by building its account id through VoiceServer and
 * asking the client for that id's session.
 */
using Voice;

namespace Client.Chat;

public static class VoiceExtensions
{
    /// <summary>The client's login session of <paramref name="username"/>, got or made.</summary>
    public static ILoginSession GetUser(this VoiceClient client, string username)
    {
        // An extension method can be called on null, so the receiver is checked here.
        if (client is null)
            throw new NullReferenceException("client");
        if (string.IsNullOrEmpty(username))
            throw new ArgumentException("Username is null or empty.", nameof(username));
        return client.GetLoginSession(VoiceServer.GetAccountId(username));
    }
}
