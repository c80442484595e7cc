namespace DevPlatform.Voice;

/// <summary>
/// Who the voice service is: the issuer and domain of every identity it accepts, and the key that locally signed
/// connect tokens must carry. An empty key means the one kept in <see cref="VoiceKeyFile.FileName"/> in the data folder.
/// </summary>
public sealed record VoiceServiceOptions
{
    public string Issuer { get; init; } = "client-dev";

    public string Domain { get; init; } = "voice.localhost";

    public string SigningKey { get; init; } = "";

    /// <summary>A channel holds at most this many members; the next joiner is refused and told the cap.</summary>
    public int MaxChannelMembers { get; init; } = 500;

    /// <summary>Requests one connection may send in each second; more are refused, each answered, and only that connection's.</summary>
    public int RequestsPerSecond { get; init; } = 30;
}
