namespace Engine.Scenes;

/// <summary>A named set of root objects. Scenes are created and loaded through <see cref="SceneManager"/>.</summary>
public sealed class Scene
{
    internal Scene(string name)
    {
        this.name = name;
    }

    public string name { get; }

    /// <summary>False once the scene was unloaded; its objects are destroyed by then.</summary>
    public bool isLoaded { get; internal set; } = true;

    public int rootCount => roots.Count;

    /// <summary>A new array of the root objects, in sibling order.</summary>
    public SceneObject[] rootObjects
    {
        get
        {
            var result = new SceneObject[roots.Count];
            for (int i = 0; i < result.Length; i++)
                result[i] = roots[i].sceneObject;
            return result;
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the root objects, without allocating.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        foreach (var root in roots)
            results.Add(root.sceneObject);
    }

    public override string ToString() => name;

    internal SiblingList roots { get; } = new();

    /// <summary>Destroys every object of the scene at once, with their callbacks.</summary>
    internal void DestroyAll()
    {
        // From the end: a destruction callback may destroy other roots, and the end is found without closing holes.
        while (roots.Count > 0)
            roots.last.sceneObject.DestroyNow();
    }
}
