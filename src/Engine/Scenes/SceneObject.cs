namespace Engine.Scenes;

/// <summary>
/// An object in a scene: a name, an active flag, a layer and tag, a <see cref="Transform"/> and a list of components.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> _components = [];
    private string _name;
    private string _tag = Tags.Untagged;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene? _scene;

    /// <summary>Creates an active object at the top of the active scene.</summary>
    public SceneObject(string name = "New Object")
        : this(name, detached: false)
    {
        _scene = SceneManager.activeScene;
        _scene.roots.Add(transform);
    }

    /// <summary>A detached object is inactive until it joins a scene; copies are built that way.</summary>
    private SceneObject(string name, bool detached)
    {
        _activeInHierarchy = !detached;
        _name = name ?? throw new ArgumentNullException(nameof(name));
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
    }

    public string name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? throw new ArgumentException("A tag must not be empty.", nameof(value)) : value;
    }

    /// <summary>Layer 0–31, used by camera and light culling masks.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            _layer = value is >= 0 and < Layers.Count
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            transform.MarkFollowersChanged();
        }
    }

    public Transform transform { get; }

    public Scene scene => _scene ?? throw new InvalidOperationException($"'{_name}' is not in a scene yet.");

    /// <summary>The object's own active flag, whatever its parents' state.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    public bool isDestroyed { get; private set; }

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        ThrowIfDestroyed();
        _activeSelf = value;
        RefreshActivation();
    }

    public override string ToString() => _name;

    internal Scene? sceneOrNull => _scene;

    internal List<Component> components => _components;

    internal static SceneObject CreateDetached(string name) => new(name, detached: true);

    internal void ThrowIfDestroyed()
    {
        if (isDestroyed)
            throw new InvalidOperationException($"'{_name}' was destroyed; a stale reference to it was used.");
    }

    /// <summary>Copies the plain settings of a template onto a fresh copy.</summary>
    internal void CopySettingsFrom(SceneObject source)
    {
        _tag = source._tag;
        _layer = source._layer;
        _activeSelf = source._activeSelf;
        transform.CopyLocalFrom(source.transform);
    }

    /// <summary>
    /// Recomputes whether this object is active in the hierarchy after its own flag or its parent changed,
    /// and tells its components and descendants when that changed.
    /// </summary>
    internal void RefreshActivation()
    {
        var walk = transform.Walk();
        while (walk.MoveNext())
        {
            if (!walk.Current.sceneObject.RefreshOwnActivation())
                walk.SkipChildren();
        }
    }

    /// <summary>True when this object's state changed and its children must follow.</summary>
    private bool RefreshOwnActivation()
    {
        var parent = transform.parent;
        bool active = _activeSelf && _scene is not null && (parent is null || parent.sceneObject._activeInHierarchy);
        if (active == _activeInHierarchy)
            return false;
        _activeInHierarchy = active;
        // Index loops: callbacks may add components or children while we walk.
        for (int i = 0; i < _components.Count; i++)
        {
            if (active)
                _components[i].HandleActivated();
            else
                _components[i].HandleDeactivated();
            if (_activeInHierarchy != active)
                return false; // A callback flipped the state again and already propagated it.
        }
        return true;
    }

    internal void MoveToScene(Scene target)
    {
        var walk = transform.Walk();
        while (walk.MoveNext())
            walk.Current.sceneObject._scene = target;
    }

    internal void SetScene(Scene target) => _scene = target;

    /// <summary>Runs the destruction callbacks of this object and its subtree and takes it out of the world.</summary>
    internal void DestroyNow()
    {
        if (isDestroyed)
            return;
        Deactivate();
        NotifyDestroying();
        transform.DetachFromHierarchy();
        MarkDestroyed();
    }

    /// <summary>Marks this object and its subtree destroyed without callbacks: the engine's state is being reset.</summary>
    internal void Forget() => MarkDestroyed();

    private void Deactivate()
    {
        var walk = transform.Walk();
        while (walk.MoveNext())
        {
            var node = walk.Current.sceneObject;
            if (!node._activeInHierarchy)
            {
                walk.SkipChildren();
                continue;
            }
            node._activeInHierarchy = false;
            foreach (var component in node._components.ToArray())
                component.HandleDeactivated();
        }
    }

    private void NotifyDestroying()
    {
        var walk = transform.Walk();
        while (walk.MoveNext())
        {
            foreach (var component in walk.Current.sceneObject._components.ToArray())
                component.HandleDestroying();
        }
    }

    private void MarkDestroyed()
    {
        var walk = transform.Walk();
        while (walk.MoveNext())
        {
            var node = walk.Current.sceneObject;
            node.isDestroyed = true;
            foreach (var component in node._components)
                component.MarkDestroyed();
        }
    }
}
