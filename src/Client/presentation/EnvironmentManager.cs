using Engine;

namespace Client.Presentation;

/// <summary>The scene's sky, sun and fog. The host only asks whether a scene has one before it pauses or separates a game.</summary>
public sealed class EnvironmentManager : Behaviour
{
    private static readonly SceneComponentLookup<EnvironmentManager> s_lookup = new();

    /// <summary>The scene's environment manager, or null when the scene has none.</summary>
    public static EnvironmentManager? Instance => s_lookup.Find();
}
