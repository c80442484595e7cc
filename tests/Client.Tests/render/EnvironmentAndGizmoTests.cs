/*
 * Checks callbacks that depend on scene managers, both with the manager present and without it.
 * `Manager<T>` puts one into the scene, so where a test calls it decides which calls run without
 * one. A missing manager shows as an `Error` entry in the log, and success shows in the sky
 * material, the sun or the node's components. Tests of the sun also run one frame first, because
 * the sky they read exists only after the environment manager has started.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Host.Control;
using Client.Core;

namespace Client.Tests.Render;

/// <summary>The environment, gizmo and phantom-mesh callbacks, which hand their work to the scene's presentation managers.</summary>
public sealed class EnvironmentAndGizmoTests : RenderTest
{
    /// <summary>
    /// The engine object gets its gizmo component before the callback is handed it. The result is
    /// the new id, or −1 if no gizmo could be made.
    /// </summary>
    private int Gizmo(int kind)
    {
        var (engineObject, _) = EngineObject(eSandboxType.kType_cGizmoEx, "handle");
        StandIn.AddComponent(engineObject, eSandboxType.kType_sGizmoComponentEx);
        return CallInt("createGizmo", Args().Add(engineObject).Add((string?)null).Add(kind).Add(0));
    }

    /// <summary>
    /// The flag alone decides the intensity, 0 or 1. The size is written for a hidden sun too, and
    /// the smaller angle gives the larger number: 0 is written as 20000 and 4 as 500.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 20000f)]
    [InlineData(true, 4f, 1f, 500f)]
    public void The_sun_shows_by_its_flag_and_its_angular_size_is_written_either_way(bool visible, float angular, float intensity, float size)
    {
        Manager<EnvironmentManager>();
        Headless.RunFrames(1); // the manager makes its runtime sky when it starts

        Call("updateSun", Args().Add(visible).Add(angular));

        var sky = RenderSettings.skybox!;
        Assert.Equal((intensity, size), (sky.GetFloat("_SunIntensity"), sky.GetFloat("_SunAngularSize")));
    }

    [Fact]
    public void The_archetype_space_switches_the_sun_off_and_the_gizmo_space_leaves_it()
    {
        Manager<EnvironmentManager>();
        Headless.RunFrames(1); // the manager makes its runtime sky when it starts

        // The archetype space turns the sun off first, so finding it still off after the gizmo
        // space shows that the second call changed nothing. The default space then turns it on
        // again.
        Call("changeDirectionalLight", Args().Add((int)eSpaceType.kArchetypeSpace));
        const int gizmoSpace = 2;
        Call("changeDirectionalLight", Args().Add(gizmoSpace));
        var afterGizmoSpace = RenderSettings.sun!.enabled;
        Call("changeDirectionalLight", Args().Add((int)eSpaceType.kDefaultSpace));

        Assert.Equal((false, true), (afterGizmoSpace, RenderSettings.sun!.enabled));
    }

    [Fact]
    public void Without_the_managers_environment_and_gizmo_calls_fail_and_are_logged()
    {
        // The next id is noted beforehand because a gizmo that fails to be made must not use one
        // up.
        var next = RenderBackend.Current.peekNextId;

        Call("updateShadow", Args().Add(0.5f).Add(40f));
        Assert.Equal(-1, Gizmo(1));

        Assert.Equal(next, RenderBackend.Current.peekNextId);
        var errors = Errors();
        Assert.Equal(2, errors.Length);
        Assert.Contains("environment manager", errors[0]);
        Assert.Contains("gizmo manager", errors[1]);
    }

    [Fact]
    public void Gizmo_updates_reach_the_node_and_an_unknown_id_needs_no_manager()
    {
        // This call has to come before the gizmo manager is made: it shows that an unknown id is
        // dropped before the manager is even looked for.
        Call("updateGizmoSize", Args().Add(StandIn.NewGuid()).Add(999_999).Add(0).Add(1).Add(new sVector3(2, 2, 2)));
        Assert.Empty(Errors());

        Manager<GizmoManager>();
        var frame = Gizmo(GizmoManager.SelectFrameKind);
        var ring = Gizmo(15);
        var ringNode = NodeOf(ring);

        Call("updateGizmoSize2D", Args().Add(frame).Add(GizmoManager.SelectFrameKind).Add(new sVector3(10, 20, 5))
            .Add(new sVector2 { x = 0, y = 1 }).Add(30f).Add(40f));
        Call("updateRotateRing", Args().Add(ring).Add(2f).Add(1f));
        Call("updateGizmoSize", Args().Add(StandIn.NewGuid()).Add(ring).Add(0).Add(15).Add(new sVector3(2, 3, 4)));

        var frameNode = NodeOf(frame);
        // A 2D frame keeps X and Y but not depth, so the 5 passed as Z becomes 0.
        Assert.Equal(new Vector3(10, 20, 0), frameNode.transform.position);
        Assert.Equal((new Vector2(0, 1), new Vector2(30, 40)), (frameNode.GetComponent<RectTransform>()!.pivot, frameNode.GetComponent<RectTransform>()!.sizeDelta));
        var material = ringNode.GetComponent<MeshRenderer>()!.material!;
        // The callback was given 2 and then 1, and the material holds 1 as the start and 2 as the
        // end.
        Assert.Equal((1f, 2f), (material.GetFloat("_RadiansFrom"), material.GetFloat("_RadiansTo")));
        Assert.Equal(new Vector3(2, 3, 4), ringNode.transform.localScale);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_phantom_mesh_needs_the_debug_drawer_only_when_the_mesh_is_known()
    {
        var mesh = TriangleMesh();
        // Arguments are built anew for each call, so the three calls differ only in the mesh id
        // and in whether the drawer exists.
        CallbackArgs Phantom(int meshId) => Args().Add(meshId).Add(-1).Add(new sVector3(0, 0, 0)).Add(new sQuaternion(0, 0, 0, 1))
            .Add(new sVector3(1, 1, 1)).Add(0.2f).Add(0);

        Call("drawPhantomMesh", Phantom(999_999));
        Assert.Empty(Errors());
        Call("drawPhantomMesh", Phantom(mesh));
        Assert.Contains("debug drawer", Assert.Single(Errors()));

        Manager<DrawUtility>();
        Call("drawPhantomMesh", Phantom(mesh));
        // Logged errors add up over the test, so a count that is still one means the call with the
        // drawer present added none.
        Assert.Single(Errors());
    }

    [Fact]
    public void A_camera_is_made_from_the_camera_template_with_its_name_and_position()
    {
        // The template is registered only if its path is still free, so one that is already there
        // is kept. Its name differs from the one asked for, which shows that `CreateCamera`
        // renames the copy.
        if (!BuiltinResources.Exists(DrawUtility.CameraTemplatePath))
            BuiltinResources.Register(DrawUtility.CameraTemplatePath, static () => new SceneObject("MainCamera").AddComponent<Camera>().sceneObject);
        var drawer = Manager<DrawUtility>();

        var camera = Track(drawer.CreateCamera("Player view", new Vector3(1, 2, 3))!);

        Assert.Equal(("Player view", new Vector3(1, 2, 3)), (camera.name, camera.transform.position));
        Assert.NotNull(camera.GetComponent<Camera>());
    }
}
