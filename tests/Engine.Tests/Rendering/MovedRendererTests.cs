using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// A renderer alone on its object hears of its object's moves without being called, by a mark at its slot; one
/// that shares its object with others is called. Either way, after every change of who follows the object, each
/// of its draws in a kept list must carry the object's new matrix.
/// </summary>
public sealed class MovedRendererTests : RenderTest
{
    private readonly Camera _camera;
    private readonly Material _plain;

    public MovedRendererTests()
    {
        // Made after the base class's host, which the field initialisers would precede.
        _camera = MakeCamera(new Vector3(0, 0, -10));
        _plain = Opaque();
    }

    public static TheoryData<string, Action<SceneObject, MovedRendererTests>> FollowerChanges => new()
    {
        { "a second renderer joins the object", (obj, test) => test.AddRenderer(obj) },
        { "the second renderer leaves again", (obj, test) => { var second = test.AddRenderer(obj); test.RenderOnce(test._camera); second.enabled = false; } },
        { "the renderer comes back in a slot another took meanwhile", (obj, test) => test.ReturnInAnotherSlot(obj.GetComponent<MeshRenderer>()!) },
        { "the object's parent is what moves", (obj, _) => obj.transform.SetParent(new SceneObject("parent").transform) },
    };

    [Theory]
    [MemberData(nameof(FollowerChanges))]
    public void Every_draw_of_a_moved_object_carries_its_new_matrix_after(string change, Action<SceneObject, MovedRendererTests> apply)
    {
        var box = MakeBox("box", new Vector3(0, 0, 2), _plain).sceneObject;
        RenderOnce(_camera);
        apply(box, this);
        RenderOnce(_camera);

        for (var frame = 1; frame <= 3; frame++)
        {
            var moved = new Vector3(frame, 1, 2);
            if (box.transform.parent is { } parent)
                parent.position = moved - box.transform.localPosition;
            else
                box.transform.position = moved;
            var draws = RenderOnce(_camera).items.ToArray().Where(d => d.renderer!.sceneObject == box).ToArray();

            var renderers = new List<MeshRenderer>();
            box.GetComponents(renderers);
            Assert.True(draws.Length == renderers.Count(r => r.enabled), $"{change}: {draws.Length} draws of the box in frame {frame}.");
            Assert.All(draws, draw => Assert.Equal(moved, draw.matrix.Translation));
        }
    }

    private MeshRenderer AddRenderer(SceneObject obj)
    {
        var second = obj.AddComponent<MeshRenderer>();
        second.sharedMaterial = _plain;
        return second;
    }

    /// <summary>Leaves the renderer's slot to a new box for a frame, then enables it again, so it takes another slot.</summary>
    private void ReturnInAnotherSlot(MeshRenderer renderer)
    {
        renderer.enabled = false;
        MakeBox("taker", new Vector3(-2, 0, 2), _plain);
        RenderOnce(_camera);
        renderer.enabled = true;
    }
}
