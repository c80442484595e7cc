/*
 * Tests when destruction takes effect and what it does to children, components and stale
 * references. Destroy only queues its target, and the removal with its OnDisable and OnDestroy
 * callbacks comes at the end of a frame, whereas DestroyImmediate acts at once. Probe components
 * record their callbacks in a shared journal, and Probe.Take returns the entries and empties it.
 */
namespace Engine.Tests.Scenes;

public sealed class DestructionTests : EngineTest
{
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_descendants()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.transform.SetParent(parent.transform);
        var childProbe = child.AddComponent<Probe>();
        // The killer sits on a root object of its own, so it survives; it is the single root
        // object left at the end.
        var killer = new SceneObject("k").AddComponent<DestroysInUpdate>();
        killer.target = parent;
        Host.RunFrame();

        // The child still updated in the frame its parent was destroyed, and was gone after it.
        var journal = Probe.Take();
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy"], journal);
        Assert.True(parent.isDestroyed);
        Assert.True(child.isDestroyed);
        Assert.True(childProbe.isDestroyed);
        Assert.False(Objects.IsAlive(childProbe));
        // The null check accepts a missing object and reports it as not alive.
        Assert.False(Objects.IsAlive((SceneObject?)null));
        Assert.Null(SceneObject.Find("c"));
        Assert.Single(SceneManager.activeScene.rootObjects);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var obj = new SceneObject("a");
        var probe = obj.AddComponent<Probe>();
        Objects.Destroy(probe);
        // A second request for the same component must not run its callbacks twice: the journal
        // below holds one OnDisable and one OnDestroy.
        Objects.Destroy(probe);
        // Until the frame ends, the component can still be looked up.
        Assert.Same(probe, obj.GetComponent<Probe>());
        Host.RunFrame();

        Assert.Null(obj.GetComponent<Probe>());
        Assert.True(Objects.IsAlive(obj));
        // It still lived through the frame it was destroyed in.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Probe.Take());
    }

    [Fact]
    public void Stale_references_fail_clearly_and_a_transform_cannot_be_removed()
    {
        var obj = new SceneObject("gone");
        Objects.DestroyImmediate(obj);
        Objects.Destroy(obj); // Destroying again does nothing.
        Host.RunFrame();

        var error = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Probe>());
        Assert.Contains("'gone' was destroyed", error.Message);
        // A scene object cannot exist without its transform, so asking to destroy that alone
        // throws at the call and not at the end of the frame.
        Assert.Throws<InvalidOperationException>(() => Objects.Destroy(new SceneObject().transform));
    }

    [Fact]
    public void Delayed_destroy_happens_at_the_first_frame_end_after_the_delay()
    {
        var obj = new SceneObject("a");
        Objects.Destroy(obj, 0.5f);
        Host.RunUntil(() => obj.isDestroyed);
        // The lower margin allows for rounding in the summed time. The upper one allows one frame
        // of 1/60 s, as the removal waits for a frame's end.
        Assert.InRange(Time.time, 0.5f - 1e-4f, 0.5f + 1f / 60f);
    }

    [Fact]
    public void Never_woken_behaviours_get_no_destroy_callback()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        // Added while the object is inactive, so Awake does not run, and without it there is no
        // OnDisable or OnDestroy to pair with.
        obj.AddComponent<Probe>();
        Objects.Destroy(obj);
        Host.RunFrame();
        Assert.Empty(Probe.Take());
    }

    /// <summary>
    /// Asks for the destruction in the middle of a frame's updates, which lets the test see whether
    /// the target still completes that frame.
    /// </summary>
    private sealed class DestroysInUpdate : Behaviour
    {
        public SceneObject? target;

        protected internal override void Update()
        {
            if (target is not null)
                Objects.Destroy(target);
        }
    }
}
