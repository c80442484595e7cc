using System.Numerics;
using Client.Callbacks;
using Client.Tests.Render;
using Engine;

namespace Client.Tests.Callbacks;

/// <summary>
/// The batch reaches most objects through the store slots the table keeps, without their transforms: an id whose
/// object was destroyed must move nothing and count as no refusal, whatever its values, and an object under a parent
/// must still land at the world place it is given. A lone object after those is moved by the store again.
/// </summary>
public sealed unsafe class TransformBatchSlotTests : RenderTest
{
    [Fact]
    public void A_batch_skips_destroyed_objects_and_places_lone_and_parented_ones_in_the_world()
    {
        int lone = Primitive(), parented = Primitive(), destroyed = Primitive(), spoiledDestroyed = Primitive(), laterLone = Primitive();
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        NodeOf(parented).transform.SetParent(parent);
        var destroyedNode = NodeOf(destroyed);
        Engine.Scenes.Objects.DestroyImmediate(destroyedNode);
        Engine.Scenes.Objects.DestroyImmediate(NodeOf(spoiledDestroyed));

        int[] ids = [lone, parented, destroyed, spoiledDestroyed, laterLone];
        float[] positions = [1, 2, 3, 4, 5, 6, 7, 8, 9, float.NaN, 0, 0, 11, 12, 13];
        float[] rotations = [0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1];
        float[] scales = [1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1];
        fixed (int* i = ids)
        fixed (float* p = positions)
        fixed (float* r = rotations)
        fixed (float* s = scales)
            TransformUpdates.BatchUpdateTransforms(ids.Length, i, p, r, s);

        Assert.Equal(new Vector3(1, 2, 3), NodeOf(lone).transform.position);
        Assert.Equal(new Vector3(4, 5, 6), NodeOf(parented).transform.position);
        Assert.Equal(new Vector3(-6, 5, 6), NodeOf(parented).transform.localPosition);
        Assert.Equal(Vector3.Zero, destroyedNode.transform.position);
        Assert.Equal(new Vector3(11, 12, 13), NodeOf(laterLone).transform.position);
        Assert.DoesNotContain(Logged, line => line.Level == LogLevel.Warning);
    }
}
