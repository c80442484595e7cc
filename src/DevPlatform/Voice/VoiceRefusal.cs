namespace DevPlatform.Voice;

/// <summary>A request the service turns down; its message is the error text the client is answered with.</summary>
internal sealed class VoiceRefusal(string error) : Exception(error);
