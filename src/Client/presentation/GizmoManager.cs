using Engine;

namespace Client.Presentation;

/// <summary>The scene's editor gizmos: handles the render back end builds for the engine's gizmo objects.</summary>
public sealed class GizmoManager : Behaviour
{
    private static readonly SceneComponentLookup<GizmoManager> s_lookup = new();

    /// <summary>The scene's gizmo manager, or null when the scene has none.</summary>
    public static GizmoManager? Instance => s_lookup.Find();
}
