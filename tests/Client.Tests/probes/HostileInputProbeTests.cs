/*
 * Sends malformed, non-finite or oversized data through the engine callbacks and checks that the
 * client refuses it or bounds the work. One theory runs a table of named probes, each a private
 * method on the test instance. A typical probe builds something valid, sends bad values through
 * `Call`, then reads the nodes, the render registry or the log. The log is part of what is tested:
 * refusals are counted by the callback name that opens each warning. Good state has to be set
 * before the bad calls, or there is nothing to show that it survived.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Render;
using Client.UI;
using Client.UI.Editor;
using Engine;
using Client.Core;

namespace Client.Tests.Probes;

/// <summary>
/// What a user's world can hand the client through the engine's own callbacks, one row per case: each
/// probe must return (loops are bounded by the data, so a fault shows as a hang or a crashed test run,
/// never as a slow pass), and what was live before must still be there afterwards.
/// </summary>
public sealed unsafe class HostileInputProbeTests : RenderTest
{
    /// <summary>
    /// A walk that recursed once for each link could exhaust the stack at this depth, and in .NET a
    /// stack overflow ends the whole test process.
    /// </summary>
    private const int DeepChain = 100_000;
    /// <summary>
    /// If each release searched through the others, this many would cost up to 20,000 × 20,000 =
    /// 400 million steps.
    /// </summary>
    private const int ManyObjects = 20_000;
    /// <summary>
    /// The expected warning counts are multiples of this array's length, so a value added here
    /// raises both the calls and the counts.
    /// </summary>
    private static readonly float[] s_notFinite = [float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    /// <summary>
    /// The table is static, so each delegate takes the test instance to run on. The keys are the
    /// test case names and must differ: with this indexer syntax a repeated key silently replaces
    /// the earlier probe.
    /// </summary>
    private static readonly Dictionary<string, Action<HostileInputProbeTests>> s_probes = new()
    {
        ["a UI panel that is its own parent"] = probe => probe.PanelOwnParent(),
        ["a chain of 100,000 nested objects"] = probe => probe.DeepHierarchy(),
        ["20,000 render objects released"] = probe => probe.ManyReleased(),
        ["a transform that is not finite"] = probe => probe.SingleTransform(),
        ["a batch with transforms that are not finite"] = probe => probe.BatchedTransforms(),
        ["bone poses that are not finite"] = probe => probe.BonePoses(),
        ["colours that are not finite"] = probe => probe.Colours(),
        ["ambient light that is not finite"] = probe => probe.AmbientLight(),
        ["engine text that forges a log line or runs to 1 MiB"] = probe => probe.HostileText(),
        ["engine text that is not UTF-8"] = probe => probe.NotUtf8(),
        ["a password option in another spelling"] = probe => probe.PasswordSpellings(),
        ["a mesh with a position that is not finite"] = probe => probe.SpoiledMesh(skin: null, [0, float.NaN, 0, 0, 1, 0, 1, 0, 0]),
        ["a skin naming a bone the mesh does not have"] = probe => probe.SpoiledMesh(skin: [0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 2, 0, 0, 0.5f, 0.5f, 0, 0]),
        ["initAnimation declaring 1,000,000 bones"] = probe => probe.HugeSkeleton("sMeshResource::boneCount", 1_000_000),
        ["initAnimation declaring 100,000,000 submeshes"] = probe => probe.HugeSkeleton("sMeshResource::submeshCount", 100_000_000),
        ["getObjectsSnapshot declaring 200,000,000 ids"] = probe => probe.HugeSnapshotList(),
    };

    /// <summary>
    /// Only the names go to the test runner; the test looks the delegate up again by name, so each
    /// row shows as a readable case.
    /// </summary>
    public static TheoryData<string> Probes => [.. s_probes.Keys];

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_client_survives_it_and_keeps_what_is_live(string probe) => s_probes[probe](this);

    private void PanelOwnParent()
    {
        // The panel's transform names the panel itself as parent, so a climb that stops only at a
        // missing parent would never end. The node starts inactive so that the final `activeSelf`
        // check proves the call went all the way through.
        Manager<UiFactory>();
        var panel = StandIn.CreateObject(eSandboxType.kType_cUiPanelObject);
        StandIn.SetValue(StandIn.AddComponent(panel, eSandboxType.kType_sTransform), "sTransform::parentObject", panel);
        var node = Node("panel");
        node.SetActive(false);
        RenderBackend.Current.objects.Register(1, node);

        Call("uiEditorModeSelectEditUi", Args().Add(panel).Add(1));

        Assert.Equal(1, UiEditorCanvas.Factory.EditUiObjId);
        Assert.True(node.activeSelf);
    }

    /// <summary>Built through the engine's re-parenting callback, then shown, hidden, moved to a layer, released and reset.</summary>
    private void DeepHierarchy()
    {
        var ids = new int[DeepChain];
        for (var i = 0; i < DeepChain; i++)
        {
            // Each link is hung under the one before it, child id first and parent id second, so
            // `ids[0]` is the root and `ids[^1]` sits 99,999 levels below it.
            ids[i] = RenderBackend.Current.Register(new SceneObject($"link {i}"));
            if (i > 0)
                Call("updateUITree", Args().Add(ids[i]).Add(ids[i - 1]));
        }
        var root = NodeOf(ids[0]);
        var leaf = NodeOf(ids[^1]);
        Assert.Same(root.transform, leaf.transform.root);

        // Hiding must reach the leaf's own flag, hence `activeSelf`. After showing,
        // `activeInHierarchy` is the stricter check, as it is true only if every link up to the
        // root is active.
        Call("setObjectVisible", Args().Add(ids[0]).Add(false));
        Assert.False(leaf.activeSelf);
        Call("setObjectVisible", Args().Add(ids[0]).Add(true));
        Assert.True(leaf.activeInHierarchy);
        Call("setObjectLayer", Args().Add(ids[0]).Add(5));
        Assert.Equal(5, leaf.layer);
        // No link has an offset of its own, so the leaf's world position equals the root's once
        // all the parents are combined.
        root.transform.position = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), leaf.transform.position);

        // Only the root's id is released, and the leaf has to die with it. The frame in between
        // gives deferred destruction time to finish.
        Call("releaseObject", Args().Add(default(sGuid)).Add(ids[0]));
        Headless.RunFrames(1);
        Assert.False(Engine.Scenes.Objects.IsAlive(leaf));

        // This second chain is built directly with `SetParent` and never registered, so no id can
        // release it and only the reset takes it down. Disposing `Headless` therefore has to be
        // the last step before the final check.
        var kept = new SceneObject("kept root");
        var end = kept.transform;
        for (var i = 0; i < DeepChain; i++)
        {
            var link = new SceneObject($"kept {i}").transform;
            link.SetParent(end, false);
            end = link;
        }
        Headless.Dispose(); // the engine's reset forgets the whole chain
        Assert.False(Engine.Scenes.Objects.IsAlive(end.sceneObject));
    }

    private void ManyReleased()
    {
        // Made before the others and never released, this object shows that the mass release takes
        // only the ids it was given. It is checked both ways, from id to node and from node to id.
        var kept = Primitive();
        var ids = new int[ManyObjects];
        for (var i = 0; i < ManyObjects; i++)
            ids[i] = Primitive();

        // All the releases are queued before a single frame runs, so that one frame has to deal
        // with all 20,000.
        foreach (var id in ids)
            Call("releaseObject", Args().Add(default(sGuid)).Add(id));
        Headless.RunFrames(1);

        Assert.All(ids, id => Assert.False(RenderBackend.Current.objects.Contains(id)));
        Assert.True(Engine.Scenes.Objects.IsAlive(NodeOf(kept)));
        Assert.Equal(kept, RenderBackend.Current.objects.IdOf(NodeOf(kept)));
    }

    private void SingleTransform()
    {
        var id = Primitive();
        // The good values differ from those in the bad calls. If a call with a bad position still
        // applied its scale, the scale would drop from 2 to 1 and the check would fail.
        Call("updateObjectTransform", Args().Add(id).Add(new sVector3(1, 2, 3)).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(2, 2, 2)).Add((nint)0));
        foreach (var bad in s_notFinite)
        {
            Call("updateObjectTransform", Args().Add(id).Add(new sVector3(bad, 0, 0)).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)).Add((nint)0));
            Call("updateObjectTransform", Args().Add(id).Add(new sVector3(0, 0, 0)).Add(new sQuaternion(0, bad, 0, 1)).Add(new sVector3(1, 1, 1)).Add((nint)0));
            Call("updateObjectTransform", Args().Add(id).Add(new sVector3(0, 0, 0)).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, bad)).Add((nint)0));
        }

        var transform = NodeOf(id).transform;
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (transform.position, transform.localScale));
        // Position, rotation and scale are each spoiled once per bad value, so 3 × 3 = 9 calls
        // must each log one warning.
        Assert.Equal(3 * s_notFinite.Length, Warnings("updateObjectTransform"));
    }

    private void BatchedTransforms()
    {
        var good = Primitive();
        var bad = Primitive();
        NodeOf(bad).transform.position = new Vector3(5, 5, 5);
        // Entry 0 is valid. The same second object fills the other three: entry 1 has a NaN
        // position, entry 2 an infinite rotation and entry 3 an infinite scale. Entries 2 and 3
        // carry position 0, so accepting either would move the node away from (5, 5, 5).
        int[] ids = [good, bad, bad, bad];
        float[] positions = [1, 2, 3, float.NaN, 0, 0, 0, 0, 0, 0, 0, 0];
        float[] rotations = [0, 0, 0, 1, 0, 0, 0, 1, 0, 0, float.PositiveInfinity, 1, 0, 0, 0, 1];
        float[] scales = [1, 1, 1, 1, 1, 1, 1, 1, 1, float.NegativeInfinity, 1, 1];
        fixed (int* i = ids)
        fixed (float* p = positions)
        fixed (float* r = rotations)
        fixed (float* s = scales)
            Call("batchUpdateTransforms", Args().Add(ids.Length).Add((nint)i).Add((nint)p).Add((nint)r).Add((nint)s));

        Assert.Equal(new Vector3(1, 2, 3), NodeOf(good).transform.position);
        Assert.Equal(new Vector3(5, 5, 5), NodeOf(bad).transform.position);
        // A batch logs one warning for all its refused entries, with their count and the index of
        // the first, so a large bad batch cannot flood the log.
        Assert.Contains("3 of 4 transforms (the first at index 1)", Assert.Single(Logged, entry => entry.Level == LogLevel.Warning).Text);
    }

    private void BonePoses()
    {
        var (id, skeleton, knee) = SkinnedObject();
        // The knee is bone 1, the one whose new position holds a NaN. It must keep (4, 5, 6) while
        // bone 2, which comes after it, still takes (7, 8, 9): a bad pose is refused bone by bone,
        // not for the whole call.
        knee.localPosition = new Vector3(4, 5, 6);
        float[] positions = [1, 2, 3, float.NaN, 0, 0, 7, 8, 9];
        float[] rotations = [0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1];
        UpdateBones(id, 3, positions, 12, rotations, 16, [1, 1, 1, 1, 1, 1, 1, 1, 1], 12);

        Assert.Equal(new Vector3(4, 5, 6), knee.localPosition);
        Assert.Equal(new Vector3(7, 8, 9), skeleton.m_boneLocalPositions![2]);
        Assert.Equal(1, Warnings("updateObjectBones"));
    }

    private void Colours()
    {
        var id = Primitive();
        // Red, green and blue are set as the good colours of object, lamp and sun, so each target
        // has its own value to keep. The bad calls then spoil one channel each, and for the lamp
        // it is the alpha.
        Call("setObjectColor", Args().Add(id).Add(new sColor(1, 0, 0, 1)));
        var lamp = StandIn.CreateObject(eSandboxType.kType_cPointLightObject);
        StandIn.AddComponent(lamp, eSandboxType.kType_sPointLightComponent);
        var light = CallInt("createObject", Args().Add(lamp)
            .Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)));
        Call("updateLightColor", Args().Add(light).Add(new sColor(0, 1, 0, 1)));
        Manager<EnvironmentManager>();
        Headless.RunFrames(1); // the manager makes its runtime sky when it starts
        Call("updateSunColor", Args().Add(new sColor(0, 0, 1, 1)));
        foreach (var bad in s_notFinite)
        {
            Call("setObjectColor", Args().Add(id).Add(new sColor(bad, 0, 0, 1)));
            Call("updateLightColor", Args().Add(light).Add(new sColor(0, 1, 0, bad)));
            Call("updateSunColor", Args().Add(new sColor(0, bad, 1, 1)));
        }

        // The object's colour is read from its renderer's property block, which is where
        // `setObjectColor` leaves it.
        var block = new MaterialPropertyBlock();
        NodeOf(id).GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(new Color(1, 0, 0, 1), block.GetColor("_Color"));
        Assert.Equal(new Color(0, 1, 0, 1), NodeOf(light).GetComponent<Light>()!.color);
        Assert.Equal(new Color(0, 0, 1, 1), RenderSettings.sun!.color);
        Assert.Equal(s_notFinite.Length, Warnings("setObjectColor"));
        Assert.Equal(s_notFinite.Length, Warnings("updateLightColor"));
        Assert.Equal(s_notFinite.Length, Warnings("updateSunColor"));
    }

    private void AmbientLight()
    {
        Manager<EnvironmentManager>();
        Headless.RunFrames(1); // the manager makes its runtime sky when it starts
        Call("updateEnvironment", Args().Add(new sVector3(30, 0, 0)).Add(new sColor(0.2f, 0.3f, 0.4f, 1)).Add(1f).Add(1f).Add(1f));
        foreach (var bad in s_notFinite)
        {
            // Angle, colour and the first of the three numbers are spoiled in turn. The last two
            // calls carry a valid black, so a half-applied call would darken the ambient light
            // from its good value.
            Call("updateEnvironment", Args().Add(new sVector3(30, 0, 0)).Add(new sColor(bad, 0.3f, 0.4f, 1)).Add(1f).Add(1f).Add(1f));
            Call("updateEnvironment", Args().Add(new sVector3(bad, 0, 0)).Add(new sColor(0, 0, 0, 1)).Add(1f).Add(1f).Add(1f));
            Call("updateEnvironment", Args().Add(new sVector3(0, 0, 0)).Add(new sColor(0, 0, 0, 1)).Add(bad).Add(1f).Add(1f));
        }

        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1), RenderSettings.ambientLight);
        Assert.Equal(1f, RenderSettings.sun!.intensity);
        Assert.Equal(3 * s_notFinite.Length, Warnings("updateEnvironment"));
    }

    private void HostileText()
    {
        // The line break, carriage return and bell would act on a log or terminal if written raw.
        // They must come out as visible escapes, which keeps the forged entry on the same line as
        // the real one.
        Assert.Equal(-1, CallInt("createObjectFromPrefab", Args().Add("Prefabs/none>\n[Error] forged\r\u0007").Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1))));
        Assert.Equal(-1, CallInt("createObjectFromPrefab", Args().Add(new string('p', 1 << 20)).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1))));

        // Each call logs exactly one entry, so the entries can be taken by position; the count at
        // the end confirms that nothing else was written.
        var (forged, cut) = (Logged[0].Text, Logged[1].Text);
        Assert.Equal("Failed to find prefab at <Prefabs/none>\\n[Error] forged\\r\\u0007>", forged);
        // The limit leaves room for 1,024 kept characters and the closing note, about 1,055 in
        // all.
        Assert.True(cut.Length < 1100, $"a 1 MiB path was logged as {cut.Length} characters");
        // The note counts what was cut from the whole message, not just from the path: 1,048,576 +
        // 27 − 1,024 = 1,047,579.
        Assert.EndsWith($"… [{(1 << 20) + "Failed to find prefab at <>".Length - 1024} more characters cut]", cut);
        Assert.Equal(2, Logged.Count);
    }

    private void NotUtf8()
    {
        // The bytes are passed by raw pointer because a C# string would be encoded as valid UTF-8.
        // In UTF-8, C3 must be followed by a byte from 80 to BF, and 28 is not one. The closing
        // zero ends the text and is not among the 3 bytes reported.
        var text = System.Runtime.InteropServices.Marshal.AllocHGlobal(4);
        try
        {
            ((ReadOnlySpan<byte>)[0x61, 0xC3, 0x28, 0]).CopyTo(new Span<byte>((void*)text, 4)); // a lead byte without its continuation
            Assert.Equal(-1, CallInt("createObjectFromPrefab", Args().Add(text).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1))));
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeHGlobal(text);
        }

        var warning = Assert.Single(Logged, entry => entry.Level == LogLevel.Warning).Text;
        Assert.Contains("createObjectFromPrefab", warning); // the callback that read it
        Assert.Contains("3 bytes is not UTF-8 (61C328)", warning);
        Assert.Contains((LogLevel.Error, "Failed to find prefab at <>"), Logged); // the text was read as empty
    }

    private void PasswordSpellings()
    {
        // The spellings vary the number of dashes, the letter case, and whether the value follows
        // an equals sign or stands as the next argument. The last form needs the masking to look
        // beyond the option itself.
        string[][] lines =
        [
            ["app", "-password=secret"],
            ["app", "--password", "secret"],
            ["app", "--Password=secret"],
            ["app", "-PASSWORD", "secret"],
        ];
        Assert.All(lines, args => Assert.DoesNotContain("secret", Client.Host.CommandLine.StartupLine(args)));
        Assert.Equal("args.Length=2, args=app -password=******", Client.Host.CommandLine.StartupLine(lines[0]));
    }

    /// <summary>
    /// A mesh of three vertices with one bad value: created, it answers -1; over a live mesh, the live one stays.
    /// The skin row weighs vertex 2's second index, 2, on a skin of two bones.
    /// </summary>
    private void SpoiledMesh(float[]? skin, float[]? positions = null)
    {
        // When only the skin is under test the positions fall back to a valid triangle, so the
        // mesh has a single fault and the refusal can have no other cause.
        positions ??= [0, 0, 0, 0, 1, 0, 1, 0, 0];
        var guid = StandIn.NewGuid();
        var resource = MeshResource(guid, positions, [0, 1, 2], skin: skin);
        if (skin is not null)
        {
            // Two bones make 0 and 1 the valid indices, and the skin row's 2 is the first one out
            // of range.
            AddBone(resource, "hip", -1, Matrix4x4.Identity);
            AddBone(resource, "knee", 0, Matrix4x4.Identity);
        }
        var live = TriangleMesh();
        // The vertices are copied before the bad calls, so the later comparison is with the old
        // values and not with the mesh itself.
        var vertices = RenderBackend.Current.meshes.Find(live)!.m_mesh!.ReadVertices().ToArray();

        Assert.Equal(-1, CallInt("createMesh", Args().Add(guid)));
        Call("updateMesh", Args().Add(guid).Add(live));

        Assert.Equal(vertices, RenderBackend.Current.meshes.Find(live)!.m_mesh!.ReadVertices().ToArray());
        Assert.Equal((1, 1), (Warnings("createMesh"), Warnings("updateMesh")));
        Assert.DoesNotContain(Logged, entry => entry.Level == LogLevel.Error);
    }

    private void HugeSkeleton(string member, int declared)
    {
        var guid = StandIn.NewGuid();
        var resource = MeshResource(guid, [0, 0, 0, 0, 1, 0, 1, 0, 0], [0, 1, 2], skin: new float[24]);
        AddBone(resource, "hip", -1, Matrix4x4.Identity);
        CallInt("createMesh", Args().Add(guid));
        var id = CallInt("createMeshInstance", Args().Add(-1).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)));
        // The count is overwritten only after the mesh and the instance exist, so `initAnimation`
        // is the call that meets it. The resource still holds a single bone.
        StandIn.SetValue(resource, member, declared);

        // An array sized from the declared count would far exceed the 1 MiB limit: 1,000,000
        // entries of 4 bytes are already about 4 MB. The limit is not zero because the call itself
        // may allocate a little, and only this thread is measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Call("initAnimation", Args().Add(id).Add(resource));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var node = NodeOf(id);
        // A refusal leaves the node untouched, with no bone nodes below it and no skinned renderer
        // half set up.
        Assert.Equal((0, false), (node.transform.childCount, node.GetComponent<SkinnedMeshRenderer>() is not null));
        Assert.True(allocated < 1 << 20, $"initAnimation allocated {allocated} bytes");
        Assert.Equal(1, Warnings("initAnimation"));
    }

    private void HugeSnapshotList()
    {
        // The pointer leads to two ids while the call declares 200,000,000, so the count has to be
        // refused before the list is read. The 2 × 2 picture must stay all zero.
        var id = Primitive();
        var ids = new[] { id, id };
        var pixels = new int[4];
        var before = GC.GetAllocatedBytesForCurrentThread();
        fixed (int* i = ids)
        fixed (int* data = pixels)
            Call("getObjectsSnapshot", Args().Add((nint)i).Add(200_000_000).Add(2).Add(2).Add((nint)data).Add(new sVector3()).Add(new sVector3(1, 1, 1)));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1 << 20, $"getObjectsSnapshot allocated {allocated} bytes");
        Assert.Equal(new int[4], pixels);
        Assert.Equal(1, Warnings("getObjectsSnapshot"));
    }

    /// <summary>
    /// The colon is part of the prefix, so one callback's count does not take in another whose name
    /// merely begins the same way, such as `updateSun` and `updateSunColor`.
    /// </summary>
    private int Warnings(string callback) => Logged.Count(entry => entry.Level == LogLevel.Warning && entry.Text.StartsWith(callback + ": "));
}
