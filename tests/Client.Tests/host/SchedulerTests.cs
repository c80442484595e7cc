/*
 * Checks the scheduler that runs sandbox components' hooks when its Update is called. Components
 * queue one-time hooks (enable, start, disable, destroy) and keep their loop hooks (update, late,
 * fixed) registered while enabled. The tests use a headless engine for the scene objects, tick the
 * scheduler by hand and compare the recorded hook order. The scheduler is one shared instance, so
 * it is emptied before and after every test.
 */
using Engine;
using Client.Core;

namespace Client.Tests.Host;

/// <summary>Sandbox-side components run their hooks on the engine's frame, in the platform's notice order.</summary>
public class SchedulerTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly LogRecorder _log = LogRecorder.Start();
    private static SandboxBehaviourManager Scheduler => SandboxBehaviourManager.Instance;

    public SchedulerTests() => Scheduler.Clear();

    /// <summary>
    /// Writes each hook's name in call order, so one list comparison checks both which hooks ran
    /// and when.
    /// </summary>
    private sealed class Recording : SandboxBehaviour
    {
        public readonly List<string> Hooks = [];
        protected override void SandboxAwake() => Hooks.Add("Awake");
        protected override void SandboxStart() => Hooks.Add("Start");
        protected override void SandboxOnEnable() => Hooks.Add("Enable");
        protected override void SandboxOnDisable() => Hooks.Add("Disable");
        protected override void SandboxUpdate() => Hooks.Add("Update");
        protected override void SandboxLateUpdate() => Hooks.Add("Late");
        protected override void SandboxFixedUpdate() => Hooks.Add("Fixed");
        protected override void SandboxOnDestroy() => Hooks.Add("Destroy");
    }

    [Fact]
    public void A_new_component_enables_then_starts_then_runs_its_three_loop_hooks_in_one_tick()
    {
        var component = new SceneObject("widget").AddComponent<Recording>();
        // Awake has run by now without a scheduler tick. The remaining hooks wait for
        // Scheduler.Update, even though the engine has had its frame.
        _engine.RunFrames(1); // the platform's start notice
        Assert.Equal(["Awake"], component.Hooks);

        Scheduler.Update();
        Assert.Equal(["Awake", "Enable", "Start", "Update", "Late", "Fixed"], component.Hooks);
    }

    [Fact]
    public void Disable_then_enable_in_one_frame_queues_both_and_leaves_the_loop_hooks_once_at_the_end()
    {
        var other = new SceneObject("other").AddComponent<Recording>();
        var component = new SceneObject("widget").AddComponent<Recording>();
        Scheduler.Update();
        component.enabled = false;
        component.enabled = true;
        // Drops the first tick's entries. Disable and Enable still show up below, so switching the
        // component only queued them.
        component.Hooks.Clear();

        Scheduler.Update();
        Assert.Equal(["Disable", "Enable", "Update", "Late", "Fixed"], component.Hooks);
        // Two components with three loop hooks each. Had the disabled component's old hooks stayed
        // beside the new ones, there would be nine.
        Assert.Equal(6, Scheduler.loopActions.Count);
        // Re-enabling puts the hooks at the end, so component now runs after other; toggling a
        // component can change its place in the order.
        Assert.Same(component, Scheduler.loopActions[^1].Target);
        Assert.Same(other, Scheduler.loopActions[0].Target);
    }

    [Fact]
    public void A_once_hook_registered_while_the_once_chain_runs_waits_for_the_next_tick()
    {
        var ran = new List<string>();
        Scheduler.RegisterAwake(() =>
        {
            ran.Add("first");
            // Added while the once hooks are being run. Running it in the same tick would let a
            // hook that re-registers itself keep the tick from ending.
            Scheduler.RegisterAwake(() => ran.Add("registered meanwhile"));
        });
        Scheduler.Update();
        Assert.Equal(["first"], ran);
        Scheduler.Update();
        Assert.Equal(["first", "registered meanwhile"], ran);
        Assert.Equal(0, Scheduler.onceCount);
    }

    [Fact]
    public void A_throwing_hook_is_logged_once_and_the_others_still_run()
    {
        var ran = new List<string>();
        // A once hook leaves after its run even when it throws, so the second tick does not log it
        // again. The loop hook that records "loop" runs in both ticks despite the failing one
        // before it.
        Scheduler.RegisterStart(() => throw new InvalidOperationException("broken hook"));
        Scheduler.RegisterStart(() => ran.Add("once"));
        Scheduler.RegisterUpdate(() => throw new InvalidOperationException("broken loop"));
        Scheduler.RegisterUpdate(() => ran.Add("loop"));

        Scheduler.Update();
        Scheduler.Update();
        Assert.Equal(["once", "loop", "loop"], ran);
        Assert.Single(_log.Entries, entry => entry.Message.Contains("broken hook"));
    }

    [Fact]
    public void Destroy_runs_its_hook_once_at_the_next_tick_and_the_loop_hooks_leave()
    {
        var component = new SceneObject("widget").AddComponent<Recording>();
        Scheduler.Update();
        Engine.Scenes.Objects.DestroyImmediate(component.sceneObject);
        // Cleared after the destruction, so the Disable and Destroy seen below come from the ticks
        // and not from DestroyImmediate itself.
        component.Hooks.Clear();

        Scheduler.Update();
        Scheduler.Update();
        Assert.Equal(["Disable", "Destroy"], component.Hooks);
        Assert.Empty(Scheduler.loopActions);
    }

    [Fact]
    public void Unregister_removes_the_last_equal_hook_and_nothing_when_none_is_there()
    {
        var ran = 0;
        Action hook = () => ran++;
        Scheduler.RegisterUpdate(hook);
        Scheduler.RegisterUpdate(hook);
        Scheduler.UnregisterUpdate(hook);
        // This lambda equals no registered hook, so nothing is removed. One of the two equal
        // registrations is left, giving 1; removing both would give 0.
        Scheduler.UnregisterUpdate(() => ran += 100);
        Scheduler.Update();
        Assert.Equal(1, ran);
    }

    public void Dispose()
    {
        // Hooks left in the shared instance would run in the next test's ticks.
        Scheduler.Clear();
        _log.Dispose();
        _engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
