/*
 * Tests the order in which behaviours receive their callbacks as objects are activated, moved,
 * disabled and destroyed. Awake and OnEnable run directly within the call that activates a
 * behaviour, while Start, Update and LateUpdate wait for a frame. Probe writes each callback to a
 * journal as name and method, and Probe.Take returns and empties it, so each assertion covers only
 * what happened since the last one. The final tests cover failing callbacks, focus and quitting,
 * and activation nested in another activation.
 */
namespace Engine.Tests.Scenes;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void Callbacks_run_in_order_over_a_whole_life()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Probe>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Probe.Take());

        Host.RunFrames(2);
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"], Probe.Take());

        // Destroy only queues the object: the journal stays empty until the next frame, which
        // still updates it before OnDisable and OnDestroy.
        Objects.Destroy(obj);
        Assert.Empty(Probe.Take());
        Host.RunFrame();
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Probe.Take());
        Assert.True(obj.isDestroyed);
    }

    [Fact]
    public void Behaviour_added_to_an_inactive_object_wakes_on_activation()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        Host.RunFrame();
        Assert.Empty(Probe.Take());

        obj.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Probe.Take());
        Host.RunFrame();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Probe.Take());

        // Both callbacks come without a frame in between, and Awake and Start are not repeated on
        // the second activation.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(["a.OnDisable", "a.OnEnable"], Probe.Take());
        Assert.True(probe.isActiveAndEnabled);
    }

    [Fact]
    public void Parent_activity_governs_children_and_a_disabled_behaviour_still_wakes()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.transform.SetParent(parent.transform);
        // activeSelf is the object's own flag and stays true; activeInHierarchy also takes in the
        // inactive parent.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        var probe = child.AddComponent<Probe>();
        // Disabled before it first wakes: Awake depends only on the object being active, while
        // OnEnable also needs the behaviour enabled and so waits until it is switched on.
        probe.enabled = false;
        parent.SetActive(true);
        Assert.Equal(["c.Awake"], Probe.Take());

        probe.enabled = true;
        Host.RunFrame();
        Assert.Equal(["c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], Probe.Take());

        // Moving under an inactive parent deactivates, moving out reactivates.
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        child.transform.SetParent(inactive.transform);
        child.transform.SetParent(null);
        Assert.Equal(["c.OnDisable", "c.OnEnable"], Probe.Take());
    }

    [Fact]
    public void Start_runs_once_even_across_disable_and_enable()
    {
        var probe = new SceneObject("a").AddComponent<Probe>();
        Host.RunFrame();
        // The frame run while disabled adds no entries, and the one after enabling goes straight
        // to Update without a second Start.
        probe.enabled = false;
        Host.RunFrame();
        probe.enabled = true;
        Host.RunFrame();
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"],
            Probe.Take());
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        using var log = LogRecorder.Start();
        // Created before the good probe, so in creation order its exception comes first and must
        // not stop the updates that follow.
        new SceneObject("bad").AddComponent<Throws>();
        new SceneObject("good").AddComponent<Probe>();
        Host.RunFrame();
        Assert.Contains("good.Update", Probe.Take());
        Assert.True(log.Contains(LogLevel.Error, "update failed"));
    }

    [Fact]
    public void Quit_and_focus_reach_live_behaviours()
    {
        new SceneObject("a").AddComponent<Probe>();
        Host.RunFrame();
        Probe.Take();

        // The change is reported in the next frame, ahead of that frame's Update.
        Host.window.isFocused = false;
        Host.RunFrame();
        Application.Quit();
        // Quit does not cut the frame short: it still updates, then sends OnApplicationQuit, and
        // RunFrame returns false to end the loop.
        Assert.False(Host.RunFrame());
        Assert.Equal(
            ["a.OnApplicationFocus(False)", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate", "a.OnApplicationQuit"],
            Probe.Take());
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("update failed");
    }

    /// <summary>
    /// Activates a second hierarchy from inside the first one's activation, so the engine has to
    /// handle a walk started within a walk.
    /// </summary>
    private sealed class Activator : Behaviour
    {
        public SceneObject? target { get; set; }

        protected internal override void OnEnable() => target?.SetActive(true);
    }

    [Fact]
    public void An_activation_made_inside_another_reaches_both_whole_hierarchies_in_order()
    {
        // Adds the Probe first, so a component added to the child afterwards gets its callbacks
        // after the Probe's.
        SceneObject Child(string name, SceneObject parent)
        {
            var child = new SceneObject(name);
            child.transform.SetParent(parent.transform);
            child.AddComponent<Probe>();
            return child;
        }
        var outer = new SceneObject("outer");
        outer.SetActive(false);
        var inner = new SceneObject("inner");
        inner.SetActive(false);
        // The inner call runs first, making i0 a child of inner and i1 a child of i0; i2 then
        // follows as i0's sibling.
        Child("i1", Child("i0", inner));
        Child("i2", inner);
        // outer is still inactive, so OnEnable cannot run before target has been set.
        Child("o0", outer).AddComponent<Activator>().target = inner;
        Child("o1", outer);
        Probe.Take();

        // The second round repeats the activation on behaviours that are already awake, so only
        // the OnEnable entries remain, in the same order.
        for (var round = 0; round < 2; round++)
        {
            outer.SetActive(true);
            // The nested activation runs to its end right after o0, and only then does the outer
            // walk go on to o1. Neither hierarchy may lose or repeat an entry.
            Assert.Equal(round == 0
                ? ["o0.Awake", "o0.OnEnable", "i0.Awake", "i0.OnEnable", "i1.Awake", "i1.OnEnable", "i2.Awake", "i2.OnEnable", "o1.Awake", "o1.OnEnable"]
                : ["o0.OnEnable", "i0.OnEnable", "i1.OnEnable", "i2.OnEnable", "o1.OnEnable"], Probe.Take());
            // inner is a root of its own, so switching outer off leaves it active until the next
            // call.
            outer.SetActive(false);
            inner.SetActive(false);
            Assert.Equal(["o0.OnDisable", "o1.OnDisable", "i0.OnDisable", "i1.OnDisable", "i2.OnDisable"], Probe.Take());
        }
    }
}
