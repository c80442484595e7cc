/*
 * Checks what reaches the back end for a frame: which draws each camera lists, in which order, and
 * what every draw carries with it. The tests build a small scene with the inherited helpers,
 * render it, and read either the one list from RenderOnce or the whole lastFrame after
 * Host.RunFrame. Cameras stand at z = -10 or at the origin and look along +z, so a larger z means
 * farther away. Where a test renders more than once, the later frames show how changes between
 * them reach the lists.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class RenderListTests : RenderTest
{
    [Fact]
    public void Culling_mask_frustum_and_activity_decide_what_is_listed()
    {
        // The mask is 1 + 256 = 257, layers 0 and 8. Layer 5 has the bit 32, which the mask lacks,
        // so that box is left out although it stands in view.
        var camera = MakeCamera(new Vector3(0, 0, -10), cullingMask: 1 << 0 | 1 << 8);
        var material = Opaque();
        var seen = MakeBox("seen", Vector3.Zero, material);
        MakeBox("snapshot layer", new Vector3(1, 0, 0), material, layer: 8);
        var hiddenLayer = MakeBox("ui layer", new Vector3(2, 0, 0), material, layer: 5);
        // At z = -20 this box lies behind the camera, so the frustum rejects it although its layer
        // passes.
        var behind = MakeBox("behind", new Vector3(0, 0, -20), material);
        MakeBox("disabled", Vector3.Zero, material).enabled = false;
        MakeBox("inactive", Vector3.Zero, material).sceneObject.SetActive(false);

        var list = RenderOnce(camera);

        // Sorted by name, because this test decides membership only and not draw order.
        Assert.Equal(["seen", "snapshot layer"], list.items.ToArray().Select(i => i.renderer!.name).Order());
        Assert.True(seen.isVisible);
        Assert.False(behind.isVisible);
        Assert.False(hiddenLayer.isVisible);
    }

    [Fact]
    public void Opaque_draws_group_by_queue_then_material_and_transparent_ones_go_back_to_front()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10));
        var a = Opaque();
        var b = Opaque();
        var early = Opaque();
        early.renderQueue = RenderQueue.Background;
        var glass = Transparent();
        // Positions work against the expected order: b1 is nearer than both a boxes and early is
        // the farthest, so sorting by distance alone would fail. The glass boxes are made near,
        // far, mid, which matches neither direction.
        MakeBox("a1", new Vector3(0, 0, 5), a);
        MakeBox("b1", new Vector3(0, 0, 1), b);
        MakeBox("a2", new Vector3(0, 0, 2), a);
        MakeBox("early", new Vector3(0, 0, 9), early);
        MakeBox("near glass", new Vector3(0, 0, 1), glass);
        MakeBox("far glass", new Vector3(0, 0, 8), glass);
        MakeBox("mid glass", new Vector3(0, 0, 4), glass);

        var list = RenderOnce(camera);

        var opaque = list.opaque.ToArray().Select(i => i.renderer!.name).ToArray();
        Assert.Equal("early", opaque[0]);
        // Compares first letters only, so the order of a1 and a2 within their material stays open.
        Assert.Equal(["a", "a", "b"], opaque[1..].Select(n => n[..1]).ToArray());
        // The distances from the camera are 18, 14 and 11; blending needs the farthest drawn
        // first.
        Assert.Equal(["far glass", "mid glass", "near glass"], list.transparent.ToArray().Select(i => i.renderer!.name));
    }

    [Fact]
    public void A_list_kept_from_the_last_frame_follows_moves_new_order_and_removals()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10));
        var a = Opaque();
        var b = Opaque();
        var first = MakeBox("a", new Vector3(0, 0, 1), a);
        var second = MakeBox("b", new Vector3(0, 0, 2), b);
        var blocked = MakeBox("a with block", new Vector3(1, 0, 2), a);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(0, 0, 1, 1));
        blocked.SetPropertyBlock(block);
        // Keeps the list's own order, unlike the sorted comparisons elsewhere, because the order
        // is what this test follows from frame to frame.
        string[] Names(RenderList list) => [.. list.items.ToArray().Select(i => i.renderer!.name)];
        Assert.Equal(["a", "a with block", "b"], Names(RenderOnce(camera)));

        // Same keys: the kept order stands, and the moved box's draw carries its new place.
        first.transform.position = new Vector3(0, 3, 1);
        var moved = RenderOnce(camera);
        Assert.Equal(["a", "a with block", "b"], Names(moved));
        Assert.Equal(new Vector3(0, 3, 1), moved.items[0].matrix.Translation);

        // A material moved ahead in the queue changes the keys: the list sorts again.
        b.renderQueue = RenderQueue.Background;
        Assert.Equal(["b", "a", "a with block"], Names(RenderOnce(camera)));

        // A removed renderer leaves the list; the block stays with its own draw.
        Objects.DestroyImmediate(second.sceneObject);
        // The destroyed object was first in the list, so both remaining draws move up one place; a
        // block tied to a position and not to its draw would now sit on the wrong one.
        var shorter = RenderOnce(camera);
        Assert.Equal(["a", "a with block"], Names(shorter));
        Assert.Null(shorter.items[0].properties);
        Assert.NotNull(shorter.items[1].properties);
    }

    [Fact]
    public void Each_material_slot_draws_its_submesh_with_the_renderer_block()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10));
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)] };
        mesh.SetIndices([0, 1, 2], 0);
        mesh.SetIndices([2, 1, 0], 1);
        var obj = new SceneObject("two");
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        // Three materials meet two submeshes. The slots 0 and 1 draw their own submesh, and the
        // extra slot 2 draws the last one again, hence 0, 1, 1.
        renderer.sharedMaterials = [Opaque(), Opaque(), Opaque()];
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Cutoff", 0.1f);
        renderer.SetPropertyBlock(block);
        obj.transform.position = new Vector3(0, 1, 0);

        var list = RenderOnce(camera);

        Assert.Equal([0, 1, 1], list.items.ToArray().Select(i => i.submesh).Order());
        Assert.All(list.items.ToArray(), i => Assert.Equal(0.1f, i.properties!.GetFloat("_Cutoff")));
        Assert.All(list.items.ToArray(), i => Assert.Equal(new Vector3(0, 1, 0), i.matrix.Translation));
    }

    [Fact]
    public void Graphics_draws_last_one_frame_and_respect_the_camera_they_name()
    {
        var main = MakeCamera(new Vector3(0, 0, -10), depth: 1, name: "main");
        var other = MakeCamera(new Vector3(0, 0, -10), depth: 0, name: "other");
        var mesh = BuiltinResources.Load<Mesh>(BuiltinResources.Box)!;
        // This draw names main and is listed there alone. The instanced call below names no camera
        // and goes to both, and its count of 2 leaves out the third matrix. So main lists 1 + 2 =
        // 3 draws and other lists 2.
        Graphics.DrawMesh(mesh, Matrix4x4.Identity, Opaque(), 0, main);
        Graphics.DrawMeshInstanced(mesh, 0, Opaque(), [Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 0, 0), default], 2);

        Host.RunFrame();
        var frame = Renderer.lastFrame!;
        // The lower depth draws first: other has 0, main has 1.
        Assert.Equal(["other", "main"], frame.cameras.ToArray().Select(l => l.camera.name));
        Assert.Equal(3, frame.ListFor(main)!.items.Length);
        Assert.Equal(2, frame.ListFor(other)!.items.Length);

        // Nothing is submitted again before this second frame, so a draw kept over from the first
        // would show up here.
        Host.RunFrame();
        Assert.Equal(0, Renderer.lastFrame!.ListFor(main)!.items.Length);
    }

    [Fact]
    public void Cameras_into_textures_draw_first_and_the_frame_carries_lights_and_settings()
    {
        // By depth alone the screen camera (-5) would precede the offscreen one (3); the target
        // texture must outweigh that, so that the image is finished before a screen camera could
        // use it.
        var screen = MakeCamera(Vector3.Zero, depth: -5, name: "screen");
        var offscreen = MakeCamera(Vector3.Zero, depth: 3, name: "offscreen");
        offscreen.targetTexture = new RenderTexture(32, 32);
        offscreen.clearFlags = CameraClearFlags.SolidColor;
        var sunObject = new SceneObject("sun");
        // A quarter turn about x takes the forward axis +z to -y, so the sun shines straight down.
        // The check below allows 1e-5 because the sine and cosine of a float angle are not exact.
        sunObject.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        // Left without a type, this light must be counted among the two but not be picked as the
        // sun.
        new SceneObject("lamp").AddComponent<Light>();
        RenderSettings.skybox = new Material(Shader.Find("Skybox/6 Sided")!);
        RenderSettings.fog = true;

        Host.RunFrame();
        var frame = Renderer.lastFrame!;

        Assert.Equal(["offscreen", "screen"], frame.cameras.ToArray().Select(l => l.camera.name));
        Assert.Equal(new Rect(0, 0, 32, 32), frame.cameras[0].pixelRect);
        // A camera that clears to a solid colour gets no skybox, even though the settings hold
        // one.
        Assert.Null(frame.cameras[0].skybox);
        Assert.Same(RenderSettings.skybox, frame.cameras[1].skybox);
        Assert.Equal(2, frame.lights.Length);
        Assert.Same(sun, frame.sun!.Value.light);
        Assert.True(Vector3.Distance(-Vector3.UnitY, frame.sun.Value.direction) < 1e-5f);
        Assert.True(frame.environment.fog);
    }

    [Fact]
    public void Skinned_draws_carry_bone_matrices_that_place_the_bind_pose()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10));
        // All three vertices follow bone 0 with full weight, and the identity bind pose makes the
        // skin matrix equal to the bone's world matrix.
        var mesh = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)],
            triangles = [0, 1, 2],
            boneWeights = Enumerable.Repeat(new BoneWeight(0, 1, 0, 0, 0, 0, 0, 0), 3).ToArray(),
            bindposes = [Matrix4x4.Identity],
        };
        var bone = new SceneObject("bone").transform;
        bone.position = new Vector3(0, 2, 0);
        var skinned = new SceneObject("skin").AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = mesh;
        skinned.bones = [bone];
        skinned.sharedMaterial = Opaque();

        var item = RenderOnce(camera).items[0];
        // The skinned object stays at the origin, so the draw's own matrix is the identity and the
        // move of 2 along y comes from the bone alone.
        Assert.Equal(Matrix4x4.Identity, item.matrix);
        Assert.Equal(new Vector3(0, 2, 0), item.skinMatrices![0].Translation);

        var baked = new Mesh();
        skinned.BakeMesh(baked);
        // Baking applies the same bone on the CPU: vertex 1 at (0, 1, 0) plus (0, 2, 0) gives (0,
        // 3, 0).
        Assert.Equal(new Vector3(0, 3, 0), baked.vertices[1]);
    }
}
