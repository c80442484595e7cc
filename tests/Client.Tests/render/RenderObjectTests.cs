using System.Numerics;
using Client.Avatar;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Host.Control;
using Engine;
using Client.Callbacks;
using Client.Core;

namespace Client.Tests.Render;

public sealed class RenderObjectTests : RenderTest
{
    [Fact]
    public void Ids_grow_across_creators_and_a_released_id_is_never_given_again()
    {
        var first = Primitive();
        var second = CallInt("createMeshInstance", Args().Add(-1).Add(new sVector3(0, 0, 0)).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)));
        Call("releaseObject", Args().Add(default(sGuid)).Add(first));
        var third = Primitive();

        Assert.True(first > 0);
        // The mesh instance and the primitives draw on the same counter, and the release between
        // them does not hand its id back: if first is 1, the others are 2 and 3, not 2 and 1.
        Assert.Equal([first + 1, first + 2], [second, third]);
        Assert.False(RenderBackend.Current.objects.Contains(first));
    }

    public static TheoryData<string, Func<CallbackArgs>> Refusals => new()
    {
        { "createObject", () => Args().Add((nint)0).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)) },
        { "createBasicPrimitive", () => Args().Add(StandIn.NewGuid()).Add(0).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)) },
        { "createGizmo", () => Args().Add(EngineObject().Object).Add((string?)null).Add(1).Add(0) },
        { "createAvatarInstance", () => Args().Add("{}") },
        { "createDecal", () => Args().Add(EngineObject().Object).Add(999_999) },
        { "createTexture", () => Args().Add(StandIn.NewGuid()) },
        { "createMesh", () => Args().Add(StandIn.NewGuid()) },
    };

    /// <summary>An unknown GUID, a gizmo without its component, an avatar without its model: -1, and no id is spent.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusing_creation_answers_minus_one_and_takes_no_id(string callback, Func<CallbackArgs> args)
    {
        // Gives the gizmo row its manager, so the refusal there comes from the missing component
        // and not from a missing manager.
        Manager<GizmoManager>();
        var next = RenderBackend.Current.peekNextId;
        // Counting root nodes as well as ids catches a creation that gives up halfway and leaves
        // its node in the scene.
        var nodes = SceneManager.activeScene.rootObjects.Length;

        Assert.Equal(-1, CallInt(callback, args()));

        Assert.Equal(next, RenderBackend.Current.peekNextId);
        Assert.Equal(nodes, SceneManager.activeScene.rootObjects.Length);
    }

    [Fact]
    public void Each_engine_session_starts_with_empty_tables_and_ids_from_one()
    {
        Assert.Equal(1, Primitive());
        Assert.Equal(2, Primitive());
        var first = RenderBackend.Current;

        // Disposing and then registering again stands for a new engine session. The old back end
        // is kept in a variable beforehand, since RenderBackend.Current is a different instance
        // afterwards and its counter starts again at 1.
        BindingDelegatesContainer.disposeBindingDelegates();
        EngineCallbacks.Register();

        Assert.NotSame(first, RenderBackend.Current);
        Assert.Empty(RenderBackend.Current.objects.entries);
        Assert.Equal(1, Primitive());
    }

    [Fact]
    public void A_second_proxy_of_the_render_api_continues_the_ids_and_sees_the_same_tables()
    {
        var before = Primitive();
        var mesh = TriangleMesh();
        var render = StandIn.ServiceRecord(eSandboxType.kType_sClientRenderApi);
        // Wraps the same native record in another proxy, which takes the first one's place in
        // NativeToManagedMap. Ids and tables must therefore live in RenderBackend.Current: state
        // kept in the proxy would be lost here, and the next primitive would not get before + 1.
        var second = sClientRenderApi.createInstance(render, false); // the engine handed the client a fresh proxy

        Assert.Equal(before + 1, Primitive());
        Assert.Same(second, sBindingBase.NativeToManagedMap[render]); // the callback arrived on the new proxy
        Assert.NotNull(RenderBackend.Current.meshes.Find(mesh));
    }

    /// <summary>A creation that fails inside answers -1 as a refusal does, never the entry's 0 (a valid first texture or mesh id).</summary>
    [Fact]
    public void A_failing_creation_answers_minus_one_logs_the_error_and_registers_nothing()
    {
        var next = RenderBackend.Current.peekNextId;
        // Unlike the refusal test, this one sets up no GizmoManager, so the gizmo fails inside
        // createObject just as the button does, and each call logs one error.
        var (gizmo, _) = EngineObject(eSandboxType.kType_cGizmo);
        var (button, _) = EngineObject(eSandboxType.kType_cUiButtonObject); // the scene has no UI factory

        Assert.Equal(-1, CallInt("createObject", Args().Add(gizmo).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1))));
        Assert.Equal(-1, CallInt("createObject", Args().Add(button).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1))));
        Assert.Equal(next, RenderBackend.Current.peekNextId);
        Assert.Equal(2, Errors().Length);
    }

    [Fact]
    public void An_avatar_with_its_model_is_dressed_and_registered()
    {
        using var tables = new Client.Tests.Avatar.AvatarTables(resetsClient: false);
        BuiltinResources.Register(AvatarVariationsNew.ModelPath, () =>
        {
            var model = new SceneObject("Avatar");
            model.AddComponent<AvatarVariationsNew>();
            return model;
        });
        // The model registration outlives the test, so the finally block must replace it even when
        // an assertion fails. Otherwise the refusal test, which relies on an avatar having no
        // model, could depend on the order in which tests run.
        try
        {
            var id = CallInt("createAvatarInstance", Args().Add("{\"gender\":2}"));
            var avatar = NodeOf(id).GetComponent<AvatarVariationsNew>()!;
            Assert.True(avatar.IsInited);
            Assert.Equal(EGenderType.Female, avatar.GetCurGender());
        }
        finally
        {
            BuiltinResources.Register(AvatarVariationsNew.ModelPath, () => new object()); // no model again for the other tests
        }
    }

    [Fact]
    public void An_other_engine_object_gets_a_placed_named_node_linked_by_its_guid()
    {
        var (obj, guid) = EngineObject(eSandboxType.kType_cObject, "crate");
        var id = CallInt("createObject", Args().Add(obj).Add(new sVector3(1, 2, 3)).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(2, 2, 2)));

        var node = NodeOf(id);
        Assert.Equal("crate", node.name);
        Assert.Equal(new Vector3(1, 2, 3), node.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), node.transform.localScale);
        Assert.Equal(guid, node.GetComponent<SandboxObjectManager>()!.objectGuid);
    }

    [Fact]
    public void Lights_are_made_from_their_engine_components()
    {
        var (point, _) = EngineObject(eSandboxType.kType_cPointLightObject, "lamp");
        // The component is attached and filled before CreateAt, because the light takes its values
        // during creation. Each value is keyed by the native getter that would return it, and a
        // flag is stored as a byte.
        var pointComponent = StandIn.AddComponent(point, eSandboxType.kType_sPointLightComponent);
        StandIn.SetValue(pointComponent, "sPointLightComponent::__return_first_param_get_color", new sColor(1, 0.5f, 0, 1));
        StandIn.SetValue(pointComponent, "sPointLightComponent::get_brightness", 3f);
        StandIn.SetValue(pointComponent, "sPointLightComponent::get_distance", 12f);
        StandIn.SetValue(pointComponent, "sPointLightComponent::get_enabled", (byte)1);
        var (spot, _) = EngineObject(eSandboxType.kType_cSpotLightObject, "spot");
        var spotComponent = StandIn.AddComponent(spot, eSandboxType.kType_sSpotLightComponent);
        StandIn.SetValue(spotComponent, "sSpotLightComponent::get_angle", 40f);

        var pointLight = NodeOf(CreateAt(point)).GetComponent<Light>()!;
        var spotNode = NodeOf(CreateAt(spot));

        // The nodes are named after the kind of light; the engine names "lamp" and "spot" are not
        // carried over, unlike the name of an ordinary object.
        Assert.Equal(("PointLight", LightType.Point, 3f, 12f, true), (pointLight.name, pointLight.type, pointLight.intensity, pointLight.range, pointLight.enabled));
        Assert.Equal(new Color(1, 0.5f, 0, 1), pointLight.color);
        Assert.Equal(("SpotLight", LightType.Spot, 40f), (spotNode.name, spotNode.GetComponent<Light>()!.type, spotNode.GetComponent<Light>()!.spotAngle));
    }

    /// <summary>
    /// The mask is 1 shifted left by the layer, and C# uses only the low five bits of the shift
    /// count. Layer 35 therefore acts as 35 &amp; 31 = 3 and gives 8, while layer 31 sets the sign
    /// bit and gives int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(3, 8)]
    [InlineData(35, 8)]
    [InlineData(0, 1)]
    [InlineData(31, int.MinValue)]
    public void A_light_sees_the_one_layer_the_engine_names(int layer, int mask)
    {
        var (point, _) = EngineObject(eSandboxType.kType_cPointLightObject);
        StandIn.AddComponent(point, eSandboxType.kType_sPointLightComponent);
        var id = CreateAt(point);
        Call("updateLightCullingMask", Args().Add(id).Add(layer));
        Assert.Equal(mask, NodeOf(id).GetComponent<Light>()!.cullingMask);
    }

    [Fact]
    public void A_camera_follows_its_engine_camera_and_counts_as_the_main_camera()
    {
        var (cameraObject, _) = EngineObject(eSandboxType.kType_cCamera, "eye");
        var component = StandIn.AddComponent(cameraObject, eSandboxType.kType_sCameraComponent);
        StandIn.SetValue(component, "sCameraComponent::get_fieldOfView", 50f);
        StandIn.SetValue(component, "sCameraComponent::get_nearClip", 0.5f);
        StandIn.SetValue(component, "sCameraComponent::get_farClip", 300f);
        StandIn.SetValue(component, "sCameraComponent::getCullingMask", 5);
        StandIn.SetValue(component, "sCameraComponent::isSkyBox", (byte)1);
        StandIn.SetValue(component, "sCameraComponent::get_actived", (byte)1);
        var id = CreateAt(cameraObject);
        var camera = NodeOf(id).GetComponent<Camera>()!;
        Assert.Equal((50f, 0.5f, 300f, 5, CameraClearFlags.Skybox, "MainCamera"),
            (camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane, camera.cullingMask, camera.clearFlags, camera.sceneObject.tag));

        StandIn.SetValue(component, "sCameraComponent::isSkyBox", (byte)0);
        StandIn.SetValue(component, "sCameraComponent::get_actived", (byte)0);
        // Changing the component alone does not touch the camera; updateCamera reads it again. The
        // camera variable from before the call is checked afterwards, so the update must alter the
        // existing Camera and not replace it.
        Call("updateCamera", Args().Add(id).Add(cameraObject));
        Assert.Equal((CameraClearFlags.SolidColor, false), (camera.clearFlags, camera.enabled));
    }

    [Fact]
    public void Showing_an_object_shows_every_descendant_and_layers_reach_the_deepest()
    {
        var id = Primitive();
        var node = NodeOf(id);
        var child = new SceneObject("child");
        child.transform.SetParent(node.transform);
        var grandchild = new SceneObject("grandchild");
        grandchild.transform.SetParent(child.transform);
        // Switches off the grandchild's own flag, which activating only the root would leave off.
        // That is why activeSelf is checked below: it passes only if showing the object sets the
        // flag on each descendant.
        grandchild.SetActive(false);

        Call("setObjectVisible", Args().Add(id).Add(false));
        Call("setObjectVisible", Args().Add(id).Add(true));
        Call("setObjectLayer", Args().Add(id).Add(7));

        Assert.True(grandchild.activeSelf);
        Assert.Equal(7, grandchild.layer);
    }

    /// <summary>
    /// Creates the object at the origin, unrotated and at scale 1, and returns its id, or -1 if
    /// creation fails. Attach a light's or camera's component to the engine object first.
    /// </summary>
    private static int CreateAt(nint obj) =>
        CallInt("createObject", Args().Add(obj).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)));
}
