namespace Voice;

/// <summary>A voice service request that failed: the service's own error text, or "connection lost".</summary>
public sealed class VoiceException(string message, Exception? inner = null) : Exception(message, inner);
