/*
 * Tests copying of scene objects: which references move to the copy, when the copy wakes, and
 * where it is placed. Holder carries one field for each kind of reference, so one copy shows how
 * each is treated. References inside the copied tree are redirected to the copy's own objects,
 * those to objects outside it stay as they are, and lists and arrays are duplicated. The wake-up
 * test reads the Probe journal, which Probe.Take empties.
 */
using System.Numerics;

namespace Engine.Tests.Scenes;

public sealed class InstantiateTests : EngineTest
{
    [Fact]
    public void Copy_is_deep_with_references_redirected_inside_the_tree()
    {
        var shared = new SharedThing();
        var outside = new SceneObject("outside");
        var template = new SceneObject("tpl") { layer = 3, tag = "MainCamera" };
        template.transform.localScale = new Vector3(2, 2, 2);
        var arm = new SceneObject("arm");
        arm.transform.SetParent(template.transform, worldPositionStays: false);
        arm.transform.localPosition = new Vector3(1, 0, 0);
        var holder = template.AddComponent<Holder>();
        holder.child = arm.transform;
        holder.outside = outside;
        holder.shared = shared;
        // Mixes a bone inside the tree with one outside it, so the redirection has to be decided
        // for each element and not for the whole array.
        holder.bones = [arm.transform, outside.transform];
        holder.numbers = [1, 2];
        holder.count = 7;

        var copy = Objects.Instantiate(template, new Vector3(10, 0, 0));
        var copied = copy.GetComponent<Holder>()!;
        var copiedArm = copy.transform.Find("arm")!;

        Assert.NotSame(template, copy);
        Assert.Equal(("tpl", 3, "MainCamera"), (copy.name, copy.layer, copy.tag));
        // The template's scale of 2 is copied, so the arm's local x of 1 becomes 10 + 2 × 1 = 12
        // in the world.
        Assert.Equal(new Vector3(12, 0, 0), copiedArm.position);
        Assert.Same(copiedArm, copied.child);
        Assert.Same(outside, copied.outside);
        Assert.Same(shared, copied.shared);
        Assert.Equal([copiedArm, outside.transform], copied.bones);
        Assert.NotSame(holder.numbers, copied.numbers);
        // With a shared list this would also add 3 to the template's numbers.
        copied.numbers.Add(3);
        Assert.Equal([1, 2], holder.numbers);
        Assert.Equal(7, copied.count);
        // The reference written by CopyFrom survives the copying and still points at the source,
        // though that lies inside the copied tree.
        Assert.Same(holder, copied.copiedFrom);
        Assert.Same(template, holder.sceneObject);
    }

    [Fact]
    public void Copy_wakes_after_the_whole_tree_exists_and_an_inactive_template_gives_an_inactive_copy()
    {
        var template = new SceneObject("t");
        var child = new SceneObject("c");
        child.transform.SetParent(template.transform);
        template.AddComponent<Probe>();
        child.AddComponent<Probe>();
        // The template's probes have already woken by now, so the journal is emptied to leave only
        // what the copy does.
        template.SetActive(false);
        Probe.Take();

        var copy = Objects.Instantiate(template);
        Assert.Empty(Probe.Take());
        Assert.False(copy.activeSelf);

        copy.SetActive(true);
        // The copies get their own Awake although the originals had theirs, and the parent's
        // callbacks come before the child's.
        Assert.Equal(["t.Awake", "t.OnEnable", "c.Awake", "c.OnEnable"], Probe.Take());
        Assert.False(template.activeSelf);
    }

    [Fact]
    public void Under_a_parent_the_local_placement_is_kept_and_typed_copies_return_the_matching_component()
    {
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(0, 5, 0);
        var template = new SceneObject("t");
        template.transform.localPosition = new Vector3(1, 0, 0);
        var holder = template.AddComponent<Holder>();

        // Passing a component copies its whole object and returns the copy's Holder, so the caller
        // needs no lookup.
        var copied = Objects.Instantiate(holder, parent.transform);
        Assert.NotSame(holder, copied);
        Assert.Same(parent.transform, copied.transform.parent);
        // The local position (1,0,0) is kept under a parent at (0,5,0), which puts the copy at
        // (1,5,0).
        Assert.Equal(new Vector3(1, 5, 0), copied.transform.position);
    }

    /// <summary>
    /// A plain class, neither an engine object nor a collection, so the copy keeps the same
    /// instance.
    /// </summary>
    private sealed class SharedThing;

    private sealed class Holder : Behaviour
    {
        public Transform? child;
        public SceneObject? outside;
        public SharedThing? shared;
        public Transform[] bones = [];
        public List<int> numbers = [];
        public int count;
        public Holder? copiedFrom;

        /// <summary>
        /// The cast relies on the source having the same type as the copy.
        /// </summary>
        protected internal override void CopyFrom(Component source) => copiedFrom = (Holder)source;
    }
}
