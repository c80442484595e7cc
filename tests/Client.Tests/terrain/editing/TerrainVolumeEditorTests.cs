/*
 * Applies terrain brushes and the planet generator to small in-memory volumes and judges them by
 * the voxels left behind. The brushes sit in a table keyed by name, and the tests look them up
 * there, so the reach test covers each entry by itself. Voxels reads a whole volume into a
 * dictionary, and comparing the readings from before and after an edit gives the changed
 * positions. The planet test needs no scene object, so it makes and destroys its own data.
 */
using Tessarel;

namespace Client.Tests.Terrain.Editing;

/// <summary>The brushes and generators on terrain volumes, watched through their voxels.</summary>
public sealed class TerrainVolumeEditorTests : IDisposable
{
    private const float Inner = 1;
    /// <summary>
    /// Both the outer radius given to the brushes and the limit the reach test checks, so the two
    /// cannot drift apart.
    /// </summary>
    private const float Outer = 3;

    private readonly VolumeScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Each entry edits around the origin, because the reach test measures from there. The
    /// materials given to add, paint and bulldoze must match the numbers in the material test's
    /// cases.
    /// </summary>
    private static readonly Dictionary<string, Action<Volume>> s_brushes = new()
    {
        ["sculpt"] = v => TerrainVolumeEditor.SculptTerrainVolume(v, 0, 0, 0, Inner, Outer, 1, eBrushShape.kSphere),
        ["add"] = v => TerrainVolumeEditor.AddOrSubtractTerrainVolume(v, 0, 0, 0, Inner, Outer, 1, eBrushShape.kSphere, 2),
        ["subtract"] = v => TerrainVolumeEditor.AddOrSubtractTerrainVolume(v, 0, 0, 0, Inner, Outer, -1, eBrushShape.kCube, 2),
        ["grow"] = v => TerrainVolumeEditor.GrowOrErodeTerrainVolume(v, 0, 0, 0, Inner, Outer, 1, eBrushShape.kCylinder, 2),
        ["blur"] = v => TerrainVolumeEditor.BlurTerrainVolume(v, 0, 0, 0, Inner, Outer, 1),
        ["blur region"] = v => TerrainVolumeEditor.BlurTerrainVolume(v, new Region(-3, -3, -3, 3, 3, 3)),
        ["paint"] = v => TerrainVolumeEditor.PaintTerrainVolume(v, 0, 0, 0, Inner, Outer, 1, eBrushShape.kSphere, 3),
        ["bulldoze"] = v => TerrainVolumeEditor.BulldozeTerrainVolume(v, 0, 0.5f, 0, Inner, Outer, 1, eBrushShape.kCube, 3),
    };

    /// <summary>
    /// Passing names instead of delegates gives each test case a readable label, and a brush added
    /// to the table is tested without further changes.
    /// </summary>
    public static TheoryData<string> Brushes => [.. s_brushes.Keys];

    [Theory]
    [MemberData(nameof(Brushes))]
    public void A_brush_on_the_ground_changes_voxels_within_its_reach_and_none_beyond(string brush)
    {
        var ground = _scene.Ground(new Region(-8, -8, -8, 8, 8, 8), 0);
        var before = Voxels(ground.data!);

        s_brushes[brush](ground);

        // Compares the packed weights, so a change in any one material counts, including a repaint
        // that keeps the voxel solid.
        var changed = Voxels(ground.data!).Where(v => v.Value.weights.data != before[v.Key].weights.data).Select(v => v.Key).ToList();
        // Without this, a brush that did nothing would pass the reach check on an empty list.
        Assert.NotEmpty(changed);
        // Takes the largest coordinate, so the limit is a cube: (3, 3, 3) is allowed although it
        // lies about 5.2 from the centre.
        Assert.All(changed, v => Assert.True(Math.Max(Math.Abs(v.x), Math.Max(Math.Abs(v.y), Math.Abs(v.z))) <= Outer, $"{v} changed"));
    }

    [Theory]
    [InlineData("add", 0, 1, 0, 2u)]
    [InlineData("paint", 0, 0, 0, 3u)]
    [InlineData("bulldoze", 1, 0, 0, 3u)]
    public void Material_brushes_lay_the_material_they_are_given(string brush, int x, int y, int z, uint material)
    {
        var ground = _scene.Ground(new Region(-8, -8, -8, 8, 8, 8), 0);

        s_brushes[brush](ground);

        Assert.True(ground.data!.GetVoxel(x, y, z).weights[material] > 0);
    }

    [Fact]
    public void Edits_need_a_native_volume_and_the_library_refusing_an_edit_raises_its_error()
    {
        var ground = _scene.Ground(new Region(-8, -8, -8, 8, 8, 8), 0);

        // kNumber is refused by the library itself, so this error needs a live native volume and
        // must come before the shutdown below.
        var badShape = Assert.Throws<TessarelException>(() => TerrainVolumeEditor.SculptTerrainVolume(ground, 0, 0, 0, Inner, Outer, 1, eBrushShape.kNumber));
        Assert.Contains("Error code '", badShape.Message);

        ground.data!.ShutdownTessarelVolume();
        // Here the exception is of another type and carries the volume's name, not a library error
        // code.
        var closed = Assert.Throws<InvalidOperationException>(() => TerrainVolumeEditor.BlurTerrainVolume(ground, new Region(0, 0, 0, 1, 1, 1)));
        Assert.Contains("'Terrain Volume' has no native volume", closed.Message);
    }

    // The planet's radius is 60: density (60 - d) × 50 + 127, clamped to a byte, in the weight of the innermost
    // material radius (59, 50, 25) that d lies within.
    [Theory]
    [InlineData(0, 3, 255)]
    [InlineData(24, 3, 255)]
    [InlineData(25, 2, 255)]
    [InlineData(50, 1, 255)]
    [InlineData(59, 0, 177)]
    [InlineData(60, 0, 127)]
    [InlineData(62, 0, 27)]
    [InlineData(63, 0, 0)]
    public void A_planet_puts_its_density_in_the_weight_of_the_radius_a_voxel_lies_within(int x, uint weight, int density)
    {
        // A thin bar along x that reaches past the radius of 60. On its axis the distance from the
        // centre is simply x.
        var data = VolumeData.CreateEmptyVolumeData<TerrainVolumeData>(new Region(-1, -1, -1, 64, 1, 1), ":memory:");
        try
        {
            TerrainVolumeGenerator.GeneratePlanet(data, 60, 59, 50, 25);

            var voxel = data.GetVoxel(x, 0, 0);
            Assert.Equal(density, voxel.weights[weight]);
            // Each weight takes one byte of the packed value: 255 in weight 1 is 255 << 8 = 65280,
            // so any other weight above 0 would break the equality.
            Assert.Equal((ulong)density << (int)(weight * 8), voxel.weights.data); // the other seven are 0
        }
        finally
        {
            data.Destroy();
        }
    }

    /// <summary>
    /// Reads each voxel of the enclosing region, both corners included: -8 to 8 on three axes gives
    /// 17 × 17 × 17 = 4913 entries. Keys are positions, so two readings of the same volume can be
    /// matched voxel by voxel.
    /// </summary>
    private static Dictionary<Vector3i, MaterialSet> Voxels(TerrainVolumeData data)
    {
        var region = data.enclosingRegion;
        var voxels = new Dictionary<Vector3i, MaterialSet>();
        for (var z = region.lowerCorner.z; z <= region.upperCorner.z; z++)
            for (var y = region.lowerCorner.y; y <= region.upperCorner.y; y++)
                for (var x = region.lowerCorner.x; x <= region.upperCorner.x; x++)
                    voxels[new Vector3i(x, y, z)] = data.GetVoxel(x, y, z);
        return voxels;
    }
}
