namespace Client.Core;

/// <summary>
/// A scene component of the sandbox side (in-world UI widgets, UI editor tools): its platform lifecycle
/// notices only queue its own hooks with <see cref="SandboxBehaviourManager"/>, so they run on the
/// engine's frame. The platform reports enable before start, so the first tick runs
/// <see cref="SandboxOnEnable"/>, then <see cref="SandboxStart"/>, then the three per-tick hooks.
/// </summary>
public abstract class SandboxBehaviour : Engine.Scenes.Behaviour
{
    private static SandboxBehaviourManager Scheduler => SandboxBehaviourManager.Instance;

    protected virtual void SandboxAwake() { }
    protected virtual void SandboxStart() { }
    protected virtual void SandboxOnEnable() { }
    protected virtual void SandboxOnDisable() { }
    protected virtual void SandboxUpdate() { }
    protected virtual void SandboxOnDestroy() { }
    protected virtual void SandboxOnApplicationQuit() { }
    protected virtual void SandboxOnApplicationPause(bool pause) { }
    protected virtual void SandboxOnApplicationFocus(bool focus) { }
    protected virtual void SandboxLateUpdate() { }
    protected virtual void SandboxFixedUpdate() { }

    protected sealed override void Awake() => SandboxAwake();

    protected sealed override void Start() => Scheduler.RegisterStart(SandboxStart);

    protected sealed override void OnEnable()
    {
        Scheduler.RegisterEnable(SandboxOnEnable);
        Scheduler.RegisterUpdate(SandboxUpdate);
        Scheduler.RegisterLateUpdate(SandboxLateUpdate);
        Scheduler.RegisterLateUpdate(SandboxFixedUpdate);
    }

    protected sealed override void OnDisable()
    {
        Scheduler.RegisterDisable(SandboxOnDisable);
        Scheduler.UnregisterUpdate(SandboxUpdate);
        Scheduler.UnregisterLateUpdate(SandboxLateUpdate);
        Scheduler.UnregisterFixUpdate(SandboxFixedUpdate);
    }

    protected sealed override void OnDestroy() => Scheduler.RegisterDestroy(SandboxOnDestroy);

    protected sealed override void OnApplicationQuit() => Scheduler.RegisterApplicationQuit(SandboxOnApplicationQuit);

    protected sealed override void OnApplicationPause(bool paused) => Scheduler.RegisterApplicationPause(SandboxOnApplicationPause, paused);

    protected sealed override void OnApplicationFocus(bool focused) => Scheduler.RegisterApplicationFoucs(SandboxOnApplicationFocus, focused);
}
