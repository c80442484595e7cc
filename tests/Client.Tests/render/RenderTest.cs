using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Host.Control;
using Client.UI;
using Client.Core;

namespace Client.Tests.Render;

/// <summary>
/// A headless engine with the callbacks registered: tests make render callbacks through the engine's own
/// entries, with engine objects and resources of their own, and look at the scene the client built.
/// </summary>
public abstract unsafe class RenderTest : ControlTest
{
    /// <summary>
    /// The scene camera and the managers the stand-in's worlds reach, as the app's main scene holds them,
    /// started by one frame (the environment makes its sky when it starts). Returns the UI factory.
    /// </summary>
    protected UiFactory WorldManagers()
    {
        Node("Scene Camera").AddComponent<Camera>().sceneObject.tag = Tags.MainCamera;
        Manager<EnvironmentManager>();
        Manager<PostProcessingManager>();
        Manager<DrawUtility>();
        Manager<GizmoManager>();
        Manager<ResourceManager>();
        var factory = UiScene.Build();
        Track(factory.sceneObject);
        Headless.RunFrames(1);
        return factory;
    }

    /// <summary>
    /// The scene's managers and one of the stand-in's worlds as a running game shows it (its world's UI shows), after
    /// <paramref name="frames"/> frames of the world, each with the engine's late update that runs the UI's tick.
    /// </summary>
    protected void EnterRunningWorld(int world, int frames = 4)
    {
        WorldManagers();
        RuntimeValue.isRunning = true;
        LoadWorld(world);
        for (var frame = 0; frame < frames; frame++)
        {
            StepWorld(1);
            SandboxBehaviourManager.Instance.Update();
        }
    }

    /// <summary>Loads one of the stand-in's worlds (<see cref="StandInWorldKind"/>), as joining a room would.</summary>
    protected static void LoadWorld(int world) => ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(world);

    /// <summary>The world the stand-in shows (<see cref="StandInWorldKind"/>).</summary>
    protected static int LoadedWorld() => ((delegate* unmanaged<int>)StandIn.Export("binding_test_loadedWorld"))();

    /// <summary>The ids the client answered for what the loaded world made, as the engine reports them: "kind:name=id" joined with ','.</summary>
    protected static string WorldIds() => StandIn.ReadText(StandIn.Export("binding_test_worldIds"));

    protected static int IdOf(string ids, string thing) =>
        ids.Split(',').Where(entry => entry.StartsWith(thing + "=", StringComparison.Ordinal)).Select(entry => int.Parse(entry[(thing.Length + 1)..])).Single();

    /// <summary>Runs the stand-in's world and the client together, one frame at a time.</summary>
    protected void StepWorld(int frames)
    {
        var step = (delegate* unmanaged<int, void>)StandIn.Export("binding_test_stepWorld");
        for (var frame = 0; frame < frames; frame++)
        {
            step(1);
            Headless.RunFrames(1);
        }
    }

    /// <summary>Writes read-back pixels (rows bottom to top) as a PNG beside the tests; answers its path.</summary>
    protected static string SavePicture(string fileName, Color32[] pixels, int width, int height)
    {
        var rgba = new byte[pixels.Length * 4];
        for (var row = 0; row < height; row++)
            for (var x = 0; x < width; x++)
            {
                var p = pixels[row * width + x];
                var at = ((height - 1 - row) * width + x) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = (p.r, p.g, p.b, p.a);
            }
        var path = Path.Combine(AppContext.BaseDirectory, fileName);
        File.WriteAllBytes(path, Engine.Rendering.ImageCodec.EncodePng(width, height, rgba));
        return path;
    }

    protected static int CallInt(string callback, CallbackArgs? args = null)
    {
        var result = StandIn.InvokeCallback(callback, 0, args is null ? [] : args.Bytes);
        args?.Dispose();
        return result;
    }

    protected static SceneObject NodeOf(int id) =>
        RenderBackend.Current.TryGetLive(id, out var node) ? node : throw new InvalidOperationException($"Render object {id} has no live node.");

    /// <summary>An engine object of the type, findable by its GUID, with the given components.</summary>
    protected static (nint Object, sGuid Guid) EngineObject(eSandboxType type = eSandboxType.kType_cObject, string name = "object")
    {
        var guid = StandIn.NewGuid();
        return (StandIn.CreateObject(type, guid, name), guid);
    }

    protected static int Primitive(ePrimitiveShape shape = ePrimitiveShape.kShapeBox, float scale = 1f)
    {
        var (_, guid) = EngineObject();
        return CallInt("createBasicPrimitive", Args().Add(guid).Add((int)shape).Add(new sVector3(0, 0, 0))
            .Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(scale, scale, scale)));
    }

    protected static sGuid TextureResource(int format, int width, int height, ReadOnlySpan<byte> bytes) =>
        TextureRecord(format, width, height, bytes).Guid;

    /// <summary>A texture resource findable by its GUID, and its record, whose values a test may change.</summary>
    protected static (sGuid Guid, nint Record) TextureRecord(int format, int width, int height, ReadOnlySpan<byte> bytes)
    {
        var guid = StandIn.NewGuid();
        fixed (byte* data = bytes)
            return (guid, ((delegate* unmanaged<sGuid, int, int, int, int, byte*, int, nint>)StandIn.Export("binding_test_addTextureResource"))(
                guid, format, width, height, 1, data, bytes.Length));
    }

    protected static nint MeshResource(sGuid guid, float[] positions, int[] triangles, float[]? normals = null, float[]? uvs = null,
        float[]? skin = null, int[]? triangleCounts = null)
    {
        triangleCounts ??= [triangles.Length / 3];
        fixed (float* p = positions)
        fixed (float* n = normals)
        fixed (float* u = uvs)
        fixed (float* s = skin)
        fixed (int* counts = triangleCounts)
        fixed (int* t = triangles)
            return ((delegate* unmanaged<sGuid, int, float*, float*, float*, float*, int, int*, int*, nint>)StandIn.Export("binding_test_addMeshResource"))(
                guid, positions.Length / 3, p, n, u, s, triangleCounts.Length, counts, t);
    }

    protected static void AddBone(nint mesh, string name, int parent, System.Numerics.Matrix4x4 bindPose)
    {
        var engine = default(sMatrix4x4);
        engine.set(bindPose);
        using var text = new StandIn.Utf8(name);
        ((delegate* unmanaged<nint, nint, int, float*, int>)StandIn.Export("binding_test_addMeshBone"))(mesh, text.Address, parent, (float*)&engine);
    }

    /// <summary>A one-triangle mesh resource; answers its mesh id.</summary>
    protected static int TriangleMesh()
    {
        var guid = StandIn.NewGuid();
        MeshResource(guid, [0, 0, 0, 0, 1, 0, 1, 0, 0], [0, 1, 2]);
        return CallInt("createMesh", Args().Add(guid));
    }

    protected static byte[] Png(int width, int height, Color32 colour)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (colour.r, colour.g, colour.b, colour.a);
        return Engine.Rendering.ImageCodec.EncodePng(width, height, rgba);
    }

    protected static int[] Ints(params int[] values) => values;

    protected static GCHandle Pin(Array array) => GCHandle.Alloc(array, GCHandleType.Pinned);

    /// <summary>A skinned mesh object of three bones (hip, knee, foot) whose foot has lost its node.</summary>
    protected static (int Id, AnimatedObjectComponent Skeleton, Transform Knee) SkinnedObject()
    {
        var guid = Client.Tests.Binding.StandIn.NewGuid();
        var resource = MeshResource(guid, [0, 0, 0, 0, 1, 0, 1, 0, 0], [0, 1, 2], skin: new float[24]);
        AddBone(resource, "hip", -1, System.Numerics.Matrix4x4.Identity);
        AddBone(resource, "knee", 0, System.Numerics.Matrix4x4.CreateTranslation(0, -0.5f, 0));
        AddBone(resource, "foot", 1, System.Numerics.Matrix4x4.Identity);
        CallInt("createMesh", Args().Add(guid));
        var id = CallInt("createMeshInstance", Args().Add(-1).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)));
        Call("initAnimation", Args().Add(id).Add(resource));
        var node = NodeOf(id);
        var skeleton = node.GetComponent<AnimatedObjectComponent>()!;
        Engine.Scenes.Objects.DestroyImmediate(skeleton.m_bones![2]!.sceneObject); // a bone whose node is gone
        return (id, skeleton, node.transform.Find("hip/knee")!);
    }

    /// <summary>The engine's bone callback over the arrays, each with its stride in bytes.</summary>
    protected static void UpdateBones(int id, int boneCount, float[] positions, int stridePositions, float[] rotations, int strideRotations,
        float[] scales, int strideScales)
    {
        fixed (float* p = positions)
        fixed (float* r = rotations)
        fixed (float* s = scales)
            Call("updateObjectBones", Args().Add(id).Add(boneCount).Add((nint)p).Add(stridePositions).Add((nint)r).Add(strideRotations)
                .Add((nint)s).Add(strideScales));
    }
}
