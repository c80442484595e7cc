/*
 * Checks the path from native voxels to scene meshes in two halves. OctreeSyncTests runs volumes
 * inside a HeadlessHost and advances frames until their node objects, meshes and collider requests
 * match the native octree. MeshConversionTests skips the scene: it writes voxels through
 * TessarelDLL, settles the octree and converts the root node directly into a Mesh. Native volumes
 * made there are deleted in finally blocks, while the memory blocks of the scene tests are kept in
 * a list until the host is gone.
 */
using System.Numerics;
using TerrainManager = Client.Terrain.TerrainManager;
using Engine;
using Tessarel;
using Tessarel.Impl;

namespace Client.Tests.Terrain.Voxel;

/// <summary>Volumes mirroring the native octree in the scene, frame by frame, within their budget.</summary>
public sealed class OctreeSyncTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<VoxelMemory> _blocks = [];

    /// <summary>
    /// The host goes first, because the volumes in its scene were built over these blocks and the
    /// memory has to outlive them.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        foreach (var block in _blocks)
            block.Dispose();
    }

    /// <summary>A terrain volume over a block of our own with ground up to y = 1, as the host builds it.</summary>
    private TerrainVolume GroundVolume(Region region, bool renderer = true, bool collider = true)
    {
        // Eight bytes per voxel, with both corners of the region included: -16..15, -8..23 and
        // -16..15 give 32 x 32 x 32 voxels, so 262,144 bytes. The block is listed before anything
        // is built on it, so Dispose releases it even if a later step throws.
        var block = new VoxelMemory(region.VoxelCount() * 8);
        _blocks.Add(block);
        var data = VolumeData.CreateVolumeDataFromMemory<TerrainVolumeData>(region, block.address, block.length, VolumeData.WritePermissions.ReadWrite);
        TessarelDLL.GenerateFloor(data.volumeHandle!.Value, -1, 1, 1, 0);
        return TerrainVolume.CreateSceneObject(data, renderer, collider).GetComponent<TerrainVolume>()!;
    }

    /// <summary>
    /// Node objects without a surface carry no MeshFilter, so filtering on that component leaves
    /// just the nodes that draw something.
    /// </summary>
    private static List<OctreeNode> NodesWithMeshes(Volume volume)
    {
        var nodes = new List<OctreeNode>();
        volume.GetComponentsInChildren(nodes);
        return nodes.Where(n => n.GetComponent<MeshFilter>() is not null).ToList();
    }

    private static int QueuedNodes(TerrainManager host) => host.dirtyNodes.Values.Sum(r => r.nodes.Count);

    /// <summary>
    /// Adds only the node's own local height, which is a height in the volume when the node hangs
    /// directly under it, since deeper nodes are placed relative to their parent node. Max throws
    /// on an empty sequence, so at least one node must have a mesh with vertices by now.
    /// </summary>
    private static float HighestVertex(Volume volume) =>
        NodesWithMeshes(volume).SelectMany(n => n.GetComponent<MeshFilter>()!.sharedMesh!.ReadVertices().ToArray().Select(v => n.transform.localPosition.Y + v.Y)).Max();

    [Fact]
    public void A_ground_volume_builds_node_meshes_asks_for_their_colliders_and_follows_a_brush()
    {
        var host = TerrainManager.Create();
        var volume = GroundVolume(new Region(-16, -8, -16, 15, 23, 15));
        _host.RunUntil(() => volume.isMeshSyncronized);

        var meshed = NodesWithMeshes(volume);
        Assert.NotEmpty(meshed);
        Assert.All(meshed, n => Assert.True(n.GetComponent<MeshRenderer>()!.enabled));
        Assert.InRange(HighestVertex(volume), 1f, 2f);
        // One collider request is queued for each node that got a mesh, under the volume's scene
        // object as the key.
        Assert.Equal(meshed.Count, QueuedNodes(host));
        Assert.Equal(volume.data!.volumeHandle, host.dirtyNodes[volume.sceneObject].volumeHandle);

        TessarelDLL.AddOrSubtractTerrainVolume(volume.data!.volumeHandle!.Value, 0, 4, 0, 3, 5, 1.0f, 0, 2);
        _host.RunFrames(1); // one changed node, well within the budget
        Assert.True(volume.isMeshSyncronized);
        // The ground alone reached no higher than 2, so a vertex at 7 or above shows that the
        // brushed surface has been meshed.
        Assert.InRange(HighestVertex(volume), 7f, 10f);
    }

    [Fact]
    public void With_a_budget_of_one_three_changed_nodes_take_three_frames()
    {
        // 0..95 is 96 voxels, so each leaf is 32 long; the other two sides are 32 as well, which
        // leaves a single row of leaves.
        var volume = GroundVolume(new Region(0, -8, 0, 95, 23, 31)); // three leaves along x, each with ground
        volume.maxSyncOperationsInPlayMode = 1;
        _host.RunFrames(1); // the first frame flushes the tree the volume was enabled with

        var frames = _host.RunUntil(() => volume.isMeshSyncronized, 10);

        Assert.Equal(4, frames); // three frames each sync one mesh; the fourth finds budget to spare
        Assert.Equal(3, NodesWithMeshes(volume).Count);
    }

    [Fact]
    public void A_node_whose_surface_goes_loses_its_mesh_and_asks_for_no_collider()
    {
        var host = TerrainManager.Create();
        // Built by hand instead of through GroundVolume because there must be no floor: the one
        // solid voxel is then the whole surface, and clearing it leaves nothing to mesh.
        var block = new VoxelMemory(16 * 16 * 16 * 8);
        _blocks.Add(block);
        var data = VolumeData.CreateVolumeDataFromMemory<TerrainVolumeData>(new Region(0, 0, 0, 15, 15, 15), block.address, block.length, VolumeData.WritePermissions.ReadWrite);
        var volume = TerrainVolume.CreateSceneObject(data, true, true).GetComponent<TerrainVolume>()!;
        var solid = new MaterialSet();
        solid.weights[0] = 255;
        data.SetVoxel(5, 5, 5, solid);
        _host.RunUntil(() => volume.isMeshSyncronized && NodesWithMeshes(volume).Count == 1);
        // Taken while the node still has its mesh, as the number that must not grow once the
        // surface is removed.
        var requests = QueuedNodes(host);

        data.SetVoxel(5, 5, 5, default);
        _host.RunUntil(() => NodesWithMeshes(volume).Count == 0);
        // The mesh may go before the volume reports itself in sync, so this second wait gives a
        // late collider request the chance to show up in the count below.
        _host.RunUntil(() => volume.isMeshSyncronized);

        Assert.Empty(NodesWithMeshes(volume));
        Assert.Equal(requests, QueuedNodes(host));
    }

    [Fact]
    public void A_volume_without_a_handle_does_not_sync()
    {
        // 2 x 2 x 2 voxels at eight bytes are 64, so the length fits the region and the null
        // address is what leaves the data without a handle.
        var data = VolumeData.CreateVolumeDataFromMemory<TerrainVolumeData>(new Region(0, 0, 0, 1, 1, 1), 0, 64, VolumeData.WritePermissions.ReadWrite);
        var volume = TerrainVolume.CreateSceneObject(data, true, true).GetComponent<TerrainVolume>()!;
        _host.RunFrames(3);
        Assert.False(volume.isMeshSyncronized);
        Assert.Null(volume.rootOctreeNodeObject);
    }

    [Fact]
    public void Mesh_sync_notifications_fire_once_per_change_and_repointing_rebuilds_the_tree()
    {
        var volume = GroundVolume(new Region(-8, -4, -8, 7, 7, 7));
        var complete = 0;
        var lost = 0;
        volume.OnMeshSyncComplete += () => complete++;
        volume.OnMeshSyncLost += () => lost++;
        _host.RunUntil(() => volume.isMeshSyncronized);
        // Extra frames with nothing changed, so that a notification raised on each synced frame
        // would push the count past one.
        _host.RunFrames(3);
        Assert.Equal((1, 0), (complete, lost));

        var oldRoot = volume.rootOctreeNodeObject;
        volume.RequestFlushInternalData();
        // The flush drops the old tree within one frame and the new one appears only later, so the
        // root has to be seen as null before waiting for its replacement.
        _host.RunFrames(1);
        Assert.Null(volume.rootOctreeNodeObject);
        _host.RunUntil(() => volume.rootOctreeNodeObject is not null);
        Assert.NotSame(oldRoot, volume.rootOctreeNodeObject);
    }

    [Fact]
    public void Node_objects_sit_at_their_lower_corners_relative_to_their_parent()
    {
        var volume = GroundVolume(new Region(-32, -8, -32, 31, 23, 31));
        // Syncs the tree at once without running any frames, which is why the volume can be
        // checked as synchronized straight afterwards.
        volume.SyncMaxOctree();
        var root = volume.rootOctreeNodeObject!;
        Assert.Equal(new Vector3(-32, -8, -32), root.transform.localPosition);
        Assert.Equal("OctreeNode (-32, -8, -32)", root.name);
        var child = root.GetComponent<OctreeNode>()!.GetChild(1, 0, 1)!;
        // The child's lower corner in the volume is (0, -8, 0); less the root's (-32, -8, -32)
        // that gives (32, 0, 32). The object's name, by contrast, holds volume coordinates.
        Assert.Equal(new Vector3(32, 0, 32), child.transform.localPosition);
        Assert.True(volume.isMeshSyncronized);
    }

    [Fact]
    public void Renderer_change_marks_follow_their_thresholds()
    {
        var renderer = new SceneObject("settings").AddComponent<TerrainVolumeRenderer>();
        // The mark is cleared by hand before each case that expects it to stay down, because
        // otherwise an earlier change would still show.
        renderer.hasChanged = false;
        renderer.lodThreshold = 1.0000005f;
        Assert.False(renderer.hasChanged);
        renderer.lodThreshold = 1.1f;
        Assert.True(renderer.hasChanged);
        renderer.hasChanged = false;
        renderer.castShadows = true; // the same value
        Assert.False(renderer.hasChanged);
        renderer.castShadows = false;
        Assert.True(renderer.hasChanged);
    }
}

/// <summary>Native vertex records to engine mesh attributes.</summary>
public class MeshConversionTests
{
    /// <summary>
    /// The expected values follow from mapping each byte to b / 127.5 - 1, the high byte as x and
    /// the low byte as y, with z = 1 - |x| - |y|. For 0x80FF that gives x = 0.004, y = 1 and z =
    /// -0.004; as z is negative, x becomes 1 - |y| = 0 and y becomes 1 - |x| = 0.996.
    /// </summary>
    public static TheoryData<ushort, float, float, float> Normals => new()
    {
        { 0xFFFF, 0f, 0f, -1f },
        { 0x7F7F, -0.004f, -0.004f, 0.992f },
        { 0x80FF, 0f, 0.996f, -0.004f }, // just below the equator: x and y fold back
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void Packed_normals_unpack_octahedrally_without_normalising(ushort packed, float x, float y, float z)
    {
        var normal = MeshConversion.UnpackNormal(packed);
        // The tolerance is tight enough to notice normalising: 0x7F7F has a length of about 0.992,
        // and scaling it to 1 would move z by about 0.008.
        Assert.Equal(x, normal.X, 0.001f);
        Assert.Equal(y, normal.Y, 0.001f);
        Assert.Equal(z, normal.Z, 0.001f);
    }

    [Fact]
    public void Terrain_records_become_positions_over_256_weights_in_colour_and_uvs()
    {
        var volume = TessarelDLL.NewEmptyTerrainVolume(0, 0, 0, 15, 15, 15, ":memory:", 32);
        try
        {
            TessarelDLL.GenerateFloor(volume, 2, 4, 3, 6);
            TessarelDLL.SetLodRange(volume, 0, 0);
            Octree.Settle(volume);
            var node = TessarelDLL.GetRootOctreeNode(volume);
            TessarelDLL.GetMesh(node, out TerrainVertex[] records, out var indices);
            var mesh = new Mesh();

            MeshConversion.BuildMeshFromNodeHandleForTerrainVolume(mesh, node, false);

            Assert.Equal(records.Length, mesh.vertexCount);
            Assert.Equal(indices.Select(i => (int)i), mesh.triangles);
            // Picks a vertex where m6 is not zero, since the uv2 comparison could otherwise pass
            // with zeros on both sides.
            var i = Array.FindIndex(records, r => r.m6 > 0);
            Assert.True(i >= 0);
            Assert.Equal(new Vector3(records[i].x / 256f, records[i].y / 256f, records[i].z / 256f), mesh.ReadVertices()[i]);
            Assert.Equal(new Color(records[i].m0 / 255f, records[i].m1 / 255f, records[i].m2 / 255f, records[i].m3 / 255f), mesh.ReadColors()[i]);
            Assert.Equal(new Vector2(records[i].m4 / 255f, records[i].m5 / 255f), mesh.ReadUv()[i]);
            Assert.Equal(new Vector2(records[i].m6 / 255f, records[i].m7 / 255f), mesh.ReadUv2()[i]);

            // Refills the mesh that was just built with false, so an empty result also shows that
            // no normals are left over from the earlier build.
            MeshConversion.BuildMeshFromNodeHandleForTerrainVolume(mesh, node, true);
            Assert.Equal(0, mesh.ReadNormals().Length);
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
        }
    }

    /// <summary>Front faces wind clockwise seen from outside, so each triangle's cross product points out.</summary>
    [Fact]
    public void Triangles_face_the_way_their_normals_point_for_surfaces_and_cubes()
    {
        var terrain = TessarelDLL.NewEmptyTerrainVolume(0, 0, 0, 15, 15, 15, ":memory:", 32);
        var cubes = TessarelDLL.NewEmptyColoredCubesVolume(0, 0, 0, 7, 7, 7, ":memory:", 32);
        try
        {
            TessarelDLL.AddOrSubtractTerrainVolume(terrain, 8, 8, 8, 3, 5, 1.0f, 0, 0); // a ball: surfaces facing every way
            TessarelDLL.SetVoxel(cubes, 3, 3, 3, new QuantizedColor(255, 255, 255, 255));
            TessarelDLL.SetLodRange(terrain, 0, 0);
            Octree.Settle(terrain);
            Octree.Settle(cubes);
            var ball = new Mesh();
            var cube = new Mesh();
            MeshConversion.BuildMeshFromNodeHandleForTerrainVolume(ball, TessarelDLL.GetRootOctreeNode(terrain), false);
            MeshConversion.BuildMeshFromNodeHandleForColoredCubesVolume(cube, TessarelDLL.GetRootOctreeNode(cubes), false);

            // The centres match what was drawn: the brush position for the ball, and voxel 3 for
            // the cube, which spans 2.5 to 3.5 on each axis.
            var centre = new Vector3(8, 8, 8);
            AssertFacesOutwards(ball, centre);
            AssertFacesOutwards(cube, new Vector3(3, 3, 3));
        }
        finally
        {
            TessarelDLL.DeleteVolume(terrain);
            TessarelDLL.DeleteVolume(cubes);
        }
    }

    /// <summary>
    /// Compares each triangle's cross product with the direction from the centre to the triangle's
    /// middle. This works for shapes like a ball or a cube, whose whole surface faces away from one
    /// inner point. The comparison is strict, so a triangle without area fails too.
    /// </summary>
    private static void AssertFacesOutwards(Mesh mesh, Vector3 centre)
    {
        var vertices = mesh.ReadVertices();
        var triangles = mesh.triangles;
        // An empty mesh would pass the loop below without a single check.
        Assert.NotEmpty(triangles);
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            var face = Vector3.Cross(vertices[triangles[t + 1]] - a, vertices[triangles[t + 2]] - a);
            var outwards = (a + vertices[triangles[t + 1]] + vertices[triangles[t + 2]]) / 3 - centre;
            Assert.True(Vector3.Dot(face, outwards) > 0, $"triangle {t / 3} faces inwards");
        }
        // Normals are checked only if the mesh has them; with none, the loop does not run.
        var normals = mesh.ReadNormals();
        for (var i = 0; i < normals.Length; i++)
            Assert.True(Vector3.Dot(normals[i], vertices[i] - centre) > 0, $"normal {i} points inwards");
    }

    [Fact]
    public void A_cube_at_voxel_zero_starts_half_a_voxel_below_it()
    {
        var volume = TessarelDLL.NewEmptyColoredCubesVolume(0, 0, 0, 7, 7, 7, ":memory:", 32);
        try
        {
            TessarelDLL.SetVoxel(volume, 0, 0, 0, new QuantizedColor(0, 255, 0, 255));
            Octree.Settle(volume);
            var mesh = new Mesh();
            MeshConversion.BuildMeshFromNodeHandleForColoredCubesVolume(mesh, TessarelDLL.GetRootOctreeNode(volume), false);
            var positions = mesh.ReadVertices().ToArray();
            Assert.Equal(-0.5f, positions.Min(p => p.X));
            Assert.Equal(0.5f, positions.Max(p => p.X));
            // Colours are stored more coarsely than a byte per channel: green goes in as 255 and
            // comes back as 252, while full alpha comes back as exactly 1.
            Assert.All(mesh.ReadColors().ToArray(), c => Assert.Equal(new Color(0, 252 / 255f, 0, 1), c));
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
        }
    }
}
