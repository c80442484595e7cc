namespace Client.Chat;

public static class VoiceServer
{
    /// <summary>The platform user id of a voice-service user name: lower-cased, every "-" written as ":".</summary>
    public static string GetPIDName(string name) => name.ToLowerInvariant().Replace('-', ':');
}
