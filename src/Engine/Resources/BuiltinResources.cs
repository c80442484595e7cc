using Engine.Scenes;

namespace Engine.Resources;

/// <summary>
/// Resources by path ("Models/Primitive_Box", "Materials/Default"): built-in ones (the UI adds its standard
/// templates when the engine starts) plus whatever the client registers. Assets (meshes, materials, textures) are made on first load and then shared.
/// Templates registered with <see cref="Register(string, Func{SceneObject})"/> are built once, kept
/// inactive out of sight, and every <see cref="Load{T}"/> of them returns a new deep copy.
/// Paths use '/' and ignore case and surrounding slashes.
/// </summary>
public static partial class BuiltinResources
{
    private static readonly Dictionary<string, Entry> s_entries = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<object> s_sharedForRun = new(ReferenceEqualityComparer.Instance);

    private sealed class Entry(Func<object> factory, bool isTemplate)
    {
        public Func<object> factory { get; } = factory;
        public bool isTemplate { get; } = isTemplate;
        public object? instance { get; set; }
        public bool templateActive { get; set; }
    }

    static BuiltinResources() => RegisterBuiltins();

    /// <summary>Adds or replaces the asset at <paramref name="path"/>; <paramref name="factory"/> runs on first load.</summary>
    public static void Register(string path, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        s_entries[Normalize(path)] = new Entry(factory, isTemplate: false);
    }

    /// <summary>Adds or replaces a template; loads return deep copies of the object it builds.</summary>
    public static void Register(string path, Func<SceneObject> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        s_entries[Normalize(path)] = new Entry(builder, isTemplate: true);
    }

    public static bool Exists(string path) => s_entries.ContainsKey(Normalize(path));

    /// <summary>The resource at <paramref name="path"/>, or null when nothing is there or it is not a <typeparamref name="T"/>.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (!s_entries.TryGetValue(Normalize(path), out var entry)) return null;
        if (!entry.isTemplate) return (entry.instance ??= Create(path, entry)) as T;
        if (!typeof(T).IsAssignableFrom(typeof(SceneObject))) return null;
        return Instantiate(path, entry) as T;
    }

    /// <summary>Every resource of type <typeparamref name="T"/> under <paramref name="folder"/> and its subfolders, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0) prefix += "/";
        var found = new List<T>();
        foreach (var path in s_entries.Keys.Where(p => p.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.OrdinalIgnoreCase))
            if (Load<T>(path) is { } resource) found.Add(resource);
        return [.. found];
    }

    /// <summary>
    /// Marks an asset made by code (not loaded by path) as shared for the rest of the run, like a loaded one:
    /// it stays alive on purpose and is no leak.
    /// </summary>
    public static T ShareForRun<T>(T asset) where T : class
    {
        s_sharedForRun.Add(asset ?? throw new ArgumentNullException(nameof(asset)));
        return asset;
    }

    /// <summary>True for an asset made by a load (or marked shared), which every later use shares for the rest of the run.</summary>
    public static bool IsSharedAsset(object resource)
    {
        if (s_sharedForRun.Contains(resource)) return true;
        foreach (var entry in s_entries.Values)
            if (!entry.isTemplate && ReferenceEquals(entry.instance, resource)) return true;
        return false;
    }

    /// <summary>Forgets built templates (their objects went with the scenes); assets stay shared.</summary>
    internal static void ForgetTemplates()
    {
        foreach (var entry in s_entries.Values)
            if (entry.isTemplate) entry.instance = null;
    }

    private static object Create(string path, Entry entry) =>
        entry.factory() ?? throw new InvalidOperationException($"The resource factory for '{path}' returned null.");

    private static SceneObject Instantiate(string path, Entry entry)
    {
        if (entry.instance is not SceneObject template || template.isDestroyed)
        {
            template = (SceneObject)Create(path, entry);
            entry.templateActive = template.activeSelf;
            // Kept inactive so the template itself never updates or draws, and across scene loads.
            template.SetActive(false);
            Objects.DontDestroyOnLoad(template);
            entry.instance = template;
        }
        var copy = Objects.Instantiate(template);
        copy.SetActive(entry.templateActive);
        return copy;
    }

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim('/');
    }
}
