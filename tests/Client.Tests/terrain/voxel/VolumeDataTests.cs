/*
 * Checks how volume data objects open over a caller's memory block or a database file, and what
 * they do when opening fails. The tests create data through the static factories on VolumeData,
 * then assert on the volume handle, the voxels, the files or the captured log. A failed opening
 * does not throw: it leaves a null handle, sets initializeAlreadyFailed and logs an error. Open
 * data reads and writes the block in place, so Destroy has to come before the using scope frees
 * that memory.
 */
using Engine;
using Tessarel;

namespace Client.Tests.Terrain.Voxel;

/// <summary>Volume data over memory blocks and databases: opening, failing safely, voxel access, commits.</summary>
public class VolumeDataTests
{
    /// <summary>The terrain region the host builds from the engine's size, height and depth.</summary>
    private static Region EngineRegion(int size, int height, int depth) =>
        new(-size / 2, -depth, -size / 2, size - size / 2, height, size - size / 2);

    /// <summary>
    /// Both corners of a region belong to it, so a side holds one voxel more than the difference of
    /// its corners. For size 255 the corners are -127 and 128, which gives 256 across, and height
    /// 32 with depth 16 gives 32 + 16 + 1 = 49 up. Size 1 runs from 0 to 1 because the integer
    /// division drops the half.
    /// </summary>
    [Theory]
    [InlineData(255, 32, 16, 256, 49)]
    [InlineData(256, 32, 16, 257, 49)]
    [InlineData(64, 0, 0, 65, 1)]
    [InlineData(1, 8, 1, 2, 10)]
    public void Memory_blocks_the_size_of_the_engines_region_open_and_one_byte_off_does_not(int size, int height, int depth, int across, int up)
    {
        var region = EngineRegion(size, height, depth);
        Assert.Equal((across, up, across), (region.size.x, region.size.y, region.size.z));
        // The cast widens the product to long before the multiplication, and the block lengths are
        // long as well.
        var voxels = (long)across * up * across;

        // A terrain voxel takes eight bytes, one per material weight, while a water voxel takes
        // one.
        using var solid = new VoxelMemory(voxels * 8);
        using var water = new VoxelMemory(voxels);
        var terrain = VolumeData.CreateVolumeDataFromMemory<TerrainVolumeData>(region, solid.address, solid.length, VolumeData.WritePermissions.ReadWrite);
        var lake = VolumeData.CreateVolumeDataFromMemory<TerrainWaterVolumeData>(region, water.address, water.length, VolumeData.WritePermissions.ReadWrite);
        try
        {
            Assert.False(terrain.IsVolumeHandleNull());
            Assert.False(lake.IsVolumeHandleNull());
            Assert.Equal(region.ToString(), terrain.enclosingRegion.ToString());
        }
        finally
        {
            terrain.Destroy();
            lake.Destroy();
        }

        using var logs = new LogCapture();
        // Only the stated length is wrong here; the blocks themselves keep their true size. One
        // length is too small and the other too large, so the check has to be for an exact match
        // rather than a minimum.
        var shortBlock = VolumeData.CreateVolumeDataFromMemory<TerrainVolumeData>(region, solid.address, solid.length - 1, VolumeData.WritePermissions.ReadWrite);
        var longBlock = VolumeData.CreateVolumeDataFromMemory<TerrainWaterVolumeData>(region, water.address, water.length + 1, VolumeData.WritePermissions.ReadWrite);
        Assert.True(shortBlock.IsVolumeHandleNull() && shortBlock.initializeAlreadyFailed);
        Assert.True(longBlock.IsVolumeHandleNull() && longBlock.initializeAlreadyFailed);
        Assert.Contains(logs.lines, l => l.Level == LogLevel.Error && l.Text == "Failed to open voxel database ':Memory:'");
        // The refusal is logged with the exception's type name and a text about bytes, which tells
        // a size mismatch apart from other failures to open.
        Assert.Contains(logs.lines, l => l.Text.Contains(nameof(TessarelException)) && l.Text.Contains("bytes"));
    }

    /// <summary>
    /// The first opening fails on address 0. From then on initializeAlreadyFailed makes further
    /// attempts do nothing, even with a good block, until Enable clears the way for another try.
    /// </summary>
    [Fact]
    public void Failed_data_skips_later_openings_until_enabled_again()
    {
        using var logs = new LogCapture();
        var data = VolumeData.CreateVolumeDataFromMemory<TerrainVolumeData>(new Region(0, 0, 0, 1, 1, 1), 0, 64, VolumeData.WritePermissions.ReadWrite);
        // Terrain over corners 0 and 1 has 2 × 2 × 2 voxels of eight bytes, so 64 bytes is the
        // exact size and the length cannot be the cause of a failure.
        using var memory = new VoxelMemory(64);
        Assert.True(data.initializeAlreadyFailed);

        data.InitializeTessarelVolumeFromMemory(new Region(0, 0, 0, 1, 1, 1), memory.address, memory.length);
        Assert.True(data.IsVolumeHandleNull()); // skipped
        // Reading a voxel while no volume is open gives a default value instead of throwing.
        Assert.Equal(default, data.GetVoxel(0, 0, 0).weights.data);

        data.Enable();
        data.InitializeTessarelVolumeFromMemory(new Region(0, 0, 0, 1, 1, 1), memory.address, memory.length);
        Assert.False(data.IsVolumeHandleNull());
        data.Destroy();
    }

    /// <summary>
    /// Coordinates and whether a write there should land, for the region from (-4, -5, -6) to (4,
    /// 5, 6). Both corners are inside, and the refused rows step out along a single axis.
    /// </summary>
    public static TheoryData<int, int, int, bool> Corners => new()
    {
        { 4, 5, 6, true },
        { -4, -5, -6, true },
        { 5, 5, 6, false },
        { 4, 6, 6, false },
        { 4, 5, 7, false },
        { -5, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Set_voxel_writes_up_to_the_upper_corner_and_nothing_one_past_it(int x, int y, int z, bool writes)
    {
        var region = new Region(-4, -5, -6, 4, 5, 6);
        using var memory = new VoxelMemory(region.VoxelCount() * 8);
        var data = VolumeData.CreateVolumeDataFromMemory<TerrainVolumeData>(region, memory.address, memory.length, VolumeData.WritePermissions.ReadWrite);
        try
        {
            var set = new MaterialSet();
            set.weights[0] = 99;
            data.SetVoxel(x, y, z, set);
            // The block starts zeroed, so a 99 anywhere in it must come from SetVoxel. Searching
            // the whole block also catches a misplaced write: with x running fastest, an unchecked
            // x of -5 would land on x = 4 of the row before.
            Assert.Equal(writes, memory.bytes.IndexOf((byte)99) >= 0);
            Assert.Equal(writes ? 99 : 0, data.GetVoxel(x, y, z).weights[0]);
        }
        finally
        {
            data.Destroy();
        }
    }

    /// <summary>
    /// The volume opens normally over its eight one-byte voxels; it is CommitChanges that throws,
    /// and the message carries the name used for memory blocks.
    /// </summary>
    [Fact]
    public void Committing_read_only_data_is_refused_naming_the_database()
    {
        using var memory = new VoxelMemory(8);
        var data = VolumeData.CreateVolumeDataFromMemory<TerrainWaterVolumeData>(new Region(0, 0, 0, 1, 1, 1), memory.address, memory.length, VolumeData.WritePermissions.ReadOnly);
        try
        {
            var error = Assert.Throws<InvalidOperationException>(data.CommitChanges);
            Assert.Equal("Cannot commit changes to read-only voxel database (:Memory:)", error.Message);
        }
        finally
        {
            data.Destroy();
        }
    }

    /// <summary>
    /// The path selects the kind of database: ":memory:" stays in memory, an empty path makes a
    /// temporary file with a generated name, and a rooted path is used as given.
    /// </summary>
    [Fact]
    public void Empty_data_picks_its_database_by_path_and_a_temporary_one_is_deleted_with_it()
    {
        var region = new Region(0, 0, 0, 7, 7, 7);
        var inMemory = VolumeData.CreateEmptyVolumeData<TerrainVolumeData>(region, ":memory:");
        var temporary = VolumeData.CreateEmptyVolumeData<TerrainVolumeData>(region, "");
        var rooted = Path.Combine(Path.GetTempPath(), "rooted-" + Guid.NewGuid().ToString("N") + ".vdb");
        var absolute = VolumeData.CreateEmptyVolumeData<ColoredCubesVolumeData>(region, rooted);
        try
        {
            Assert.Equal((VolumeData.VoxelDatabasePaths.Memory, ":memory:"), (inMemory.basePath, inMemory.fullPathToVoxelDatabase));
            Assert.Equal(VolumeData.VoxelDatabasePaths.Temporary, temporary.basePath);
            Assert.Matches("^[0-9A-F]{8}\\.vdb$", temporary.relativePathToVoxelDatabase);
            Assert.Equal((VolumeData.VoxelDatabasePaths.Root, rooted), (absolute.basePath, absolute.fullPathToVoxelDatabase));

            var set = new MaterialSet();
            set.weights[1] = 50;
            temporary.SetVoxel(1, 1, 1, set);
            // The commit puts the temporary file on disk. Without the existence check that
            // follows, the last assertion of the test could pass for a file that was never
            // written.
            temporary.CommitChanges();
            Assert.True(File.Exists(temporary.fullPathToVoxelDatabase));
        }
        finally
        {
            inMemory.Destroy();
            temporary.Destroy();
            absolute.Destroy();
            // The test removes the rooted file itself; File.Delete does nothing if the file is not
            // there.
            File.Delete(rooted);
        }
        // The path can still be read after Destroy, which is what lets the test look for the
        // deleted file.
        Assert.False(File.Exists(temporary.fullPathToVoxelDatabase));
    }

    [Fact]
    public void Two_writable_data_objects_on_one_database_warn_and_memory_blocks_share_no_database()
    {
        var path = Path.Combine(Path.GetTempPath(), "shared-" + Guid.NewGuid().ToString("N") + ".vdb");
        var first = VolumeData.CreateEmptyVolumeData<TerrainVolumeData>(new Region(0, 0, 0, 3, 3, 3), path);
        // Capturing starts after the first object is open, so the warning has to come from opening
        // the second.
        using var logs = new LogCapture();
        var second = VolumeData.CreateEmptyVolumeData<TerrainVolumeData>(new Region(0, 0, 0, 3, 3, 3), path);
        using var solid = new VoxelMemory(8 * 8);
        using var water = new VoxelMemory(8);
        var overSolid = VolumeData.CreateVolumeDataFromMemory<TerrainVolumeData>(new Region(0, 0, 0, 1, 1, 1), solid.address, solid.length, VolumeData.WritePermissions.ReadWrite);
        var overWater = VolumeData.CreateVolumeDataFromMemory<TerrainWaterVolumeData>(new Region(0, 0, 0, 1, 1, 1), water.address, water.length, VolumeData.WritePermissions.ReadWrite);
        try
        {
            // Both memory blocks go by the same name, ":Memory:", so treating that name as a
            // shared database would add a warning without this path. The check also passes on an
            // empty list, which is why the next one demands that the warning exists.
            Assert.All(logs.lines.Where(l => l.Level == LogLevel.Warning), l => Assert.Contains(path, l.Text)); // none for the memory blocks
            Assert.Contains(logs.lines, l => l.Level == LogLevel.Warning
                && l.Text.StartsWith("Duplicate volume data detected! Did you attempt to duplicate or clone an existing asset?", StringComparison.Ordinal)
                && l.Text.Contains("Instance ID = " + first.instanceId) && l.Text.Contains("Instance ID = " + second.instanceId));
        }
        finally
        {
            overSolid.Destroy();
            overWater.Destroy();
            second.Destroy();
            first.Destroy();
            File.Delete(path);
        }
    }

    /// <summary>
    /// Assigning writePermissions while the volume is open changes nothing and logs an error
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void Write_permissions_stay_while_a_volume_is_open()
    {
        using var memory = new VoxelMemory(8);
        var data = VolumeData.CreateVolumeDataFromMemory<TerrainWaterVolumeData>(new Region(0, 0, 0, 1, 1, 1), memory.address, memory.length, VolumeData.WritePermissions.ReadWrite);
        using var logs = new LogCapture();
        data.writePermissions = VolumeData.WritePermissions.ReadOnly;
        Assert.Equal(VolumeData.WritePermissions.ReadWrite, data.writePermissions);
        Assert.Contains(logs.lines, l => l.Level == LogLevel.Error && l.Text == "Cannot change write permissions on open volume data");
        data.Destroy();
    }
}
