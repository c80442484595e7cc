namespace Voice;

/// <summary>What a user shows the friends that watch them: a status and a line of text.</summary>
public readonly record struct Presence(PresenceStatus Status, string Message);
