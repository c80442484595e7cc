/*
 * Checks how the engine's transform callbacks move scene nodes, pose bones and write the object
 * scale that a renderer's property block carries. Tests pass unmanaged arrays through the batch
 * and bone callbacks, then read the nodes found by NodeOf. They cover entries that must be
 * skipped, updates that must change nothing, and array strides.
 */
using System.Numerics;
using vantor.sandbox.binding;

namespace Client.Tests.Render;

public sealed unsafe class TransformTests : RenderTest
{
    [Fact]
    public void A_batch_skips_an_unknown_id_and_every_entry_reads_its_own_index()
    {
        var first = Primitive();
        var last = Primitive();
        // The unknown id sits in the middle on purpose. If skipping it failed to advance the
        // arrays, the last object would take the 9, 9, 9 position instead of the one starting at
        // float 6, or the rotation at float 4 instead of float 8.
        int[] ids = [first, 999_999, last];
        float[] positions = [1, 2, 3, 9, 9, 9, 7, 8, 9];
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        float[] rotations = [0, 0, 0, 1, 0, 0, 0, 1, turn.X, turn.Y, turn.Z, turn.W];
        float[] scales = [1, 1, 1, 5, 5, 5, 2, 3, 4];
        fixed (int* i = ids)
        fixed (float* p = positions)
        fixed (float* r = rotations)
        fixed (float* s = scales)
            Call("batchUpdateTransforms", Args().Add(3).Add((nint)i).Add((nint)p).Add((nint)r).Add((nint)s));

        var moved = NodeOf(last).transform;
        Assert.Equal(new Vector3(1, 2, 3), NodeOf(first).transform.position);
        Assert.Equal(new Vector3(7, 8, 9), moved.position);
        Assert.True(Quaternion.Dot(turn, moved.rotation) > 0.9999f);
        Assert.Equal(new Vector3(2, 3, 4), moved.localScale);
        // The scale must reach the renderer's property block as well as the transform, with 0 in
        // the fourth component.
        var block = new MaterialPropertyBlock();
        NodeOf(last).GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(new Vector4(2, 3, 4, 0), block.GetVector("_ObjectScale"));
    }

    /// <summary>The engine places a member's avatar and poses its bones every frame, also while it stands still.</summary>
    [Fact]
    public void Bones_posed_after_their_object_moved_follow_both_and_a_place_or_pose_sent_again_marks_nothing()
    {
        var (id, _, knee) = SkinnedObject();
        var body = NodeOf(id).transform;
        float[] rotations = [0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1], scales = [1, 1, 1, 1, 1, 1, 1, 1, 1];
        float[] standing = [0, 1, 0, 0, -0.5f, 0, 0, 0, 0];
        Place(id, new Vector3(2, 0, 0));
        UpdateBones(id, 3, standing, 12, rotations, 16, scales, 12);
        // The knee's world matrix is read before the versions are noted, so the later position
        // check also shows that a matrix already read once is brought up to date.
        _ = knee.localToWorldMatrix;
        var versions = (body.version, knee.parent!.version, knee.version);

        // Sending identical values again must leave the versions of body, hip and knee unchanged.
        Place(id, new Vector3(2, 0, 0));
        UpdateBones(id, 3, standing, 12, rotations, 16, scales, 12);
        Assert.Equal(versions, (body.version, knee.parent!.version, knee.version));

        Place(id, new Vector3(5, 0, 0));
        UpdateBones(id, 3, [0, 1, 0, 0, -0.6f, 0, 0, 0, 0], 12, rotations, 16, scales, 12);
        // The body stands at x = 5, the hip is 1 above it and the knee 0.6 below the hip, so the
        // knee's height is 1 - 0.6 = 0.4. The tolerance covers float rounding.
        Assert.True(Vector3.Distance(new Vector3(5, 0.4f, 0), knee.position) < 1e-5f, $"the knee stands at {knee.position}");
        Assert.Equal(new Vector3(5, 1, 0), knee.parent!.position);
    }

    private static void Place(int id, Vector3 position)
    {
        int[] ids = [id];
        float[] positions = [position.X, position.Y, position.Z], rotations = [0, 0, 0, 1], scales = [1, 1, 1];
        fixed (int* i = ids)
        fixed (float* p = positions)
        fixed (float* r = rotations)
        fixed (float* s = scales)
            Call("batchUpdateTransforms", Args().Add(1).Add((nint)i).Add((nint)p).Add((nint)r).Add((nint)s));
    }

    /// <summary>
    /// The primitive starts at scale 1. A change of 1e-6 still gives a different float, so that row
    /// tests the threshold and not plain equality.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1e-6f, false)]
    [InlineData(1e-4f, true)]
    public void A_scale_change_below_the_threshold_writes_nothing(float change, bool written)
    {
        var id = Primitive();
        var renderer = NodeOf(id).GetComponent<MeshRenderer>()!;
        Call("updateObjectTransform", Args().Add(id).Add(new sVector3(4, 0, 0)).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1 + change, 1, 1)).Add((nint)0));

        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        // The position must be applied in every row; only the scale write depends on the
        // threshold.
        Assert.Equal(new Vector3(4, 0, 0), NodeOf(id).transform.position);
        Assert.Equal(written, block.HasProperty("_ObjectScale"));
    }

    /// <summary>Positions strided at 32 bytes, packed rotations and scales; a bone without a node keeps its pose and the next bone reads on.</summary>
    [Fact]
    public void Strided_bones_pose_their_nodes_and_cache_every_bone()
    {
        var (id, skeleton, knee) = SkinnedObject();
        float[] positions = [1, 2, 3, 0, 0, 0, 0, 0, 4, 5, 6, 0, 0, 0, 0, 0, 7, 8, 9, 0, 0, 0, 0, 0];
        float[] rotations = [0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1];
        float[] scales = [1, 1, 1, 2, 2, 2, 3, 3, 3];
        // The count of 100 exceeds the skeleton's three bones and the arrays' three entries, so
        // the callback must stop at the skeleton's own count. A stride of 32 bytes is eight
        // floats, which puts the positions at floats 0, 8 and 16.
        UpdateBones(id, 100, positions, 32, rotations, 16, scales, 12);

        // The third position is cached although the foot's node is destroyed.
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(4, 5, 6), new Vector3(7, 8, 9)], skeleton.m_boneLocalPositions!);
        Assert.False(Engine.Scenes.Objects.IsAlive(skeleton.m_bones![2]));
        Assert.Equal((new Vector3(4, 5, 6), new Vector3(2, 2, 2)), (knee.localPosition, knee.localScale));
    }
}
