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
