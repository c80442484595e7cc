namespace Client.Render;

/// <summary>Render layers of whole node trees: what a camera's culling mask sees of an engine object and everything under it.</summary>
public static class NodeLayers
{
    /// <summary>Puts the node and every node below it on the layer.</summary>
    public static void SetRecursive(SceneObject node, int layer)
    {
        var walk = node.transform.Walk();
        while (walk.MoveNext())
            walk.Current.sceneObject.layer = layer;
    }
}
