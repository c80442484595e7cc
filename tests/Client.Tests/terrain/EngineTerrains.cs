using Client.Tests.Binding;
using Client.Tests.Effects;
using Client.Tests.Terrain.Voxel;
using vantor.sandbox.binding;

namespace Client.Tests.Terrain;

/// <summary>Engine terrain objects of the stand-in engine over voxel blocks a test owns; the blocks are freed with it.</summary>
internal sealed class EngineTerrains : IDisposable
{
    private readonly List<VoxelMemory> _blocks = [];

    /// <summary>An engine terrain object whose component reports the sizes and two blocks of the given lengths.</summary>
    public (cObject Object, VoxelMemory Solid, VoxelMemory Water) Make(
        int size, int height, int depth, long solidBytes, long waterBytes, int solidDataSize = 0, int waterDataSize = 0, bool placeholder = false)
    {
        var (scene, component) = StandInWorld.ObjectWith(eSandboxType.kType_sTerrainComponent, eSandboxType.kType_cTerrainObject);
        var solid = new VoxelMemory(solidBytes);
        var water = new VoxelMemory(waterBytes);
        _blocks.Add(solid);
        _blocks.Add(water);
        StandIn.SetValue(component, "sTerrainComponent::getSize", size);
        StandIn.SetValue(component, "sTerrainComponent::getHeight", height);
        StandIn.SetValue(component, "sTerrainComponent::getDepth", depth);
        StandIn.SetValue(component, "sTerrainComponent::isEmptyPlaceholder", placeholder);
        StandIn.SetValue(component, "sTerrainComponent::getMemoryDataBase", solid.address);
        StandIn.SetValue(component, "sTerrainComponent::getMemoryDataSize", solidDataSize);
        StandIn.SetValue(component, "sTerrainComponent::getWaterMemoryDataBase", water.address);
        StandIn.SetValue(component, "sTerrainComponent::getWaterMemoryDataSize", waterDataSize);
        StandInWorld.ClearNotifications();
        return (StandInWorld.Scene(scene), solid, water);
    }

    /// <summary>The terrain component calls the engine logged, in order.</summary>
    public static string[] Calls() => StandInWorld.Notifications().Where(n => n.StartsWith("sTerrainComponent::", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        foreach (var block in _blocks)
            block.Dispose();
    }
}
