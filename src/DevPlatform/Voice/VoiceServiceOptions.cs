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
}
