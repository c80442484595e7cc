/*
 * Checks how the terrain host builds a solid and a water volume over an engine terrain object,
 * what it reports back to the engine, and how it treats sizes, blocks and placeholders it cannot
 * use. EngineTerrains supplies the engine object and its memory blocks, CreateTerrain builds the
 * volumes over them, and the assertions read the host's state and the engine's call log. That log
 * and TerrainManager.Instance are static and outlive a test, so Make empties the log and Dispose
 * destroys the terrain that is left.
 */
using Client.Terrain;
using Client.Tests.Binding;
using Client.Tests.Effects;
using Client.Tests.Terrain.Voxel;
using Engine;
using Tessarel;
using vantor.sandbox.binding;
using Client.Core;

namespace Client.Tests.Terrain;

/// <summary>The engine's terrain object shown as a solid and a water volume over the engine's own blocks.</summary>
public sealed class TerrainHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly EngineTerrains _terrains = new();

    public TerrainHostTests() => StandIn.EnsureEngine();

    public void Dispose()
    {
        // The order matters: the volumes lie over the blocks in _terrains, so the terrain goes
        // first, while the host still exists, and the blocks are freed last.
        if (TerrainManager.Instance?.terrainObj is { } terrain)
            Engine.Scenes.Objects.DestroyImmediate(terrain);
        _host.Dispose();
        _terrains.Dispose();
    }

    private (cObject Object, VoxelMemory Solid, VoxelMemory Water) EngineTerrain(
        int size, int height, int depth, long solidBytes, long waterBytes, int solidDataSize = 0, int waterDataSize = 0, bool placeholder = false) =>
        _terrains.Make(size, height, depth, solidBytes, waterBytes, solidDataSize, waterDataSize, placeholder);

    private static string[] TerrainCalls() => EngineTerrains.Calls();

    /// <summary>
    /// Across, the lower corner is -(size / 2) in whole numbers and the upper one is size more: 255
    /// gives -127 and 128, 256 gives -128 and 128. Upwards the region runs from -depth to height,
    /// so the last row, with height 0 and depth 4095, reaches from -4095 to 0.
    /// </summary>
    [Theory]
    [InlineData(255, 64, 32, -127, -32, -127, 128, 64, 128)]
    [InlineData(256, 64, 32, -128, -32, -128, 128, 64, 128)]
    [InlineData(1, 0, 0, 0, 0, 0, 1, 0, 1)]
    [InlineData(4095, 0, 4095, -2047, -4095, -2047, 2048, 0, 2048)]
    public void The_solid_region_follows_the_engine_sizes(int size, int height, int depth, int lx, int ly, int lz, int ux, int uy, int uz)
    {
        var region = TerrainRegion.Solid(size, height, depth);
        Assert.Equal((new Vector3i(lx, ly, lz), new Vector3i(ux, uy, uz)), (region.lowerCorner, region.upperCorner));
    }

    /// <summary>
    /// The rows sit just past the limits: 4096 is one above the largest accepted size, and height
    /// 4000 plus depth 96 makes 4096 where a sum of 4095 is accepted. In the last row height plus
    /// depth would wrap to -2 in 32-bit arithmetic, and it must be refused all the same.
    /// </summary>
    [Theory]
    [InlineData(0, 64, 32)]
    [InlineData(-256, 64, 32)]
    [InlineData(4096, 64, 32)]
    [InlineData(256, -1, 32)]
    [InlineData(256, 64, -1)]
    [InlineData(256, 4000, 96)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void Sizes_the_library_cannot_hold_are_refused_before_memory_is_read(int size, int height, int depth)
    {
        var error = Assert.Throws<InvalidOperationException>(() => TerrainRegion.Solid(size, height, depth));
        Assert.Contains($"size {size}, height {height} and depth {depth}", error.Message);
    }

    [Fact]
    public void Empty_blocks_get_floor_and_water_the_solid_is_meshed_at_once_and_its_collider_requested()
    {
        // Both corners of the region count, so 16 across gives 17 voxels and 4 + 4 upwards gives
        // 9, 2601 in all. The solid block takes 8 bytes for each voxel (20808), the water block
        // one.
        const int voxels = 17 * 9 * 17; // size 16, height 4, depth 4
        var (terrain, solid, water) = EngineTerrain(16, 4, 4, voxels * 8, voxels);
        var host = TerrainManager.Create();
        using var log = new LogCapture();

        var node = host.CreateTerrain(terrain, 16, 4, 4);

        Assert.Equal("Terrain", node.name);
        Assert.Same(node, host.terrainVolume!.transform.parent!.sceneObject);
        Assert.Same(node, host.waterVolume!.transform.parent!.sceneObject);
        Assert.Same(terrain, host.terrainVolume.bindingObject);
        var solidHandle = host.terrainVolume.data!.volumeHandle!.Value;
        var waterHandle = host.waterVolume.data!.volumeHandle!.Value;
        var calls = TerrainCalls();
        Assert.Equal($"sTerrainComponent::setVolumeHandle({solidHandle})", calls[0]);
        // The engine must learn the solid handle before any collider request names it; the forced
        // rebuild and the water handle close the sequence, with only node requests for the solid
        // in between.
        Assert.Equal([$"sTerrainComponent::rebuildVolumeForce({solidHandle})", $"sTerrainComponent::setVolumeWaterHandle({waterHandle})"], calls[^2..]);
        Assert.All(calls[1..^2], c => Assert.StartsWith($"sTerrainComponent::rebuildNodeVolumeCollider({solidHandle},", c));
        // No frame has run yet, so the solid was meshed inside CreateTerrain itself and needs no
        // further syncing.
        Assert.True(host.terrainVolume.isMeshSyncronized);
        Assert.False(host.terrainVolume.SyncOctreeEnable);
        Assert.Contains(solid.bytes.ToArray(), b => b != 0); // the floor went into the engine's block
        Assert.Contains(water.bytes.ToArray(), b => b != 0);
        // Both flags stay up after CreateTerrain returns, although the solid is already meshed;
        // they fall only as frames run.
        Assert.True(host.isGenerating && host.isGeneratingWater);

        _host.RunUntil(() => !host.isGenerating);

        Assert.False(host.waterVolume.SyncOctreeEnable);
        Assert.Contains(log.lines, l => l.Level == LogLevel.Information && l.Text.StartsWith("start water =", StringComparison.Ordinal) && l.Text.Contains(",ss="));
    }

    [Fact]
    public void A_block_shorter_than_its_region_gets_no_volume_and_is_never_written()
    {
        const int voxels = 17 * 9 * 17;
        // One voxel short: 20800 bytes where 20808 are needed. The reported data sizes are not
        // zero, so the block claims to hold stored data.
        var (terrain, solid, _) = EngineTerrain(16, 4, 4, voxels * 8 - 8, voxels, solidDataSize: voxels * 8 - 8, waterDataSize: voxels);
        var host = TerrainManager.Create();
        using var log = new LogCapture();

        var error = Assert.Throws<InvalidOperationException>(() => host.CreateTerrain(terrain, 16, 4, 4));

        Assert.Contains("has no native volume", error.Message);
        // The volume component is left behind by the failed call, with its data but without a
        // handle, so callers have to check the handle and not just the volume.
        Assert.Null(host.terrainVolume!.data!.volumeHandle);
        Assert.DoesNotContain(TerrainCalls(), c => c.StartsWith("sTerrainComponent::setVolumeHandle", StringComparison.Ordinal));
        Assert.Contains(log.lines, l => l.Text.Contains($"The voxel memory is {voxels * 8 - 8} bytes"));
        Assert.All(solid.bytes.ToArray(), b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_placeholder_terrain_gives_an_empty_terrain_object()
    {
        // Blocks of 8 bytes and 1 byte are far too short for this region, so the call can succeed
        // only if the placeholder flag is honoured before the blocks are used.
        var (terrain, _, _) = EngineTerrain(16, 4, 4, 8, 1, placeholder: true);
        var host = TerrainManager.Create();

        var node = host.CreateTerrain(terrain, 16, 4, 4);

        Assert.Equal(0, node.transform.childCount);
        Assert.Null(host.terrainVolume);
        Assert.Empty(TerrainCalls());
        Assert.False(host.isGenerating);
    }

    [Fact]
    public void Collider_requests_go_to_the_volume_engine_object_or_are_dropped_and_the_lists_empty()
    {
        const int voxels = 17 * 9 * 17;
        var (terrain, _, _) = EngineTerrain(16, 4, 4, voxels * 8, voxels);
        var host = TerrainManager.Create();
        host.CreateTerrain(terrain, 16, 4, 4);
        var solidObject = host.terrainVolume!.sceneObject;
        var stray = new SceneObject("stray");
        // CreateTerrain has logged collider requests of its own, which would mix with those made
        // below.
        StandInWorld.ClearNotifications();

        host.rebuildNodeVolumeCollider(solidObject, 7, 1);
        // Requests are gathered per scene object, and the first handle given for the object holds
        // for the whole batch, so this one goes out as (7,2) and not (8,2).
        host.rebuildNodeVolumeCollider(solidObject, 8, 2); // the first handle of the object stays
        // Repeated requests are not merged: the pair (7,1) is expected twice in the log.
        host.rebuildNodeVolumeCollider(solidObject, 7, 1);
        host.rebuildNodeVolumeCollider(stray, 9, 3);
        host.notifyMeshChange();

        Assert.Equal(
            ["sTerrainComponent::rebuildNodeVolumeCollider(7,1)", "sTerrainComponent::rebuildNodeVolumeCollider(7,2)", "sTerrainComponent::rebuildNodeVolumeCollider(7,1)"],
            TerrainCalls());
        // Sending empties each node list but keeps the entries, even that of the stray, whose
        // request was dropped for want of an engine object.
        Assert.All(host.dirtyNodes.Values, r => Assert.Empty(r.nodes));
        Assert.True(host.dirtyNodes.ContainsKey(stray));

        host.onReleaseObject(stray); // no engine link: nothing changes
        Assert.True(host.dirtyNodes.ContainsKey(stray));
        host.removeNodeVolumeCollider(stray);
        Assert.False(host.dirtyNodes.ContainsKey(stray));
        // The stray has no parent, so destroying the terrain in Dispose would not reach it.
        Engine.Scenes.Objects.DestroyImmediate(stray);
    }

    [Fact]
    public void The_brush_edits_the_chosen_volume_only_while_it_is_shown_and_clearing_removes_both()
    {
        const int voxels = 17 * 9 * 17;
        var (terrain, _, _) = EngineTerrain(16, 4, 4, voxels * 8, voxels);
        var host = TerrainManager.Create();
        host.CreateTerrain(terrain, 16, 4, 4);

        Assert.Same(host.terrainVolume, host.currentVolume);
        host.editorSolid(false);
        Assert.Same(host.waterVolume, host.currentVolume);
        host.setWaterActive(false);
        // Hiding the chosen volume leaves the brush with no target; it does not fall back to the
        // solid, which is still shown.
        Assert.Null(host.currentVolume);
        // Hiding switches off only the renderer; the volume itself stays until ClearTerrain.
        Assert.False(host.waterVolume!.GetComponent<VolumeRenderer>()!.enabled);

        host.ClearTerrain();
        Assert.Null(host.terrainVolume);
        Assert.Null(host.waterVolume);
    }

    [Fact]
    public void The_player_build_makes_no_brush_tools_and_runs_no_editor_tick()
    {
        var host = TerrainManager.Create();
        host.OwnEditingTools(onlyPlayer: true);

        Assert.Null(host.editingTools);
        Assert.Null(host.GetComponent<Client.Terrain.Editor.TerrainHandle>());
        // Searching by the delegate's target finds any method of the tools that was put in the
        // loop, whatever its name.
        Assert.DoesNotContain(SandboxBehaviourManager.Instance.loopActions, a => a.Target is Client.Terrain.Editor.TerrainEditingTools);
    }
}
