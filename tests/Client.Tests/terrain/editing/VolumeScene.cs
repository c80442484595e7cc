using System.Numerics;
using Tessarel;

namespace Client.Tests.Terrain.Editing;

/// <summary>Volumes in memory shown by scene objects of a headless host; all of them go with it.</summary>
internal sealed class VolumeScene : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<SceneObject> _objects = [];

    /// <summary>A terrain volume over the region whose ground (material 0) is solid up to <paramref name="groundHeight"/>.</summary>
    public TerrainVolume Ground(Region region, int groundHeight, Vector3 position = default, float scale = 1)
    {
        var data = VolumeData.CreateEmptyVolumeData<TerrainVolumeData>(region, ":memory:");
        TerrainVolumeGenerator.GenerateFloor(data, groundHeight, 0, groundHeight, 0);
        return Place(TerrainVolume.CreateSceneObject(data, false, false), position, scale).GetComponent<TerrainVolume>()!;
    }

    /// <summary>A coloured-cube volume over the region with the given voxels solid.</summary>
    public ColoredCubesVolume Cubes(Region region, Vector3 position, float scale, params Vector3i[] solid)
    {
        var data = VolumeData.CreateEmptyVolumeData<ColoredCubesVolumeData>(region, ":memory:");
        foreach (var voxel in solid)
            data.SetVoxel(voxel.x, voxel.y, voxel.z, new QuantizedColor(255, 0, 0, 255));
        return Place(ColoredCubesVolume.CreateSceneObject(data, false, false), position, scale).GetComponent<ColoredCubesVolume>()!;
    }

    private SceneObject Place(SceneObject volumeObject, Vector3 position, float scale)
    {
        volumeObject.transform.position = position;
        volumeObject.transform.localScale = new Vector3(scale);
        _objects.Add(volumeObject);
        return volumeObject;
    }

    public void Dispose()
    {
        foreach (var volumeObject in _objects)
            Engine.Scenes.Objects.DestroyImmediate(volumeObject);
        _host.Dispose();
    }
}
