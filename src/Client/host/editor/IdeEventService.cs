namespace Client.Host.Editor;

/// <summary>The scene's marker for the desktop editor's events; it has no state or behaviour of its own.</summary>
public sealed class IdeEventService : Behaviour
{
}
