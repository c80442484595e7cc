using System.Text;
using Client.Binding;
using Client.Tests.Binding;

namespace Client.Tests.Render;

/// <summary>The stand-in engine's side of rendering: its resource service and the worlds it shows through the render callbacks.</summary>
public sealed unsafe class StandInWorldTests : IDisposable
{
    private const int Hub = 1, Game = 2, Unload = 0;

    public StandInWorldTests()
    {
        StandIn.EnsureEngine();
        ((delegate* unmanaged<int, void>)StandIn.Export("binding_test_recordRenderCalls"))(1);
        ((delegate* unmanaged<void>)StandIn.Export("binding_test_clearWorldCallLog"))();
    }

    public void Dispose()
    {
        LoadWorld(Unload);
        Step(1);
        ((delegate* unmanaged<int, void>)StandIn.Export("binding_test_recordRenderCalls"))(0);
    }

    // --- the resource service ---------------------------------------------------------

    [Fact]
    public void Texture_resources_are_found_by_guid_and_copy_exactly_the_bytes_that_fit()
    {
        var guid = StandIn.NewGuid();
        byte[] bytes = [1, 2, 3, 4, 5, 6, 7, 8];
        fixed (byte* data = bytes)
            AddTexture(guid, (int)eTextureFormat.kDXT1, 4, 4, 3, data, bytes.Length);

        var texture = sResourceSystem.instance!.findTexture(guid)!;
        Assert.Equal((8, 4, 4, (int)eTextureFormat.kDXT1, 3), (texture.rawDataSize, texture.TextureWidth, texture.TextureHeight, texture.TextureFormat, texture.MipCount));
        Assert.Same(texture, sResourceSystem.instance!.findTexture(guid));

        var large = Enumerable.Repeat((byte)0xEE, 12).ToArray();
        var small = Enumerable.Repeat((byte)0xEE, 5).ToArray();
        fixed (byte* to = large) texture.getRawData(to, large.Length);
        fixed (byte* to = small) texture.getRawData(to, 3);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 0xEE, 0xEE, 0xEE, 0xEE], large);
        Assert.Equal([1, 2, 3, 0xEE, 0xEE], small);
    }

    [Fact]
    public void Lookups_answer_null_for_an_unknown_guid_and_for_a_resource_of_another_kind()
    {
        var texture = StandIn.NewGuid();
        AddTexture(texture, (int)eTextureFormat.kPNG, 1, 1, 1, null, 0);
        var clip = StandIn.NewGuid();
        ((delegate* unmanaged<sGuid, nint>)StandIn.Export("binding_test_addSoundClipResource"))(clip);
        var service = sResourceSystem.instance!;

        Assert.Null(service.findTexture(StandIn.NewGuid()));
        Assert.Null(service.findMesh(texture));
        Assert.Null(service.findSoundClip(texture));
        Assert.NotNull(service.findSoundClip(clip));
        Assert.Null(service.findTexture(default));
    }

    [Fact]
    public void Mesh_resources_copy_their_streams_submeshes_and_bones()
    {
        float[] positions = [0, 0, 0, 1, 0, 0, 0, 1, 0, 1, 1, 0];
        float[] uvs = [0, 0, 1, 0, 0, 1, 1, 1];
        float[] skin = Enumerable.Range(0, 32).Select(i => (float)i).ToArray();
        int[] triangles = [1, 0];
        int[] indices = [0, 1, 2];
        float[] pose = Enumerable.Range(0, 16).Select(i => i * 0.5f).ToArray();
        var guid = StandIn.NewGuid();
        nint record;
        fixed (float* p = positions, u = uvs, s = skin, bind = pose)
        fixed (int* t = triangles, i = indices)
        {
            record = ((delegate* unmanaged<sGuid, int, float*, float*, float*, float*, int, int*, int*, nint>)StandIn.Export("binding_test_addMeshResource"))(
                guid, 4, p, null, u, s, 2, t, i);
            AddBone(record, "Root", -1, bind);
            AddBone(record, "Tip", 0, bind);
        }

        var mesh = sResourceSystem.instance!.findMesh(guid)!;
        Assert.Equal((4, 2, false, true, true, 2), (mesh.vertexCount, mesh.submeshCount, mesh.hasNormal, mesh.hasUV, mesh.hasSkin, mesh.boneCount));
        Assert.Equal((1, 0, 0), (mesh.triangleCount(0), mesh.triangleCount(1), mesh.triangleCount(2)));

        var vertices = new float[12];
        var weights = new float[32];
        var read = new int[4] { -1, -1, -1, -1 };
        fixed (float* v = vertices, w = weights)
        fixed (int* r = read)
        {
            Assert.True(mesh.getVertices((nint)v, 48));
            Assert.False(mesh.getNormals((nint)v, 48));
            Assert.True(mesh.getVerticesBoneWeights(w, 32));
            Assert.True(mesh.getIndices(0, r, 3));
            Assert.False(mesh.getIndices(5, r, 3));
        }
        Assert.Equal(positions, vertices);
        Assert.Equal(skin, weights);
        Assert.Equal([0, 1, 2, -1], read);

        Assert.Equal(("Tip", 0), (mesh.boneName(1), mesh.parentBoneIndex(1)));
        Assert.Equal(pose, MatrixValues(mesh.boneBindPose(1)));
        Assert.Equal((null, -1), (mesh.boneName(2), mesh.parentBoneIndex(2)));
    }

    [Fact]
    public void Byte_streams_copy_their_bytes()
    {
        var guid = StandIn.NewGuid();
        byte[] bytes = [9, 8, 7];
        nint record;
        fixed (byte* data = bytes)
            record = ((delegate* unmanaged<sGuid, byte*, int, nint>)StandIn.Export("binding_test_addByteStreamResource"))(guid, data, 3);
        var stream = sBindingBase.LookupOrWrap<sByteStreamResource>(record)!;
        var copy = new byte[4];
        fixed (byte* to = copy) stream.getRawData(to, copy.Length);
        Assert.Equal(3, stream.rawDataSize);
        Assert.Equal([9, 8, 7, 0], copy);
    }

    // --- the worlds ---------------------------------------------------------------------

    [Fact]
    public void Loading_the_hub_creates_its_resources_environment_and_objects_in_one_frame()
    {
        LoadWorld(Hub);
        Step(1);

        Assert.Equal((Hub, 0), (LoadedWorld(), WorldFrame()));
        var log = CallLog();
        Assert.Equal("load(hub)", log[0]);
        string[] order =
        [
            "createTexture(checker)=0", "createTexture(tile)=1", "createTexture(dxt1)=2", "createTexture(astc)=3",
            "createMesh(cube)=0", "createMesh(pedestal)=1", "createMesh(column)=2",
            "updateSkydomeTexture(2,5,6,7,8,9,10)", "updateSun(1,1.5)", "updateShadow(0.8,60)", "updateFog(20,80)",
            "createObject(camera)=1", "updateCamera(1)", "createObject(point)=2", "createObject(spot)=3",
            "createBasicPrimitive(Ground,0)=4", "createBasicPrimitive(Torus,8)=13", "setObjectTexture(4,0)",
            "createMeshInstance(Crate,0)=15", "createMeshInstance(Column,2)=17", "initAnimation(17)",
            "createDecal(16)=18", "updateDecal(18)",
        ];
        Assert.Equal(order, log.Where(order.Contains));
        // Every shape is made once, and the primitives come in several materials.
        var shapes = log.Where(e => e.StartsWith("createBasicPrimitive(")).Select(e => e.Split(',')[1].Split(')')[0]).ToHashSet();
        Assert.Superset(Enumerable.Range(0, 9).Select(s => s.ToString()).ToHashSet(), shapes);
        Assert.True(log.Count(e => e.StartsWith("setObjectMaterial(")) >= 9);
        Assert.Contains("primitive:Capsule=11", WorldIds());
    }

    [Fact]
    public void Later_frames_name_objects_by_the_ids_the_client_answered()
    {
        LoadWorld(Hub);
        Step(1);
        var ids = WorldIds().ToDictionary(e => e.Split('=')[0], e => int.Parse(e.Split('=')[1]));
        Step(5);

        var log = CallLog();
        int Id(string name) => ids[name];
        Assert.Contains($"batchUpdateTransforms([{Id("primitive:Box")},{Id("primitive:Sphere")},{Id("primitive:Cylinder")},{Id("primitive:Cone")},{Id("primitive:Ellipsoid")}])", log);
        Assert.Contains($"updateObjectTransform({Id("primitive:Capsule")})", log);
        Assert.Contains($"updateObjectBones({Id("mesh-object:Column")},3)", log);
        var ephemeral = Id("primitive:Ephemeral");
        string[] changes =
        [
            $"setObjectVisible({ephemeral},0)", $"setObjectLayer({Id("primitive:Capsule")},8)", $"setObjectVisible({ephemeral},1)",
            $"setObjectShape({ephemeral},8)", $"releaseObject({ephemeral})", $"releaseTexture({Id("texture:ephemeral")})",
        ];
        Assert.Equal(changes, log.Where(changes.Contains));
        Assert.DoesNotContain("primitive:Ephemeral", string.Join(",", WorldIds()));
    }

    [Theory]
    [InlineData(0, 64, 64, 1)]
    [InlineData(1, 32, 32, 2)]
    [InlineData(2, 64, 48, 3)]
    public void Snapshot_buffers_hold_what_the_client_filled_in(int which, int width, int height, int mark)
    {
        LoadWorld(Hub);
        Step(3);

        var pixels = new int[width * height];
        int w, h;
        fixed (int* to = pixels)
            Assert.Equal(width * height, ((delegate* unmanaged<int, int*, int, int*, int*, int>)StandIn.Export("binding_test_worldSnapshot"))(which, to, pixels.Length, &w, &h));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(unchecked((int)(0xFF000000u | ((uint)mark << 16) | 5u)), pixels[5]);
        Assert.Equal(unchecked((int)(0xFF000000u | ((uint)mark << 16) | (uint)(pixels.Length - 1))), pixels[^1]);
    }

    [Fact]
    public void Unloading_releases_everything_the_world_made()
    {
        LoadWorld(Hub);
        Step(1);
        var made = WorldIds();
        ((delegate* unmanaged<void>)StandIn.Export("binding_test_clearWorldCallLog"))();
        LoadWorld(Unload);
        Step(1);

        var log = CallLog();
        Assert.Equal(0, LoadedWorld());
        Assert.Equal("destroyDecal(18)", log[0]);
        foreach (var entry in made.Where(e => !e.StartsWith("decal:")))
        {
            var (kind, id) = (entry.Split(':')[0], entry.Split('=')[1]);
            var release = kind switch { "texture" => "releaseTexture", "mesh" => "releaseMesh", _ => "releaseObject" };
            Assert.Contains($"{release}({id})", log);
        }
        Assert.Empty(WorldIds());
    }

    [Fact]
    public void Joining_a_room_of_the_game_world_loads_it_in_place_of_the_hub()
    {
        LoadWorld(Hub);
        Step(1);
        PlainEntries.postPlayGameInRoom("standin-game", "asset", "hash", "room", "addr", 1, "token", isEditor: false);
        Step(1);

        var log = CallLog();
        Assert.Equal(Game, LoadedWorld());
        Assert.True(log.IndexOf("load(game)") > log.IndexOf("destroyDecal(18)"));
        // The game keeps the client's default sky faces (mode 1).
        Assert.Contains(log.Skip(log.IndexOf("load(game)")), e => e.StartsWith("updateSkydomeTexture(1,"));
        Assert.DoesNotContain(log.Skip(log.IndexOf("load(game)")), e => e.StartsWith("createMesh("));
    }

    // --- helpers -------------------------------------------------------------------------

    private static void LoadWorld(int kind) => Assert.Equal(0, ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(kind));

    private static void Step(int frames) => ((delegate* unmanaged<int, void>)StandIn.Export("binding_test_stepWorld"))(frames);

    private static int LoadedWorld() => ((delegate* unmanaged<int>)StandIn.Export("binding_test_loadedWorld"))();

    private static int WorldFrame() => ((delegate* unmanaged<int>)StandIn.Export("binding_test_worldFrame"))();

    private static string[] WorldIds() => ReadText("binding_test_worldIds").Split(',', StringSplitOptions.RemoveEmptyEntries);

    private static List<string> CallLog() => ReadText("binding_test_worldCallLog").Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    private static string ReadText(string entry)
    {
        var read = (delegate* unmanaged<byte*, int, int>)StandIn.Export(entry);
        var buffer = new byte[read(null, 0) + 1];
        fixed (byte* start = buffer)
            read(start, buffer.Length);
        return Encoding.UTF8.GetString(buffer, 0, buffer.Length - 1);
    }

    private static void AddTexture(sGuid guid, int format, int width, int height, int mips, byte* bytes, int size) =>
        ((delegate* unmanaged<sGuid, int, int, int, int, byte*, int, nint>)StandIn.Export("binding_test_addTextureResource"))(guid, format, width, height, mips, bytes, size);

    private static void AddBone(nint mesh, string name, int parent, float* pose)
    {
        using var text = new StandIn.Utf8(name);
        Assert.Equal(0, ((delegate* unmanaged<nint, nint, int, float*, int>)StandIn.Export("binding_test_addMeshBone"))(mesh, text.Address, parent, pose));
    }

    private static float[] MatrixValues(sMatrix4x4 matrix) => new ReadOnlySpan<float>(&matrix, 16).ToArray();
}
