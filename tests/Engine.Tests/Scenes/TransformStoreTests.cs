/*
 * Tests the slot that ties a transform to its entry in TransformStore, and TryMoveAlone, which
 * places a transform given only that slot. The call answers true when it made the move and false
 * when it refused, leaving the caller to use the transform's own setters. The tests follow an
 * entry as it is destroyed and taken again, reset with the host, joined to a parent or child, kept
 * while the store grows, and finally drawn by a camera.
 */
using System.Numerics;
using Engine.Tests.Rendering;

namespace Engine.Tests.Scenes;

/// <summary>
/// Transforms keep their local values and flags in store entries that outlive them and are taken again, and a move
/// from the entry alone is only right for a transform with nothing above or below it: a stale slot must never reach
/// the entry's next owner, a destroyed transform must keep what it had, and a transform that gains a parent or a
/// child must leave its moves to the transform.
/// </summary>
public sealed class TransformStoreTests : RenderTest
{
    private static readonly Vector3 s_target = new(4, -2, 7);

    [Fact]
    public void A_destroyed_transform_keeps_its_values_and_its_slot_never_reaches_the_next_owner_of_the_entry()
    {
        var gone = new SceneObject("gone").transform;
        gone.localPosition = new Vector3(1, 2, 3);
        // Kept from before the destruction, to stand for a holder that never heard of it.
        var slot = gone.slot;

        Objects.DestroyImmediate(gone.sceneObject);
        var next = new SceneObject("next").transform;

        // The new transform took over the very same entry, yet the old slot is not live, so a slot
        // must carry more than its index to tell owners apart.
        Assert.Equal(slot.index, next.slot.index);
        Assert.False(TransformStore.IsLive(slot));
        Assert.False(TransformStore.IsLive(gone.slot));
        Assert.True(TransformStore.IsLive(next.slot));
        Assert.False(TransformStore.TryMoveAlone(slot, s_target, Quaternion.Identity, Vector3.One));
        // A write through the destroyed transform; next must still read a scale of one below.
        gone.localScale = new Vector3(5, 5, 5);
        Assert.Equal(new Vector3(1, 2, 3), gone.localPosition);
        Assert.Equal(Vector3.Zero, next.localPosition);
        Assert.Equal(Quaternion.Identity, next.localRotation);
        Assert.Equal(Vector3.One, next.localScale);
    }

    [Fact]
    public void A_reset_of_the_engine_state_leaves_no_slot_of_a_forgotten_transform_live()
    {
        var slot = new SceneObject("forgotten").transform.slot;

        // The transform is never destroyed here; resetting the engine alone has to end its slot.
        Host.Dispose();

        Assert.False(TransformStore.IsLive(slot));
        Assert.False(TransformStore.TryMoveAlone(slot, s_target, Quaternion.Identity, Vector3.One));
    }

    [Fact]
    public void A_transform_moves_from_its_entry_only_while_it_has_neither_parent_nor_children()
    {
        var node = new SceneObject("node").transform;
        var child = new SceneObject("child").transform;
        Assert.True(TransformStore.TryMoveAlone(node.slot, new Vector3(1, 0, 0), Quaternion.Identity, Vector3.One));

        // Without keeping its world position the child stays at local zero, so its world position
        // is the node's (1, 0, 0).
        child.SetParent(node, worldPositionStays: false);
        // Fills the child's cached matrix, so that the check after the node's own move fails if
        // that move does not invalidate it.
        _ = child.localToWorldMatrix;
        Assert.False(TransformStore.TryMoveAlone(node.slot, s_target, Quaternion.Identity, Vector3.One));
        Assert.False(TransformStore.TryMoveAlone(child.slot, s_target, Quaternion.Identity, Vector3.One));
        Assert.Equal(new Vector3(1, 0, 0), child.position);
        node.SetPositionAndRotation(s_target, Quaternion.Identity);
        Assert.Equal(s_target, child.position);

        child.SetParent(null);
        Assert.True(TransformStore.TryMoveAlone(node.slot, Vector3.Zero, Quaternion.Identity, Vector3.One));
        Assert.True(TransformStore.TryMoveAlone(child.slot, Vector3.Zero, Quaternion.Identity, Vector3.One));
        Assert.Equal(Vector3.Zero, child.position);
    }

    /// <summary>
    /// The first row's quaternion has length 2 and would need normalising; each other row changes
    /// the scale or holds a NaN or an infinity.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, Vector3> LeftToTheTransform => new()
    {
        { "a rotation to normalise", s_target, new Quaternion(0, 0, 0, 2), Vector3.One },
        { "a new scale", s_target, Quaternion.Identity, new Vector3(1, 2, 1) },
        { "a position that is not finite", new Vector3(float.NaN, 0, 0), Quaternion.Identity, Vector3.One },
        { "a scale that is not finite", s_target, Quaternion.Identity, new Vector3(1, float.PositiveInfinity, 1) },
        { "a rotation that is not finite", s_target, new Quaternion(float.NaN, 0, 0, 1), Vector3.One },
    };

    [Theory]
    [MemberData(nameof(LeftToTheTransform))]
    public void A_move_the_entry_cannot_take_as_it_stands_changes_nothing(string move, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var node = new SceneObject("node").transform;
        _ = node.localToWorldMatrix;
        // An unchanged version shows that the refused move did not count as a change.
        var version = node.version;

        Assert.False(TransformStore.TryMoveAlone(node.slot, position, rotation, scale), move);

        Assert.Equal(Vector3.Zero, node.position);
        Assert.Equal(version, node.version);
    }

    [Fact]
    public void Transforms_made_while_the_store_grows_leave_the_earlier_ones_where_they_were()
    {
        var first = new SceneObject("first").transform;
        first.localPosition = new Vector3(1, 2, 3);
        var slot = first.slot;
        // Enough transforms to make the store grow; the slot taken before must stay live and the
        // indices stay unique, 5,001 with the first.
        var many = Enumerable.Range(0, 5_000).Select(i => new SceneObject($"o{i}").transform).ToArray();

        Assert.True(TransformStore.IsLive(slot));
        Assert.Equal(new Vector3(1, 2, 3), first.localPosition);
        Assert.True(TransformStore.TryMoveAlone(slot, s_target, Quaternion.Identity, Vector3.One));
        Assert.Equal(s_target, first.position);
        Assert.Equal(5_001, many.Select(t => t.slot.index).Append(slot.index).Distinct().Count());
    }

    [Fact]
    public void A_box_moved_from_its_entry_is_drawn_at_its_new_place_frame_after_frame()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10));
        var box = MakeBox("box", Vector3.Zero, Opaque());
        // Draws the box at the origin first, so a matrix kept from an earlier frame would show up
        // in the comparison below.
        RenderOnce(camera);
        for (var frame = 1; frame < 4; frame++)
        {
            // The move bypasses the transform's setters, yet must still raise its version and
            // leave hasChanged set.
            var version = box.transform.version;
            Assert.True(TransformStore.TryMoveAlone(box.transform.slot, new Vector3(frame, 1, 0), Quaternion.Identity, Vector3.One));
            Assert.True(box.transform.version > version);
            Assert.True(box.transform.hasChanged);
            var draw = RenderOnce(camera).items.ToArray().Single(d => d.renderer == box);
            Assert.Equal(new Vector3(frame, 1, 0), draw.matrix.Translation);
        }
    }
}
