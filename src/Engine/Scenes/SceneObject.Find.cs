// With the rest of SceneObject, in the engine's root namespace.
namespace Engine.Scenes;

public sealed partial class SceneObject
{
    /// <summary>
    /// The first active object with this name in the loaded and kept scenes, searching roots and their
    /// descendants; a path ("root/child/grandchild") is followed from a root instead. Null when none.
    /// </summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int slash = name.IndexOf('/');
        foreach (var scene in SceneManager.SearchOrder())
        {
            foreach (var root in scene.roots)
            {
                var found = slash < 0 ? FindActive(root, name) : FindPath(root, name.TrimStart('/'));
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>The first active object with this tag in the loaded and kept scenes; null when none.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in SceneManager.SearchOrder())
        {
            foreach (var root in scene.roots)
            {
                var found = FindActiveTagged(root, tag);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    private static SceneObject? FindActive(Transform node, string name) => FirstActive(node, owner => owner._name == name);

    private static SceneObject? FindPath(Transform root, string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        if (root.name != rootName)
            return null;
        var target = slash < 0 ? root : root.Find(path[(slash + 1)..]);
        return target is not null && target.sceneObject._activeInHierarchy ? target.sceneObject : null;
    }

    private static SceneObject? FindActiveTagged(Transform node, string tag) => FirstActive(node, owner => owner._tag == tag);

    /// <summary>The first object in the subtree, depth first, that matches; inactive objects are passed over with their descendants.</summary>
    private static SceneObject? FirstActive(Transform node, Func<SceneObject, bool> matches)
    {
        var walk = node.Walk();
        while (walk.MoveNext())
        {
            var owner = walk.Current.sceneObject;
            if (!owner._activeInHierarchy)
                walk.SkipChildren();
            else if (matches(owner))
                return owner;
        }
        return null;
    }
}
