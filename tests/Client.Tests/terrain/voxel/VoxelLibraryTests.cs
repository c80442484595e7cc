/*
 * Drives TessarelDLL directly through volume handles, without the VolumeData layer. A typical test
 * makes a volume over a VoxelMemory block or an empty database, edits its voxels, and deletes it
 * in a finally block. Voxel reads and picks see an edit at once, but meshes and octree stamps
 * follow only after updates, so Octree.Settle comes between an edit and any look at the mesh.
 * Volumes over memory share the caller's block, which has to stay allocated until DeleteVolume.
 */
using Tessarel;
using Tessarel.Impl;

namespace Client.Tests.Terrain.Voxel;

/// <summary>The stand-in voxel library through its wrappers: memory-backed volumes, meshes, brushes, picking.</summary>
public class VoxelLibraryTests
{
    /// <summary>
    /// Edge length in voxels of an octree leaf. Regions of at most 32 voxels a side therefore have
    /// a root that is itself a leaf, and several tests read their mesh straight from the root.
    /// </summary>
    private const uint BaseNodeSize = 32;
    private const uint ReadWrite = 1;
    private const uint ReadOnly = 0;

    // A small region around the origin: 17 × 13 × 17 voxels.
    private static readonly Region s_small = new(-8, -4, -8, 8, 8, 8);

    /// <summary>Voxels are laid out x fastest, then y, then z, each of the kind's size.</summary>
    private static int Offset(Region region, int x, int y, int z, int voxelSize)
    {
        // For s_small the size is (17, 13, 17). Voxel (0, 0, 0) is 8, 4 and 8 steps from the lower
        // corner, so its index is (8 × 13 + 4) × 17 + 8 = 1844, and with eight-byte voxels its
        // offset is 14752.
        var size = region.size;
        return (((z - region.lowerCorner.z) * size.y + (y - region.lowerCorner.y)) * size.x + (x - region.lowerCorner.x)) * voxelSize;
    }

    /// <summary>
    /// The library gets an address but no length, so the block must hold eight bytes for each voxel
    /// of the region, as VoxelCount() * 8 does.
    /// </summary>
    private static uint TerrainOver(VoxelMemory memory, Region r, uint permissions = ReadWrite) =>
        TessarelDLL.NewTerrainVolumeFromMemory(r.lowerCorner.x, r.lowerCorner.y, r.lowerCorner.z, r.upperCorner.x, r.upperCorner.y, r.upperCorner.z,
            memory.address, permissions, BaseNodeSize, 268_435_456);

    /// <summary>
    /// Same contract as for terrain, but with one byte per voxel.
    /// </summary>
    private static uint WaterOver(VoxelMemory memory, Region r, uint permissions = ReadWrite) =>
        TessarelDLL.NewTerrainWaterVolumeFromMemory(r.lowerCorner.x, r.lowerCorner.y, r.lowerCorner.z, r.upperCorner.x, r.upperCorner.y, r.upperCorner.z,
            memory.address, permissions, BaseNodeSize, 33_554_432);

    private static uint EmptyTerrain(Region r, string path = ":memory:") =>
        TessarelDLL.NewEmptyTerrainVolume(r.lowerCorner.x, r.lowerCorner.y, r.lowerCorner.z, r.upperCorner.x, r.upperCorner.y, r.upperCorner.z, path, BaseNodeSize);

    /// <summary>
    /// Fills the weights from slot 0 up and leaves the rest at zero, so Weights(0, 0, 9) sets only
    /// slot 2.
    /// </summary>
    private static MaterialSet Weights(params byte[] weights)
    {
        var set = new MaterialSet();
        for (var i = 0u; i < weights.Length; i++)
            set.weights[i] = weights[i];
        return set;
    }

    /// <summary>
    /// The rows are the first voxel of the region, the last one, and one in between, so both ends
    /// of the block are covered.
    /// </summary>
    [Theory]
    [InlineData(-8, -4, -8)]
    [InlineData(8, 8, 8)]
    [InlineData(3, 0, -5)]
    public void Terrain_voxels_written_through_the_library_land_in_the_callers_memory_and_read_back(int x, int y, int z)
    {
        using var memory = new VoxelMemory(s_small.VoxelCount() * 8);
        var volume = TerrainOver(memory, s_small);
        try
        {
            TessarelDLL.SetVoxel(volume, x, y, z, Weights(1, 2, 3, 4, 5, 6, 7, 8));
            // Weight i is stored in byte i of the voxel, in the order of its slots.
            Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, memory.bytes.Slice(Offset(s_small, x, y, z, 8), 8).ToArray());

            memory.bytes[Offset(s_small, x, y, z, 8) + 7] = 200; // the engine changes its block: the library sees it
            Assert.Equal(200, TessarelDLL.GetMaterialSetVoxel(volume, x, y, z).weights[7]);
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
        }
    }

    /// <summary>
    /// Two volumes share one block here. An edit in the read-only one can be read back through its
    /// own handle, yet the byte in the block stays 0, so such edits are held apart from the
    /// caller's memory.
    /// </summary>
    [Fact]
    public void Water_voxels_are_one_byte_in_the_callers_memory_and_a_read_only_volume_never_writes_it()
    {
        using var memory = new VoxelMemory(s_small.VoxelCount());
        var writable = WaterOver(memory, s_small);
        var readOnly = WaterOver(memory, s_small, ReadOnly);
        try
        {
            TessarelDLL.SetVoxel(writable, 1, 2, 3, (byte)77);
            Assert.Equal(77, memory.bytes[Offset(s_small, 1, 2, 3, 1)]);

            TessarelDLL.SetVoxel(readOnly, 0, 0, 0, (byte)9);
            Assert.Equal(9, TessarelDLL.GetWaterVoxel(readOnly, 0, 0, 0));
            Assert.Equal(0, memory.bytes[Offset(s_small, 0, 0, 0, 1)]);
        }
        finally
        {
            TessarelDLL.DeleteVolume(writable);
            TessarelDLL.DeleteVolume(readOnly);
        }
    }

    /// <summary>
    /// Edits reach the block at once, but the library can still undo them. Discarding restores what
    /// the block held before, and accepting makes the edits the new state that a later discard goes
    /// back to.
    /// </summary>
    [Fact]
    public void Discarding_puts_back_the_callers_memory_as_it_was_and_accepted_edits_stay()
    {
        using var memory = new VoxelMemory(s_small.VoxelCount() * 8);
        // Gives the voxel a value other than zero, so restoring the old content can be told apart
        // from merely clearing it.
        memory.bytes[Offset(s_small, 0, 0, 0, 8)] = 255;
        var volume = TerrainOver(memory, s_small);
        try
        {
            TessarelDLL.SetVoxel(volume, 0, 0, 0, Weights(0, 0, 9));
            TessarelDLL.SetVoxel(volume, 8, 8, 8, Weights(5));
            TessarelDLL.DiscardOverrideChunks(volume);
            Assert.Equal(255, memory.bytes[Offset(s_small, 0, 0, 0, 8)]);
            // Slot 2 was written with 9 while slot 0 was overwritten with 0; both are back, so the
            // whole voxel is restored.
            Assert.Equal(0, memory.bytes[Offset(s_small, 0, 0, 0, 8) + 2]);
            Assert.Equal(0, memory.bytes[Offset(s_small, 8, 8, 8, 8)]);

            TessarelDLL.SetVoxel(volume, 8, 8, 8, Weights(5));
            TessarelDLL.AcceptOverrideChunks(volume);
            TessarelDLL.DiscardOverrideChunks(volume);
            Assert.Equal(5, memory.bytes[Offset(s_small, 8, 8, 8, 8)]);
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
        }
    }

    [Fact]
    public void A_database_written_on_accept_opens_again_with_its_region_and_voxels()
    {
        var path = Path.Combine(Path.GetTempPath(), "voxel-" + Guid.NewGuid().ToString("N") + ".vdb");
        var volume = EmptyTerrain(s_small, path);
        try
        {
            TessarelDLL.SetVoxel(volume, -2, 3, 4, Weights(10, 20, 30));
            // Accepting the edits is what stores them in the file, and the first volume is deleted
            // before the file is opened again.
            TessarelDLL.AcceptOverrideChunks(volume);
            TessarelDLL.DeleteVolume(volume);

            // The variable now holds the new handle, which is the one the finally block deletes.
            volume = TessarelDLL.NewTerrainVolumeFromVDB(path, ReadOnly, BaseNodeSize);
            TessarelDLL.GetEnclosingRegion(volume, out var lx, out var ly, out var lz, out var ux, out var uy, out var uz);
            Assert.Equal((-8, -4, -8, 8, 8, 8), (lx, ly, lz, ux, uy, uz));
            Assert.Equal(Weights(10, 20, 30).weights.data, TessarelDLL.GetMaterialSetVoxel(volume, -2, 3, 4).weights.data);
            // The file remembers its kind: opening a terrain database as coloured cubes throws.
            Assert.Throws<TessarelException>(() => TessarelDLL.NewColoredCubesVolumeFromVDB(path, ReadOnly, BaseNodeSize));
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
            File.Delete(path);
        }
    }

    /// <summary>
    /// The region is 64 × 32 × 32 voxels, so the root has height 1 and spans 64 voxels a side. Its
    /// children along y or z would lie wholly outside the region and are reported as NoChild.
    /// </summary>
    [Fact]
    public void The_octree_covers_the_region_with_children_only_inside_it_and_stamps_grow_on_change()
    {
        var region = new Region(0, 0, 0, 63, 31, 31); // two 32-voxel leaves along x under one root
        var volume = EmptyTerrain(region);
        try
        {
            Assert.Equal(1u, TessarelDLL.HasRootOctreeNode(volume));
            var nodes = Octree.Nodes(volume);
            var root = nodes[0].Record;
            Assert.Equal((0, 0, 0, 1), (root.posX, root.posY, root.posZ, (int)root.height));
            Assert.NotEqual(NativeOctreeNode.NoChild, root.ChildHandle(0, 0, 0));
            Assert.NotEqual(NativeOctreeNode.NoChild, root.ChildHandle(1, 0, 0));
            Assert.Equal(NativeOctreeNode.NoChild, root.ChildHandle(0, 1, 0));
            Assert.Equal(NativeOctreeNode.NoChild, root.ChildHandle(0, 0, 1));
            var leaf = TessarelDLL.GetOctreeNode(root.ChildHandle(1, 0, 0));
            Assert.Equal((32, 0, 0, 0), (leaf.posX, leaf.posY, leaf.posZ, (int)leaf.height));

            // With this range the leaves are the nodes shown, which the renderThisNode checks at
            // the end depend on.
            TessarelDLL.SetLodRange(volume, 0, 0);
            Octree.Settle(volume);
            // The time read here is the dividing line: stamps above it come from the edit below,
            // stamps at or under it are older. The library's time is a counter that moves with
            // changes, not a clock.
            var before = TessarelDLL.GetCurrentTime();
            var quiet = TessarelDLL.GetOctreeNode(nodes[0].Handle);
            Assert.True(TessarelDLL.UpdateVolume(volume, 0, 0, 0, 1.0f));
            Assert.Equal(before, TessarelDLL.GetCurrentTime()); // nothing changed, nothing stamped

            // Voxel x = 40 lies in the second leaf, which covers 32 to 63, and is far enough from
            // x = 31 to leave the first leaf's mesh untouched.
            TessarelDLL.SetVoxel(volume, 40, 10, 10, Weights(255));
            Octree.Settle(volume);
            var changedLeaf = TessarelDLL.GetOctreeNode(root.ChildHandle(1, 0, 0));
            var otherLeaf = TessarelDLL.GetOctreeNode(root.ChildHandle(0, 0, 0));
            var changedRoot = TessarelDLL.GetOctreeNode(nodes[0].Handle);
            Assert.True(changedLeaf.meshLastChanged > before);
            // A change in a leaf also raises the root's stamp, so a client can skip a whole branch
            // whose stamp has not grown.
            Assert.True(changedRoot.nodeOrChildrenLastChanged > quiet.nodeOrChildrenLastChanged);
            Assert.True(otherLeaf.meshLastChanged <= before);
            Assert.True(TessarelDLL.GetCurrentTime() >= changedLeaf.meshLastChanged);
            Assert.Equal(1, changedLeaf.hasMesh);
            Assert.Equal(1, changedLeaf.renderThisNode);
            Assert.Equal(0, changedRoot.renderThisNode);
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
        }
    }

    /// <summary>
    /// A region of 128 voxels a side needs three levels: leaves of 32, nodes of 64 and a root of
    /// 128 at height 2. The range set below lets any of them be shown, and the distance of the eye
    /// decides.
    /// </summary>
    [Fact]
    public void Far_eyes_show_coarser_nodes_and_near_eyes_the_leaves()
    {
        var region = new Region(0, 0, 0, 127, 127, 127); // root at height 2
        var volume = EmptyTerrain(region);
        try
        {
            TessarelDLL.GenerateFloor(volume, 10, 1, 20, 0);
            TessarelDLL.SetLodRange(volume, 0, 2);
            Octree.Settle(volume, 10_000, 10_000, 10_000);
            // Distinct leaves the single height 2, so from far away nothing but the root is shown.
            Assert.Equal([2], Octree.Nodes(volume).Where(n => n.Record.renderThisNode != 0).Select(n => (int)n.Record.height).Distinct());

            // This eye is in the middle of the first leaf, which covers 0 to 31 on each axis.
            Octree.Settle(volume, 16, 16, 16);
            Assert.Contains(Octree.Nodes(volume), n => n.Record.renderThisNode != 0 && n.Record.height == 0);
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
        }
    }

    [Fact]
    public void A_sphere_brush_above_a_floor_raises_the_mesh_and_subtracting_it_lowers_it_again()
    {
        var region = new Region(-16, -8, -16, 15, 23, 15);
        var volume = EmptyTerrain(region);
        try
        {
            TessarelDLL.GenerateFloor(volume, -1, 1, 1, 0); // ground up to y = 1
            TessarelDLL.SetLodRange(volume, 0, 0);
            Octree.Settle(volume);
            var flat = Octree.ShownTerrainPositions(volume);
            Assert.NotEmpty(flat);
            // The top solid layer is y = 1 and y = 2 is empty, so the surface has to lie between
            // them.
            Assert.InRange(flat.Max(p => p.Y), 1f, 2f);

            // The brush is centred on y = 4, and the sign of 1.0f makes it add. The expected top
            // fits its two radii: 4 + 3 = 7 and 4 + 5 = 9. The last argument is the material slot,
            // which is why weights[2] reads 255 at the centre.
            TessarelDLL.AddOrSubtractTerrainVolume(volume, 0, 4, 0, 3, 5, 1.0f, 0, 2);
            Octree.Settle(volume);
            var raised = Octree.ShownTerrainPositions(volume);
            Assert.InRange(raised.Max(p => p.Y), 7f, 10f);
            Assert.Equal(255, TessarelDLL.GetMaterialSetVoxel(volume, 0, 4, 0).weights[2]);

            TessarelDLL.AddOrSubtractTerrainVolume(volume, 0, 4, 0, 3, 5, -1.0f, 0, 2);
            Octree.Settle(volume);
            // The maximum is taken over the whole mesh, so this shows that the raised part is
            // gone; a dent left in the floor below the brush would not be noticed.
            Assert.InRange(Octree.ShownTerrainPositions(volume).Max(p => p.Y), 1f, 2f);
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
        }
    }

    /// <summary>
    /// The region fits in one leaf, so the root carries the whole mesh. The last argument of
    /// GenerateFloor, 3, is the material expected on top, hence the check of m3.
    /// </summary>
    [Fact]
    public void Terrain_mesh_vertices_carry_the_ground_materials_and_unit_normals_pointing_up()
    {
        var volume = EmptyTerrain(s_small);
        try
        {
            TessarelDLL.GenerateFloor(volume, -1, 1, 1, 3);
            TessarelDLL.SetLodRange(volume, 0, 0);
            Octree.Settle(volume);
            var root = TessarelDLL.GetRootOctreeNode(volume);
            TessarelDLL.GetMesh(root, out TerrainVertex[] vertices, out var indices);
            Assert.NotEmpty(vertices);
            // Indices come in threes, one triangle each, and must point into the vertex array.
            Assert.Equal(0, indices.Length % 3);
            Assert.All(indices, i => Assert.InRange(i, 0, vertices.Length - 1));
            // The top surface: material 3, normal straight up (u = 0, v = 1 packs to 0x7FFF or 0x80FF).
            var top = vertices.Where(v => v.y / 256f is > 5f and < 6f).ToArray(); // world y 1…2, above the lower corner y = -4
            Assert.NotEmpty(top);
            Assert.All(top, v => Assert.Equal(255, v.m3));
            Assert.Contains(top, v => (v.normal >> 8) is 127 or 128 && (v.normal & 0xFF) == 255);
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
        }
    }

    /// <summary>
    /// Water vertices use 1/256 of a voxel, like terrain, while cube vertices are whole voxel
    /// corners and are compared without dividing. Both lower corners are 0, so positions within the
    /// node equal positions in the volume.
    /// </summary>
    [Fact]
    public void Water_and_cube_meshes_come_in_their_own_vertex_records()
    {
        var water = TessarelDLL.NewEmptyTerrainWaterVolume(0, 0, 0, 15, 15, 15, ":memory:", BaseNodeSize, 33_554_432);
        var cubes = TessarelDLL.NewEmptyColoredCubesVolume(0, 0, 0, 15, 15, 15, ":memory:", BaseNodeSize);
        try
        {
            TessarelDLL.GenerateFloor(water, 3);
            TessarelDLL.SetVoxel(cubes, 2, 3, 4, new QuantizedColor(255, 0, 0, 255));
            Octree.Settle(water);
            Octree.Settle(cubes);

            TessarelDLL.GetMesh(TessarelDLL.GetRootOctreeNode(water), out TerrainWaterVertex[] waterVertices, out _);
            Assert.Contains(waterVertices, v => v.m0 == 255 && v.y / 256f is > 3f and < 4f);

            TessarelDLL.GetMesh(TessarelDLL.GetRootOctreeNode(cubes), out ColoredCubesVertex[] cubeVertices, out var cubeIndices);
            Assert.Equal(24, cubeVertices.Length); // one lone cube: six faces of four corners
            Assert.Equal(36, cubeIndices.Length);
            // The cube at (2, 3, 4) fills the space up to (3, 4, 5), so its voxel coordinate is
            // its lower corner, not its centre.
            Assert.Equal((2, 3, 4), (cubeVertices.Min(v => (int)v.x), cubeVertices.Min(v => (int)v.y), cubeVertices.Min(v => (int)v.z)));
            Assert.Equal((3, 4, 5), (cubeVertices.Max(v => (int)v.x), cubeVertices.Max(v => (int)v.y), cubeVertices.Max(v => (int)v.z)));
            // Red was set to 255 but comes back as 248, because the packed colour keeps only its
            // top five bits.
            Assert.All(cubeVertices, v => Assert.Equal((248u, 0u, 0u, 255u), (v.color.red, v.color.green, v.color.blue, v.color.alpha)));
        }
        finally
        {
            TessarelDLL.DeleteVolume(water);
            TessarelDLL.DeleteVolume(cubes);
        }
    }

    /// <summary>
    /// An empty volume still has a root node. Its hasMesh is 0, and GetMesh then returns empty
    /// arrays rather than null or an exception.
    /// </summary>
    [Fact]
    public void A_node_with_no_surface_gives_two_empty_arrays()
    {
        var volume = EmptyTerrain(s_small);
        try
        {
            Octree.Settle(volume);
            var root = TessarelDLL.GetRootOctreeNode(volume);
            Assert.Equal(0, TessarelDLL.GetOctreeNode(root).hasMesh);
            TessarelDLL.GetMesh(root, out TerrainVertex[] vertices, out var indices);
            Assert.Empty(vertices);
            Assert.Empty(indices);
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
        }
    }

    /// <summary>
    /// Guards against a 16-bit count or index. Half of the 32 × 32 × 32 voxels are solid, 16,384
    /// cubes, and with six open faces each that makes 98,304 faces and 589,824 indices.
    /// </summary>
    [Fact]
    public void A_mesh_of_more_than_65535_indices_is_copied_whole()
    {
        var cubes = TessarelDLL.NewEmptyColoredCubesVolume(0, 0, 0, 31, 31, 31, ":memory:", BaseNodeSize);
        try
        {
            var red = new QuantizedColor(255, 0, 0, 255);
            for (var z = 0; z < 32; z++)
                for (var y = 0; y < 32; y++)
                    for (var x = (y + z) % 2; x < 32; x += 2)
                        TessarelDLL.SetVoxel(cubes, x, y, z, red); // a checkerboard: every face shows
            Octree.Settle(cubes);

            TessarelDLL.GetMesh(TessarelDLL.GetRootOctreeNode(cubes), out ColoredCubesVertex[] vertices, out var indices);

            Assert.True(indices.Length > 65_535);
            // Every face has four vertices of its own and six indices, so this ties the two array
            // lengths together.
            Assert.Equal(vertices.Length / 4 * 6, indices.Length);
            // The last vertex must be referenced, which an index cut to 16 bits could not do in an
            // array this long.
            Assert.Equal(vertices.Length - 1, indices.Max());
        }
        finally
        {
            TessarelDLL.DeleteVolume(cubes);
        }
    }

    /// <summary>
    /// Each row gives a name, the start, the direction, whether it hits, and the solid layer below
    /// the surface. From y = 10, a direction of -20 ends at -10 and crosses the ground, while -5
    /// stops at 5, above it. The last number is ignored for a miss.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, bool, int> Picks => new()
    {
        // ground fills y ≤ 1; rays from above, their direction's length is their reach
        { "surface straight down", 0, 10, 0, 0, -20, 0, true, 1 },
        { "surface out of reach", 0, 10, 0, 0, -5, 0, false, 0 },
        { "surface slanted", -5, 10, -5, 10, -20, 10, true, 1 },
        { "surface away from the ground", 0, 10, 0, 0, 20, 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void Surface_picks_find_the_ground_within_the_rays_reach(string name, float sx, float sy, float sz, float dx, float dy, float dz, bool hits, int surfaceY)
    {
        var volume = EmptyTerrain(new Region(-16, -8, -16, 15, 23, 15));
        try
        {
            TessarelDLL.GenerateFloor(volume, -1, 1, 1, 0);
            var hit = TessarelDLL.PickTerrainSurface(volume, sx, sy, sz, dx, dy, dz, out _, out var y, out _);
            // The name is passed as the message, so a failure says which ray it was.
            Assert.True(hits == (hit == 1), name);
            if (hits)
                Assert.InRange(y, surfaceY, surfaceY + 1);
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
        }
    }

    /// <summary>
    /// The same ray gives two neighbouring voxels: the solid one it meets and the empty one just
    /// before it, where something could be placed.
    /// </summary>
    [Fact]
    public void Voxel_picks_give_the_first_solid_and_the_last_empty_voxel_and_points_hit_only_solid_voxels()
    {
        var volume = EmptyTerrain(new Region(-16, -8, -16, 15, 23, 15));
        try
        {
            TessarelDLL.GenerateFloor(volume, -1, 1, 1, 0);
            Assert.Equal(1u, TessarelDLL.PickFirstSolidVoxel(volume, 2, 10, 3, 0, -20, 0, out var x, out var y, out var z));
            Assert.Equal((2, 1, 3), (x, y, z));
            Assert.Equal(1u, TessarelDLL.PickLastEmptyVoxel(volume, 2, 10, 3, 0, -20, 0, out x, out y, out z));
            Assert.Equal((2, 2, 3), (x, y, z));
            // From y = 10 this ray ends at y = 2, one voxel above the ground, so it finds nothing.
            Assert.Equal(0u, TessarelDLL.PickFirstSolidVoxel(volume, 2, 10, 3, 0, -8, 0, out _, out _, out _));

            // The point goes to the nearest voxel. Cutting off the fraction would turn 0.9 into 0,
            // and rounding down would turn -3.4 into -4.
            Assert.Equal(1u, TessarelDLL.PickTerrainVoxel(volume, 4.2f, 0.9f, -3.4f, out var px, out var py, out var pz));
            Assert.Equal((4f, 1f, -3f), (px, py, pz));
            Assert.Equal(0u, TessarelDLL.PickTerrainVoxel(volume, 4, 5, 4, out _, out _, out _));
        }
        finally
        {
            TessarelDLL.DeleteVolume(volume);
        }
    }
}
