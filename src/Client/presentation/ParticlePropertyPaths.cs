namespace Client.Presentation;

/// <summary>
/// Reads and writes particle members by name and dotted path, as custom effects name them. Members are found
/// only in <see cref="ParticlePropertyRegistry"/>: first on the object's own type, then, when asked, on its bases
/// and interfaces in the order of <see cref="GetBaseClassesAndInterfaces"/>. The path operations never search bases.
/// A module read on the way is the system's own, so writing a member of it changes the system.
/// </summary>
public static class SerializedPropertyExtensions
{
    /// <summary>
    /// The type first when <paramref name="includeSelf"/>; then, for a type straight below the root object type,
    /// its interfaces; otherwise the base, the interfaces and, recursively, the base's own bases and interfaces, each once.
    /// </summary>
    public static List<Type> GetBaseClassesAndInterfaces(this Type type, bool includeSelf = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        var found = new List<Type>();
        if (includeSelf) found.Add(type);
        if (type.BaseType is null || type.BaseType == typeof(object))
        {
            found.AddRange(type.GetInterfaces());
            return found;
        }
        foreach (var next in new[] { type.BaseType }.Concat(type.GetInterfaces()).Concat(type.BaseType.GetBaseClassesAndInterfaces()))
            if (!found.Contains(next)) found.Add(next);
        return found;
    }

    public static Type? GetFieldOrPropertyType(string name, object target, bool includeAllBases = false) =>
        Find(name, target, includeAllBases)?.type;

    /// <summary>The member's value as <typeparamref name="T"/>; default when there is no such member or it holds nothing.</summary>
    /// <exception cref="InvalidCastException">The value is not a <typeparamref name="T"/>.</exception>
    public static T? GetFieldOrPropertyValue<T>(string name, object target, bool includeAllBases = false)
    {
        var value = Find(name, target, includeAllBases)?.read(target);
        return value switch
        {
            null => default,
            T typed => typed,
            _ => throw new InvalidCastException($"The particle member '{name}' holds a {value.GetType().Name}, not a {typeof(T).Name}."),
        };
    }

    /// <summary>Writes the member; false when there is none that may be written.</summary>
    public static bool SetFieldOrPropertyValue(string name, object target, object? value, bool includeAllBases = false)
    {
        if (Find(name, target, includeAllBases) is not { write: { } write }) return false;
        write(target, value);
        return true;
    }

    /// <summary>The value at the end of the dotted path.</summary>
    /// <exception cref="NullReferenceException">A name on the way found nothing to go on from.</exception>
    public static T? GetNestedObject<T>(string path, object target, bool includeAllBases = false)
    {
        object? current = target;
        foreach (var name in Split(path))
            current = GetFieldOrPropertyValue<object>(name, current ?? throw NothingAt(path, name), includeAllBases);
        return current switch
        {
            null => default,
            T typed => typed,
            _ => throw new InvalidCastException($"The particle path '{path}' leads to a {current.GetType().Name}, not a {typeof(T).Name}."),
        };
    }

    public static T? GetValue<T>(this object target, string path) => GetNestedObject<T>(path, target);

    /// <summary>Walks all names but the last, then writes the last; false when it names nothing that may be written.</summary>
    public static bool SetValue<T>(this object target, string path, T value)
    {
        var names = Split(path);
        object? owner = target;
        foreach (var name in names[..^1])
            owner = GetFieldOrPropertyValue<object>(name, owner ?? throw NothingAt(path, name));
        return SetFieldOrPropertyValue(names[^1], owner ?? throw NothingAt(path, names[^1]), value);
    }

    private static ParticleMember? Find(string name, object target, bool includeAllBases)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        var own = ParticlePropertyRegistry.Find(type, name);
        if (own is not null || !includeAllBases) return own;
        foreach (var baseType in type.GetBaseClassesAndInterfaces())
            if (ParticlePropertyRegistry.Find(baseType, name) is { } inherited) return inherited;
        return null;
    }

    private static string[] Split(string path) => (path ?? throw new ArgumentNullException(nameof(path))).Split('.');

    private static NullReferenceException NothingAt(string path, string name) =>
        new($"The particle path '{path}' has nothing to read '{name}' from.");
}
