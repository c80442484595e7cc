namespace Client.Chat;

/// <summary>
/// The voice service account the client uses, as the platform it talks to configures it: the service's address, the
/// domain and issuer of every identity, and the key and lifetime of the channel tokens the client signs itself. Set
/// once at start-up. The signing key is a secret: it is read only to sign a token and never printed.
/// </summary>
public sealed class VoiceAccount
{
    /// <summary>No voice service configured: nothing can log in.</summary>
    public static readonly VoiceAccount None = new();

    public string s_server { get; init; } = "";
    public string s_domain { get; init; } = "";
    public string s_tokenIssuer { get; init; } = "";
    public string s_tokenKey { get; init; } = "";
    public TimeSpan s_tokenExpiraion { get; init; } = TimeSpan.FromSeconds(90);

    /// <summary>What the account is, without its key.</summary>
    public override string ToString() =>
        $"voice service {s_server} for {s_tokenIssuer}@{s_domain} (channel tokens signed {(s_tokenKey.Length > 0 ? "locally" : "nowhere: no key")})";
}
