using Tessarel.Impl;

namespace Tessarel;

/// <summary>Fills volumes with generated content: floor layers, a water level, a planet.</summary>
public static class TerrainVolumeGenerator
{
    /// <summary>Two floor layers: the lower material up to its height, the upper material above it up to its own.</summary>
    public static void GenerateFloor(TerrainVolumeData data, int lowerLayerHeight, uint lowerLayerMaterial, int upperLayerHeight, uint upperLayerMaterial) =>
        TessarelDLL.GenerateFloor(RequiredHandle(data), lowerLayerHeight, lowerLayerMaterial, upperLayerHeight, upperLayerMaterial);

    /// <summary>Water up to the height.</summary>
    public static void GenerateFloor(TerrainWaterVolumeData data, int lowerLayoutHeight) =>
        TessarelDLL.GenerateFloor(RequiredHandle(data), lowerLayoutHeight);

    /// <summary>
    /// A ball of density falling off over the planet's radius: a voxel's density goes into the weight of the
    /// innermost material radius it lies within (weight 0 outside all three).
    /// </summary>
    public static void GeneratePlanet(TerrainVolumeData data, float planetRadius, float mat1Radius, float mat2Radius, float mat3Radius)
    {
        RequiredHandle(data);
        var region = data.enclosingRegion;
        for (var z = region.lowerCorner.z; z <= region.upperCorner.z; z++)
            for (var y = region.lowerCorner.y; y <= region.upperCorner.y; y++)
                for (var x = region.lowerCorner.x; x <= region.upperCorner.x; x++)
                    data.SetVoxel(x, y, z, PlanetVoxel(MathF.Sqrt((float)x * x + (float)y * y + (float)z * z), planetRadius, mat1Radius, mat2Radius, mat3Radius));
    }

    private static MaterialSet PlanetVoxel(float distance, float planetRadius, float mat1Radius, float mat2Radius, float mat3Radius)
    {
        var voxel = new MaterialSet();
        var weight = (uint)(distance < mat3Radius ? 3 : distance < mat2Radius ? 2 : distance < mat1Radius ? 1 : 0);
        voxel.weights[weight] = (byte)Math.Clamp((planetRadius - distance) * 50 + 127, 0, 255);
        return voxel;
    }

    private static uint RequiredHandle(VolumeData data) =>
        data.volumeHandle ?? throw new InvalidOperationException("The volume data has no native volume to generate into.");
}
