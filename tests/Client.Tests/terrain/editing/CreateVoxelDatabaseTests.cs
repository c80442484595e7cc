/*
 * Runs the sample-database tool and reads back what it wrote, then checks the noise that feeds it.
 * The tool writes below the static Paths.streamingAssets, so the constructor points that at a
 * temporary folder and Dispose puts the old value back. Tests that write a file reopen it by path
 * through Opened, which owns the native handle for the length of a callback. The density test
 * fills a volume in memory and the noise test calls only SimplexNoise, so neither needs the
 * folder.
 */
using System.Text.RegularExpressions;
using Client.Tests.Terrain.Voxel;
using Tessarel;
using Tessarel.Impl;

namespace Client.Tests.Terrain.Editing;

/// <summary>The sample-database tool: what it writes, where, and that the library opens it again.</summary>
public sealed class CreateVoxelDatabaseTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// redirect.
    /// </summary>
    private readonly string _streamingAssets = Paths.streamingAssets;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vdb-tool-" + Guid.NewGuid().ToString("N"));

    public CreateVoxelDatabaseTests() => Paths.streamingAssets = _folder;

    public void Dispose()
    {
        // Restored before the delete, so a delete that throws cannot leave the static path
        // redirected for later tests.
        Paths.streamingAssets = _streamingAssets;
        // Not every test writes a file, and deleting a folder that does not exist would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Opens a written database read-only and hands its voxels to <paramref name="check"/>.</summary>
    private static void Opened(string path, Action<uint> check)
    {
        var handle = TessarelDLL.NewTerrainVolumeFromVDB(path, 0, 32);
        try
        {
            check(handle);
        }
        finally
        {
            // Runs even when an assertion inside check throws, so the native volume is released
            // before Dispose deletes the folder.
            TessarelDLL.DeleteVolume(handle);
        }
    }

    private static Region RegionOf(uint handle)
    {
        TessarelDLL.GetEnclosingRegion(handle, out var lx, out var ly, out var lz, out var ux, out var uy, out var uz);
        return new Region(lx, ly, lz, ux, uy, uz);
    }

    [Fact]
    public void Starting_the_tool_writes_the_2d_noise_ground_under_a_random_name_and_logs_the_path_and_time()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var tool = new SceneObject("tool");
        tool.AddComponent<CreateVoxelDatabase>();

        host.RunFrame();
        Engine.Scenes.Objects.DestroyImmediate(tool);

        var saved = Assert.Single(log.lines, l => l.Text.StartsWith("Voxel database has been saved to '", StringComparison.Ordinal)).Text;
        // Cuts off the fixed prefix and the closing quote, which leaves the bare path.
        var path = saved["Voxel database has been saved to '".Length..^1];
        Assert.Matches("^" + Regex.Escape(_folder + "/Tessarel/VoxelDatabases/2d-simplex-noise-") + @"\d+\.vdb$", path);
        Assert.Contains(log.lines, l => Regex.IsMatch(l.Text, @"^Created data and VDB in \d+ seconds$"));
        Opened(path, handle =>
        {
            Assert.Equal("Region(0, 0, 0, 255, 31, 255)", RegionOf(handle).ToString());
            foreach (var (x, z) in new[] { (0, 0), (17, 200), (255, 255), (100, 31) })
            {
                // Noise from -1 to 1 becomes a height from 0 to 32. Noise 0 gives 16, so y = 0 to
                // 15 hold 255 and y = 16 holds 0, because the comparison is strict. Comparing the
                // whole packed value also proves that the other weights are 0.
                var height = (SimplexNoise.Noise(x / 32f, z / 32f) + 1) * 16;
                for (var y = 0; y <= 31; y++)
                    Assert.Equal(height > y ? 255UL : 0UL, TessarelDLL.GetMaterialSetVoxel(handle, x, y, z).weights.data);
            }
        });
    }

    [Fact]
    public void The_planet_database_holds_the_generated_planet()
    {
        var path = CreateVoxelDatabase.CreatePlanetVDB();

        Assert.StartsWith(_folder + "/Tessarel/VoxelDatabases/planet-", path);
        Opened(path, handle =>
        {
            Assert.Equal("Region(-60, -60, -60, 60, 60, 60)", RegionOf(handle).ToString());
            Assert.Equal(255, TessarelDLL.GetMaterialSetVoxel(handle, 0, 0, 0).weights[3]);
            // At distance 59 the density is (60 - 59) × 50 + 127 = 177, below the byte limit that
            // the centre reaches.
            Assert.Equal(177, TessarelDLL.GetMaterialSetVoxel(handle, 0, -59, 0).weights[0]);
        });
    }

    [Fact]
    public void The_3d_noise_density_follows_the_noise_five_times_steeper_clamped_to_a_byte()
    {
        var data = VolumeData.CreateEmptyVolumeData<TerrainVolumeData>(new Region(0, 0, 0, 15, 15, 15), ":memory:");
        try
        {
            CreateVoxelDatabase.Fill3DSimplexNoise(data);

            var densities = new HashSet<int>();
            for (var i = 0; i < 16; i++)
            {
                // 7 and 11 share no factor with 16, so sixteen samples take every coordinate value
                // on each axis without walking the diagonal.
                var (x, y, z) = (i, (i * 7) % 16, (i * 11) % 16);
                // Noise 0.05 becomes 0.25, then 0.75, then 191 once 191.25 is truncated. Noise
                // beyond ±0.1 saturates at 0 or 255.
                var expected = (int)((Math.Clamp(SimplexNoise.Noise(x / 32f, y / 32f, z / 32f) * 5, -0.5f, 0.5f) + 0.5f) * 255);
                Assert.Equal((ulong)expected, data.GetVoxel(x, y, z).weights.data);
                densities.Add(expected);
            }
            // Saturated samples alone would give just 0 and 255, so a third value shows that the
            // slope between them was sampled too.
            Assert.True(densities.Count > 2, "The noise made no variety.");
        }
        finally
        {
            data.Destroy();
        }
    }

    [Fact]
    public void Noise_is_smooth_and_spans_minus_one_to_one()
    {
        var values2 = new List<float>();
        var values3 = new List<float>();
        for (var i = 0; i < 2000; i++)
        {
            var (x, y, z) = (i * 0.137f - 90, i * 0.071f + 3, i * 0.053f - 40);
            values2.Add(SimplexNoise.Noise(x, y));
            values3.Add(SimplexNoise.Noise(x, y, z));
            // A step of 0.001 along one axis may move the value by at most 0.05, which catches
            // jumps between neighbouring points.
            Assert.InRange(MathF.Abs(SimplexNoise.Noise(x, y) - SimplexNoise.Noise(x + 0.001f, y)), 0, 0.05f);
            Assert.InRange(MathF.Abs(SimplexNoise.Noise(x, y, z) - SimplexNoise.Noise(x, y, z + 0.001f)), 0, 0.05f);
        }
        Assert.All(values2.Concat(values3), v => Assert.InRange(v, -1f, 1f));
        Assert.True(values2.Max() - values2.Min() > 1 && values3.Max() - values3.Min() > 1, "The noise barely varies.");
    }
}
