/*
 * Tests Transform: how local values combine down a hierarchy, how world setters work back through
 * a parent, and what reparenting, LookAt and sibling order do. Each test builds a small tree of
 * scene objects and compares the results through Approx, because rotations leave rounding errors.
 * Expected values follow a left-handed system in which a turn of 90 degrees about y takes +z to
 * +x.
 */
using System.Numerics;
using Engine.Tests.Scenes;

namespace Engine.Tests.Math;

public sealed class TransformTests : EngineTest
{
    [Fact]
    public void World_values_compose_scale_rotation_translation_down_the_hierarchy()
    {
        var parent = new SceneObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localRotation = MathEx.Euler(new Vector3(0, 90, 0));
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").transform;
        // Keeps the child's local values, so the position set next is read in the parent's space.
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(0, 0, 1);

        // Child's +z, scaled by 2 and turned to +x, from (10, 0, 0).
        Approx.Equal(new Vector3(12, 0, 0), child.position);
        Approx.Equal(Vector3.UnitX, child.forward);
        // The turn that takes +z to +x takes +x to -z.
        Approx.Equal(-Vector3.UnitZ, child.right);
        Approx.Equal(new Vector3(2, 2, 2), child.lossyScale);
        Approx.Equal(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        // Points take scale, rotation and translation, vectors leave out the translation, and
        // directions take the rotation only. The same +z of length 1 therefore ends at x = 12, 2
        // and 1.
        Approx.Equal(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Approx.Equal(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Approx.Equal(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        Approx.Equal(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));

        // Moving the parent moves the cached child.
        parent.position = Vector3.Zero;
        Approx.Equal(new Vector3(2, 0, 0), child.position);
    }

    [Fact]
    public void World_setters_round_trip_through_the_parent()
    {
        var parent = new SceneObject("p").transform;
        parent.position = new Vector3(3, -2, 5);
        parent.eulerAngles = new Vector3(30, 45, 10);
        // Uneven scale under a turned parent is the hard case: the setters must undo both, in the
        // right order, to reach the target.
        parent.localScale = new Vector3(1, 2, 3);
        var child = new SceneObject("c").transform;
        child.SetParent(parent);

        var target = new Vector3(-4, 7, 1);
        var turn = MathEx.Euler(new Vector3(5, 100, -20));
        child.position = target;
        // Set after the position, which must stay where it was; both are checked only once both
        // are set.
        child.rotation = turn;
        Approx.Equal(target, child.position);
        Approx.Equal(turn, child.rotation);
        Approx.Equal(child.position, Vector3.Transform(child.localPosition, parent.localToWorldMatrix));
        // A matrix times its inverse must bring a point back to itself.
        var identity = child.localToWorldMatrix * child.worldToLocalMatrix;
        Approx.Equal(new Vector3(1, 1, 1), Vector3.Transform(new Vector3(1, 1, 1), identity));
    }

    [Fact]
    public void SetParent_keeps_world_placement_or_local_values()
    {
        var parent = new SceneObject("p").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        var keeper = new SceneObject("keeps world").transform;
        keeper.position = new Vector3(1, 2, 3);
        keeper.SetParent(parent, worldPositionStays: true);
        Approx.Equal(new Vector3(1, 2, 3), keeper.position);
        Approx.Equal(Quaternion.Identity, keeper.rotation);
        // Under a parent scaled by 2 this needs a local scale of 0.5.
        Approx.Equal(Vector3.One, keeper.lossyScale);

        var local = new SceneObject("keeps local").transform;
        local.localPosition = new Vector3(1, 0, 0);
        local.SetParent(parent, worldPositionStays: false);
        Approx.Equal(new Vector3(1, 0, 0), local.localPosition);
        // Local (1, 0, 0) doubles to 2, turns to -z and moves by the parent's 5, giving (5, 0,
        // -2).
        Approx.Equal(new Vector3(5, 0, -2), local.position);

        // The keeper is already a child of this parent, so the call would close a loop in the
        // hierarchy.
        var error = Assert.Throws<ArgumentException>(() => parent.SetParent(keeper));
        Assert.Contains("own ancestor", error.Message);
    }

    [Fact]
    public void Zero_scale_never_produces_NaN()
    {
        var parent = new SceneObject("flat").transform;
        // A zero scale leaves the matrix without an inverse. The checks below ask only for finite
        // numbers, since the flattened axis has no true answer.
        parent.localScale = new Vector3(1, 1, 0);
        parent.eulerAngles = new Vector3(20, 30, 40);
        var child = new SceneObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(1, 2, 3);

        Approx.Finite(parent.worldToLocalMatrix, "worldToLocalMatrix");
        Approx.Finite(child.worldToLocalMatrix, "child worldToLocalMatrix");
        Approx.Finite(child.InverseTransformPoint(new Vector3(4, 5, 6)), "InverseTransformPoint");
        // World setters go through the parent's inverse, so they meet the zero scale too.
        child.position = new Vector3(7, 8, 9);
        Approx.Finite(child.localPosition, "localPosition set through a flat parent");

        var moved = new SceneObject("moved").transform;
        moved.position = new Vector3(1, 1, 1);
        // Keeping the world placement means working out local values against the flat parent,
        // scale included.
        moved.SetParent(parent, worldPositionStays: true);
        Approx.Finite(moved.localPosition, "reparented localPosition");
        Approx.Finite(moved.localScale, "reparented localScale");
        Approx.Finite(moved.eulerAngles, "reparented eulerAngles");
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = new SceneObject("eye").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5));
        Approx.Equal(Vector3.UnitZ, t.forward);

        t.LookAt(new Vector3(4, 1, 1));
        Approx.Equal(Vector3.UnitX, t.forward);
        Approx.Equal(Vector3.UnitY, t.up);
        Approx.Equal(new Vector3(0, 90, 0), t.eulerAngles);

        // Straight up makes forward parallel to the usual up vector, which leaves the roll open,
        // so only forward is checked.
        t.LookAt(new Vector3(1, 5, 1));
        Approx.Equal(Vector3.UnitY, t.forward);
    }

    [Fact]
    public void Version_changes_for_descendants_and_sibling_order_is_editable()
    {
        var parent = new SceneObject("p").transform;
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        a.SetParent(parent);
        b.SetParent(parent);
        // Brings the cached matrix up to date first, so that the new version number can only come
        // from moving the parent.
        _ = b.localToWorldMatrix;
        int before = b.version;
        parent.localPosition = Vector3.One;
        Assert.NotEqual(before, b.version);

        b.SetAsFirstSibling();
        Assert.Equal([b, a], new[] { parent.GetChild(0), parent.GetChild(1) });
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(parent, a.root);
        // With two children, 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(2));
    }
}
