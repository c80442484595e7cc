using System.Numerics;
using Engine.Tests.Math;

namespace Engine.Tests.Scenes;

/// <summary>Placing an object in one call, and the cached matrices of a chain after its top moves.</summary>
public sealed class TransformPlacementTests : EngineTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetPositionAndRotation_lands_where_the_two_world_setters_land(bool underParent)
    {
        var target = new Vector3(-4, 7, 1);
        var turn = MathEx.Euler(new Vector3(5, 100, -20));
        var (one, two) = (Placed(underParent), Placed(underParent));
        _ = two.localToWorldMatrix; // a clean cache must be invalidated too

        one.position = target;
        one.rotation = turn;
        two.SetPositionAndRotation(target, turn * 2f); // stored normalised, as the rotation setter stores it

        Approx.Equal(target, two.position);
        Approx.Equal(turn, two.rotation);
        Approx.Equal(one.localPosition, two.localPosition);
        Approx.Equal(one.localRotation, two.localRotation);
        Approx.Equal(Vector3.UnitX, Vector3.Transform(Vector3.Transform(Vector3.UnitX, two.localToWorldMatrix), two.worldToLocalMatrix));
    }

    [Fact]
    public void A_chain_reads_its_new_placement_whichever_cache_is_asked_first_after_its_top_moves()
    {
        var top = new SceneObject("top").transform;
        var leaf = Child(Child(top, "middle"), "leaf");
        var middle = leaf.parent!;
        leaf.localPosition = new Vector3(0, 0, 1);
        _ = leaf.localToWorldMatrix;
        _ = leaf.worldToLocalMatrix;

        top.position = new Vector3(10, 0, 0);
        _ = middle.worldToLocalMatrix; // the middle's inverse is clean, its world matrix and the leaf's are not
        Approx.Equal(new Vector3(10, 0, 1), leaf.position);
        Approx.Equal(Vector3.Zero, leaf.InverseTransformPoint(new Vector3(10, 0, 1)));

        top.position = new Vector3(20, 0, 0);
        _ = middle.localToWorldMatrix; // now the other way round
        Approx.Equal(Vector3.Zero, leaf.InverseTransformPoint(new Vector3(20, 0, 1)));
        Approx.Equal(new Vector3(20, 0, 1), leaf.position);
    }

    /// <summary>A skeleton posed every frame: the parts it poses where they stand stay unmarked, the others move with what moved above them.</summary>
    [Fact]
    public void A_pose_sent_again_marks_nothing_and_a_bone_posed_after_its_body_moved_follows_both()
    {
        var body = new SceneObject("body").transform;
        var hip = Child(body, "hip");
        var knee = Child(hip, "knee");
        var bend = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        hip.SetLocalPose(new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One);
        knee.SetLocalPose(new Vector3(0, -0.5f, 0), bend, new Vector3(1, 2, 1));
        _ = knee.localToWorldMatrix;
        var (hipVersion, kneeVersion) = (hip.version, knee.version);

        hip.SetLocalPose(new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One);
        knee.SetLocalPose(new Vector3(0, -0.5f, 0), bend, new Vector3(1, 2, 1));
        Assert.Equal((hipVersion, kneeVersion), (hip.version, knee.version));

        // In one frame the body moves, then the knee takes a new pose, and each change reaches the knee.
        body.position = new Vector3(5, 0, 0);
        knee.SetLocalPose(new Vector3(0, -0.6f, 0), Quaternion.Identity, Vector3.One);
        Assert.Equal(hipVersion + 1, hip.version);
        Approx.Equal(new Vector3(5, 0.4f, 0), knee.position);
        Approx.Equal(Vector3.One, knee.lossyScale);

        _ = knee.localToWorldMatrix;
        hip.SetLocalPose(new Vector3(0, 2, 0), Quaternion.Identity, Vector3.One);
        Approx.Equal(new Vector3(5, 1.4f, 0), knee.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_set_again_as_the_transform_holds_them_move_nothing_and_any_other_value_moves_it(bool underParent)
    {
        var node = Placed(underParent);
        var turn = MathEx.Euler(new Vector3(0, 90, 0));
        node.SetLocalPositionAndRotation(new Vector3(1, 2, 3), turn);
        node.localScale = new Vector3(2, 1, 1);
        // Read, so that the next move marks it and steps its version again.
        _ = node.localToWorldMatrix;
        var version = node.version;

        node.SetLocalPositionAndRotation(node.localPosition, turn);
        node.localPosition = node.localPosition;
        node.localRotation = turn;
        node.localScale = new Vector3(2, 1, 1);
        node.SetLocalPose(node.localPosition, turn, node.localScale);
        Assert.Equal(version, node.version);
        // A root's world place is its local one, so placing it again where it stands moves nothing either.
        if (!underParent) node.SetPositionAndRotation(node.position, turn);
        Assert.Equal(version, node.version);

        node.localPosition += new Vector3(0, 0, 1e-3f);
        Assert.Equal(version + 1, node.version);
        _ = node.localToWorldMatrix;
        node.localRotation = Quaternion.Identity;
        Assert.Equal(version + 2, node.version);
        _ = node.localToWorldMatrix;
        node.localScale = Vector3.One;
        Assert.Equal(version + 3, node.version);
    }

    private static Transform Placed(bool underParent)
    {
        if (!underParent)
            return new SceneObject("node").transform;
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(3, -2, 5);
        parent.eulerAngles = new Vector3(30, 45, 10);
        parent.localScale = new Vector3(1, 2, 3);
        return Child(parent, "node");
    }

    private static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name).transform;
        child.SetParent(parent);
        return child;
    }
}
