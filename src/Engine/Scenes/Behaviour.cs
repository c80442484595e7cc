namespace Engine.Scenes;

/// <summary>
/// A component with a life cycle and per-frame callbacks.
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when its object is first active in the hierarchy (a behaviour added to an
/// inactive object wakes when the object is activated), even if the behaviour is disabled.</item>
/// <item><see cref="OnEnable"/> whenever it becomes enabled on an active object, right after Awake the first time.</item>
/// <item><see cref="Start"/> once, at the beginning of the next frame's update, before its first <see cref="Update"/>.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed while enabled; <see cref="OnDestroy"/> on
/// destruction if it ever woke.</item>
/// </list>
/// Exceptions thrown by callbacks are logged and do not stop the frame.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    private bool _awoken;

    /// <summary>True while the behaviour is enabled on an object active in the hierarchy (between OnEnable and OnDisable).</summary>
    public bool isActiveAndEnabled { get; private set; }

    internal bool started;
    internal int liveIndex = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (isDestroyed || !sceneObject.activeInHierarchy)
                return;
            if (value)
                GoLive();
            else
                GoDormant();
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal override void HandleActivated()
    {
        if (!_awoken)
        {
            _awoken = true;
            Run(Callback.Awake);
        }
        // Awake may have disabled, deactivated or destroyed us.
        if (_enabled && !isActiveAndEnabled && !isDestroyed && sceneObject.activeInHierarchy)
            GoLive();
    }

    internal override void HandleDeactivated()
    {
        if (isActiveAndEnabled)
            GoDormant();
    }

    internal override void HandleDestroying()
    {
        HandleDeactivated();
        if (_awoken)
            Run(Callback.OnDestroy);
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        _awoken = false;
        started = false;
        isActiveAndEnabled = false;
        liveIndex = -1;
    }

    private enum Callback { Awake, OnEnable, OnDisable, OnDestroy }

    /// <summary>
    /// Runs a life-cycle callback, logging instead of propagating its exception. Named by a value rather than
    /// passed as a delegate: a delegate bound to this instance would be made anew at every activation change.
    /// </summary>
    private void Run(Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: Awake(); break;
                case Callback.OnEnable: OnEnable(); break;
                case Callback.OnDisable: OnDisable(); break;
                case Callback.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private void GoLive()
    {
        isActiveAndEnabled = true;
        BehaviourRunner.Add(this);
        Run(Callback.OnEnable);
    }

    private void GoDormant()
    {
        isActiveAndEnabled = false;
        BehaviourRunner.Remove(this);
        // Routines belong to the enabled life of a behaviour: disabling stops them, re-enabling does not resume them.
        RoutineScheduler.StopAll(this);
        Run(Callback.OnDisable);
    }
}
