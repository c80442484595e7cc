namespace Engine.Scenes;

/// <summary>
/// The loaded scenes, the active one (where new objects go) and the kept scene that holds objects marked with
/// <see cref="Objects.DontDestroyOnLoad"/>. Scenes are built by code registered by name. Loading and unloading
/// take effect immediately, destroying the unloaded scenes' objects with their callbacks.
/// </summary>
public static class SceneManager
{
    private const string DefaultSceneName = "Default";
    private const string KeptSceneName = "Kept";

    private static readonly List<Scene> s_loaded = [];
    private static readonly Dictionary<string, Action<Scene>> s_builders = [];
    private static Scene? s_active;
    private static Scene? s_kept;

    public static event Action<Scene>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>The scene new objects are created in; an empty default scene is made when none is loaded.</summary>
    public static Scene activeScene
    {
        get
        {
            if (s_active is null)
            {
                s_active = new Scene(DefaultSceneName);
                s_loaded.Add(s_active);
            }
            return s_active;
        }
    }

    public static IReadOnlyList<Scene> loadedScenes => s_loaded;

    public static int sceneCount => s_loaded.Count;

    /// <summary>The scene of kept objects; never unloaded by scene loads and not among <see cref="loadedScenes"/>.</summary>
    public static Scene keptScene => s_kept ??= new Scene(KeptSceneName);

    /// <summary>Registers the code that fills the scene called <paramref name="name"/> when it is loaded.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_builders[name] = build;
    }

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    /// <summary>Adds an empty loaded scene (not made active).</summary>
    public static Scene CreateScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetSceneByName(name) is not null)
            throw new InvalidOperationException($"A scene named '{name}' is already loaded.");
        var scene = new Scene(name);
        s_loaded.Add(scene);
        return scene;
    }

    /// <summary>
    /// Builds the registered scene <paramref name="name"/> and makes it active. Unless <paramref name="additive"/>,
    /// every loaded scene is unloaded first; kept objects survive either way.
    /// </summary>
    public static Scene LoadScene(string name, bool additive = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!s_builders.TryGetValue(name, out var build))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        if (additive && GetSceneByName(name) is not null)
            throw new InvalidOperationException($"The scene '{name}' is already loaded.");
        if (!additive)
        {
            while (s_loaded.Count > 0)
                Unload(s_loaded[^1]);
        }
        var scene = new Scene(name);
        s_loaded.Add(scene);
        s_active = scene;
        try
        {
            build(scene);
        }
        catch (Exception exception)
        {
            throw new InvalidOperationException($"Building the scene '{name}' failed: {exception.Message}", exception);
        }
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    public static void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!s_loaded.Contains(scene))
            throw new ArgumentException($"The scene '{scene.name}' is not loaded.", nameof(scene));
        Unload(scene);
    }

    public static void UnloadScene(string name)
        => UnloadScene(GetSceneByName(name) ?? throw new ArgumentException($"No loaded scene is named '{name}'.", nameof(name)));

    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in s_loaded)
        {
            if (scene.name == name)
                return scene;
        }
        return null;
    }

    public static void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!s_loaded.Contains(scene))
            throw new ArgumentException($"The scene '{scene.name}' is not loaded.", nameof(scene));
        s_active = scene;
    }

    /// <summary>Moves a root object (with its hierarchy) to another scene.</summary>
    public static void MoveToScene(SceneObject target, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(scene);
        if (target.transform.parent is not null)
            throw new ArgumentException($"'{target.name}' is not a root object; only whole hierarchies move between scenes.", nameof(target));
        if (!scene.isLoaded)
            throw new ArgumentException($"The scene '{scene.name}' is not loaded.", nameof(scene));
        if (target.sceneOrNull == scene)
            return;
        target.sceneOrNull?.roots.Remove(target.transform);
        scene.roots.Add(target.transform);
        target.MoveToScene(scene);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every component of type T in the loaded and kept
    /// scenes, in hierarchy order; inactive objects only with <paramref name="includeInactive"/>.
    /// </summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.roots)
                root.sceneObject.AppendComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The loaded scenes, then the kept one.</summary>
    internal static IEnumerable<Scene> SearchOrder()
    {
        foreach (var scene in s_loaded)
            yield return scene;
        if (s_kept is not null)
            yield return s_kept;
    }

    internal static void Reset()
    {
        // Whatever still holds an object of a forgotten scene sees it as destroyed, not as live.
        foreach (var scene in s_kept is null ? s_loaded : s_loaded.Append(s_kept))
            foreach (var root in scene.roots.ToArray())
                root.sceneObject.Forget();
        s_loaded.Clear();
        s_builders.Clear();
        s_active = null;
        s_kept = null;
        sceneLoaded = null;
        sceneUnloaded = null;
    }

    private static void Unload(Scene scene)
    {
        scene.DestroyAll();
        scene.isLoaded = false;
        s_loaded.Remove(scene);
        if (s_active == scene)
            s_active = s_loaded.Count > 0 ? s_loaded[0] : null;
        sceneUnloaded?.Invoke(scene);
    }
}
