using Engine;

namespace Client.Core;

/// <summary>
/// A scene-component manager with one instance that outlives scene loads. <see cref="Instance"/> never
/// creates anything, and gives none once the application began quitting, so a manager read during
/// shut-down is not brought back to life; <see cref="Create"/> finds or makes the component.
/// </summary>
public abstract class BehaviourSingleton<T> : Behaviour where T : BehaviourSingleton<T>, new()
{
    public const string SeveralInstancesMessage =
        "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";
    public const string FoundInstanceMessage = "[Singleton] Using instance Already created: ";

    private static T? _instance;
    private static bool s_applicationIsQuitting;

    static BehaviourSingleton() => BehaviourSingletons.Track(RestoreStartValues);

    /// <summary>The singleton, or none before one exists and for the rest of the run once quitting began.</summary>
    public static T? Instance => s_applicationIsQuitting || !Objects.IsAlive(_instance) ? null : _instance;

    public static T? Get() => Instance;

    public static T Create() => _instance = CreateComp();

    /// <summary>The one T in the loaded scenes, or a new one on a node kept across scene loads; not stored.</summary>
    public static T CreateComp()
    {
        var found = new List<T>();
        SceneManager.FindAll(found);
        if (found.Count > 1)
        {
            Log.Error(SeveralInstancesMessage);
            return found[0];
        }
        if (found.Count == 1)
        {
            Log.Info(FoundInstanceMessage + found[0].sceneObject.name);
            return found[0];
        }
        var node = new SceneObject("(singleton) " + typeof(T).FullName);
        Objects.DontDestroyOnLoad(node);
        // Adding wakes the component at once, so it is already the singleton when this returns.
        var made = node.AddComponent<T>();
        Log.Info($"[Singleton] An instance of {typeof(T)} is needed in the scene, so '{node.name}' was created and kept across scene loads.");
        return made;
    }

    /// <summary>The first instance stays; a later one takes its own scene node down at once.</summary>
    public static void Initialize(T instance)
    {
        if (!Objects.IsAlive(_instance))
        {
            _instance = instance;
            instance.OnInitialize();
        }
        else if (_instance != instance)
        {
            Objects.DestroyImmediate(instance.sceneObject);
        }
    }

    public static void Destroyed(T instance)
    {
        if (_instance != instance)
            return;
        instance.OnFinalize();
        _instance = null;
    }

    protected virtual void OnInitialize() { }

    protected virtual void OnFinalize() { }

    protected override void Awake() => Initialize((T)this);

    protected override void OnDestroy() => Destroyed((T)this);

    protected override void OnApplicationQuit()
    {
        s_applicationIsQuitting = true;
        Destroyed((T)this);
    }

    /// <summary>The start values, for a fresh run in the same process.</summary>
    internal static void RestoreStartValues()
    {
        _instance = null;
        s_applicationIsQuitting = false;
    }
}

/// <summary>Every manager class's singleton state, so a fresh run restores them all without naming each.</summary>
internal static class BehaviourSingletons
{
    private static readonly List<Action> s_restores = [];

    /// <summary>Called once per manager class, when its singleton state is first touched.</summary>
    internal static void Track(Action restore)
    {
        lock (s_restores)
            s_restores.Add(restore);
    }

    internal static void RestoreStartValues()
    {
        lock (s_restores)
        {
            foreach (var restore in s_restores)
                restore();
        }
    }
}
