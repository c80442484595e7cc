namespace Client.Chat;

/// <summary>Marks the microphone button in the scene.</summary>
public sealed class LocalSpeakerController : Behaviour;
