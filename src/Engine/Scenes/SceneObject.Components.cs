/*
 * Adds, finds and detaches an object's components, which share one list in the order Add appended
 * them. Both AddComponent forms end in Add, which attaches, lists and, on an active object,
 * activates the component. Lookups test by type, so a base class or interface also matches, and
 * the earliest match in the list wins. Subtree searches follow a depth-first walk, and the Append
 * methods leave earlier results in place so that SceneManager.FindAll can gather many roots into
 * one list.
 */
using System.Diagnostics.CodeAnalysis;

// With the rest of SceneObject, in the engine's root namespace.
namespace Engine.Scenes;

public sealed partial class SceneObject
{
    /// <summary>Adds a component; on an active object a behaviour wakes and is enabled right away.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        // On an active object HandleActivated has run before the caller receives the component, so
        // values set on the result come too late for that call.
        Add(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfDestroyed();
        // The type is checked before anything is constructed, so a rejected type leaves the
        // component list unchanged.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException($"'{_name}' already has its Transform; an object has exactly one.", nameof(type));
        // This lookup sees public constructors only, so a type whose parameterless constructor is
        // private is refused here too.
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} has no parameterless constructor.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Add(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component))
                return component;
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    /// <summary>First component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var walk = transform.Walk();
        while (walk.MoveNext())
        {
            var owner = walk.Current.sceneObject;
            // An inactive owner ends its whole branch, and the walk goes on with what follows it.
            // If this object is itself inactive, the result is null unless includeInactive is set.
            if (!includeInactive && !owner._activeInHierarchy)
                walk.SkipChildren();
            else if (owner.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with components of type T on this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        AppendComponentsInChildren(results, includeInactive);
    }

    /// <summary>First component of type T on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var node = transform; node is not null; node = node.parent)
        {
            var owner = node.sceneObject;
            // Unlike the downward search, this one passes over an inactive object and keeps
            // climbing: from an inactive child under an active parent, the parent's component is
            // still found.
            if (!includeInactive && !owner._activeInHierarchy)
                continue;
            var found = owner.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    internal void AppendComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
                results.Add(match);
        }
    }

    internal void AppendComponentsInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        var walk = transform.Walk();
        while (walk.MoveNext())
        {
            var owner = walk.Current.sceneObject;
            if (!includeInactive && !owner._activeInHierarchy)
                walk.SkipChildren();
            else
                owner.AppendComponents(results);
        }
    }

    internal void Add(Component component)
    {
        component.Attach(this);
        // Listed before activation, so code run by HandleActivated can already find the component
        // through its object.
        _components.Add(component);
        if (_activeInHierarchy)
            component.HandleActivated();
    }

    /// <summary>
    /// Only takes the component off the list; Objects.DestroyComponentNow runs the deactivation and
    /// destruction handlers before this call and marks the component destroyed after it.
    /// </summary>
    internal void Remove(Component component) => _components.Remove(component);
}
