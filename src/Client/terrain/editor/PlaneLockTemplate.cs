namespace Client.Terrain.Editor;

/// <summary>The "PlaneLock" template: a lock plane whose grid lines are copies of its child line.</summary>
public static class PlaneLockTemplate
{
    public const string Path = "PlaneLock";

    /// <summary>A new lock plane from the template, which is registered on first use.</summary>
    public static PlaneLock Instantiate()
    {
        if (!BuiltinResources.Exists(Path))
            BuiltinResources.Register(Path, Build);
        var copy = BuiltinResources.Load<SceneObject>(Path)
            ?? throw new InvalidOperationException($"The template '{Path}' is not a scene object.");
        return copy.GetComponent<PlaneLock>()
            ?? throw new InvalidOperationException($"The template '{Path}' has no lock plane.");
    }

    private static SceneObject Build()
    {
        var root = new SceneObject(Path);
        var line = new SceneObject("Line");
        line.transform.SetParent(root.transform, false);
        var renderer = line.AddComponent<LineRenderer>();
        renderer.useWorldSpace = false;
        renderer.sharedMaterial = BuiltinResources.Load<Material>("Materials/Line");
        root.AddComponent<PlaneLock>().lineRenderPrefab = line;
        return root;
    }
}
