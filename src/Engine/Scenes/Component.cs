namespace Engine.Scenes;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Components are created only through
/// <see cref="SceneObject.AddComponent{T}()"/> so that every one of them has an owner.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject => _sceneObject ?? throw NotAttached();

    public Transform transform => sceneObject.transform;

    /// <summary>The owning object's name; renaming a component renames its object.</summary>
    public string name
    {
        get => sceneObject.name;
        set => sceneObject.name = value;
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    /// <summary>True once the component (or its object) was destroyed; stale references check this.</summary>
    public bool isDestroyed { get; private set; }

    public bool CompareTag(string tag) => sceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => sceneObject.TryGetComponent(out component);

    public void GetComponents<T>(List<T> results) where T : class => sceneObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => sceneObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        => sceneObject.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.name} ({GetType().Name})";

    /// <summary>
    /// Called on a fresh copy made by <see cref="Objects.Instantiate"/> after its fields were copied
    /// from <paramref name="source"/> and references into the copied tree were redirected to the copies.
    /// Override to give the copy its own instance of mutable state the component owns (a per-instance
    /// material, a cache); everything else is shared with the source, as a copy of a template should.
    /// </summary>
    protected internal virtual void CopyFrom(Component source)
    {
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>A member-wise copy with fresh engine bookkeeping, not yet attached to anything.</summary>
    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy.ResetCopiedState();
        return copy;
    }

    internal virtual void MarkDestroyed() => isDestroyed = true;

    /// <summary>Clears the engine's bookkeeping on a member-wise copy so it starts life fresh.</summary>
    internal virtual void ResetCopiedState()
    {
        _sceneObject = null;
        isDestroyed = false;
    }

    /// <summary>The owning object became active in the hierarchy (or the component was added to an active one).</summary>
    internal virtual void HandleActivated()
    {
    }

    /// <summary>The owning object stopped being active in the hierarchy.</summary>
    internal virtual void HandleDeactivated()
    {
    }

    /// <summary>The component is being destroyed, after <see cref="HandleDeactivated"/>.</summary>
    internal virtual void HandleDestroying()
    {
    }

    private InvalidOperationException NotAttached()
        => new($"{GetType().Name} is not attached to an object; create components with SceneObject.AddComponent.");
}
