using System.Diagnostics;
using Engine;

namespace Tessarel;

/// <summary>
/// A desktop-editor tool that writes sample voxel databases into <see cref="Paths.voxelDatabases"/>: when it
/// starts it makes the two-dimensional noise terrain and says how long that took. The player build never adds it.
/// </summary>
public sealed class CreateVoxelDatabase : Behaviour
{
    protected override void Start()
    {
        var timer = Stopwatch.StartNew();
        Create2DSimplexNoiseVolumeVDB();
        Log.Info("Created data and VDB in " + (int)timer.Elapsed.TotalSeconds + " seconds");
    }

    /// <summary>Rolling ground 32 voxels deep: each column is solid up to the height the noise gives it.</summary>
    public static string Create2DSimplexNoiseVolumeVDB() => Save("/2d-simplex-noise-", new Region(0, 0, 0, 255, 31, 255), Fill2DSimplexNoise);

    /// <summary>Caves and overhangs: each voxel's density follows the noise, steeply.</summary>
    public static string Create3DSimplexNoiseVolumeVDB() => Save("/3d-simplex-noise-", new Region(0, 0, 0, 255, 255, 255), Fill3DSimplexNoise);

    public static string CreatePlanetVDB() =>
        Save("/planet-", new Region(-60, -60, -60, 60, 60, 60), data => TerrainVolumeGenerator.GeneratePlanet(data, 60, 59, 50, 25));

    internal static void Fill2DSimplexNoise(TerrainVolumeData data)
    {
        var region = data.enclosingRegion;
        for (var z = region.lowerCorner.z; z <= region.upperCorner.z; z++)
            for (var x = region.lowerCorner.x; x <= region.upperCorner.x; x++)
            {
                var height = (SimplexNoise.Noise(x / 32f, z / 32f) + 1) * 16;
                for (var y = region.lowerCorner.y; y <= region.upperCorner.y; y++)
                    data.SetVoxel(x, y, z, Ground(height > y ? (byte)255 : (byte)0));
            }
    }

    internal static void Fill3DSimplexNoise(TerrainVolumeData data)
    {
        var region = data.enclosingRegion;
        for (var z = region.lowerCorner.z; z <= region.upperCorner.z; z++)
            for (var y = region.lowerCorner.y; y <= region.upperCorner.y; y++)
                for (var x = region.lowerCorner.x; x <= region.upperCorner.x; x++)
                {
                    var density = Math.Clamp(SimplexNoise.Noise(x / 32f, y / 32f, z / 32f) * 5, -0.5f, 0.5f) + 0.5f;
                    data.SetVoxel(x, y, z, Ground((byte)(density * 255)));
                }
    }

    /// <summary>Material 0 at the density given, the other seven empty.</summary>
    private static MaterialSet Ground(byte density)
    {
        var voxel = new MaterialSet();
        voxel.weights[0] = density;
        return voxel;
    }

    /// <summary>Fills a new database under a random name, commits it to disk, and closes it again.</summary>
    private static string Save(string prefix, Region region, Action<TerrainVolumeData> fill)
    {
        Directory.CreateDirectory(Paths.voxelDatabases);
        var path = Paths.voxelDatabases + prefix + Random.Shared.Next() + ".vdb";
        var data = VolumeData.CreateEmptyVolumeData<TerrainVolumeData>(region, path);
        try
        {
            if (data.volumeHandle is null)
                throw new InvalidOperationException($"The voxel database '{path}' could not be made.");
            fill(data);
            data.CommitChanges();
        }
        finally
        {
            data.Destroy();
        }
        Log.Info("Voxel database has been saved to '" + path + "'");
        return path;
    }
}
