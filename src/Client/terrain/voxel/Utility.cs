using Engine;

namespace Tessarel;

/// <summary>Small helpers of the voxel layer.</summary>
public static class Utility
{
    private static readonly Random s_randomIntGenerator = new();

    /// <summary>The next non-negative random integer as eight upper-case hexadecimal digits, then ".vdb".</summary>
    public static string GenerateRandomVoxelDatabaseName() => s_randomIntGenerator.Next().ToString("X8") + ".vdb";

    /// <summary>Destroys at the end of the frame while running, at once in edit mode.</summary>
    public static void DestroyOrDestroyImmediate(SceneObject target)
    {
        if (Application.isPlaying)
            Objects.Destroy(target);
        else
            Objects.DestroyImmediate(target);
    }

    public static void DestroyOrDestroyImmediate(Component target)
    {
        if (Application.isPlaying)
            Objects.Destroy(target);
        else
            Objects.DestroyImmediate(target);
    }

    /// <summary>
    /// Destroys <paramref name="target"/> and its subtree at once, the children's subtrees first, and on each
    /// object its mesh filter before its other components. Destroying an object already takes its subtree, so
    /// <see cref="DestroyOrDestroyImmediate(SceneObject)"/> is what new code calls; the warning says so to any
    /// caller left. The filter's mesh goes with it: nothing else holds a node's mesh, and the GPU copy of a mesh
    /// no renderer shows is freed with the unused assets.
    /// </summary>
    public static void DestroyImmediateWithChildren(SceneObject? target)
    {
        Log.Warning("This function will be removed!");
        if (target is { isDestroyed: false })
            DestroySubtreeImmediate(target);
    }

    private static void DestroySubtreeImmediate(SceneObject target)
    {
        var children = new SceneObject[target.transform.childCount];
        for (var i = 0; i < children.Length; i++)
            children[i] = target.transform.GetChild(i).sceneObject;
        foreach (var child in children)
            DestroySubtreeImmediate(child);
        if (target.GetComponent<MeshFilter>() is { } filter)
            Objects.DestroyImmediate(filter);
        var components = new List<Component>();
        target.GetComponents(components);
        foreach (var component in components)
        {
            if (component is not Transform)
                Objects.DestroyImmediate(component);
        }
        Objects.DestroyImmediate(target);
    }
}
