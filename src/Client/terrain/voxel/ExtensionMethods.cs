namespace Tessarel;

/// <summary>Scene helpers of the voxel layer, also used by the avatar views and the particles.</summary>
public static class ExtensionMethods
{
    /// <summary>Sets the layer of the object and of every descendant.</summary>
    public static void SetLayerRecursively(this SceneObject sceneObject, int layer) => sceneObject.transform.SetLayerRecursively(layer);

    public static void SetLayerRecursively(this Transform transform, int layer)
    {
        transform.sceneObject.layer = layer;
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).SetLayerRecursively(layer);
    }

    /// <summary>The object's component of kind <typeparamref name="T"/>, added when missing.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject) where T : Component, new() =>
        sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();
}
