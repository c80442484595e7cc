namespace Client.Chat;

/// <summary>Marks the speaker button (hearing the others) in the scene.</summary>
public sealed class LocalListenerController : Behaviour;
