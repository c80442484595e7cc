namespace Client.Avatar.Editor;

/// <summary>One panel list's tiles: shown in grid order, reusable, and released during the current frame.</summary>
public readonly record struct TileLists(List<SceneObject> Shown, List<SceneObject> Reusable, List<SceneObject> Released);
