/*
 * Checks that picks take world positions and world distances, search in volume space and answer in
 * both. Each test builds a small volume through VolumeScene, usually moved and scaled, so that
 * mixing up the two spaces gives a wrong number. A world position maps to the volume by
 * subtracting the volume's position and dividing by its scale. Surface and point picks run on
 * terrain ground, and the solid and empty voxel picks on coloured cubes.
 */
using System.Numerics;
using Client.Tests.Terrain.Voxel;
using Engine;
using Tessarel;

namespace Client.Tests.Terrain.Editing;

/// <summary>Picks by world rays against volumes that are moved and scaled in the world.</summary>
public sealed class PickingTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each case, so no volume carries
    /// over to the next one.
    /// </summary>
    private readonly VolumeScene _scene = new();

    public void Dispose() => _scene.Dispose();

    // The ground is solid up to y = 0, so its surface lies at y = 0.5 in the volume: y = 1 in the world at scale 2.
    // The ray starts at world y = 10 (volume y = 5); the world distance to the surface is 9.
    [Theory]
    [InlineData(9.5f, true)]
    [InlineData(8.5f, false)]
    public void A_surface_pick_reaches_as_far_as_the_world_distance_and_answers_in_both_spaces(float distance, bool hits)
    {
        // The volume sits at x = 100 with scale 2, so the ray's start (102, 10, 4) is (1, 5, 2)
        // inside it.
        var ground = _scene.Ground(new Region(-8, -8, -8, 8, 8, 8), 0, new Vector3(100, 0, 0), 2);

        var hit = Picking.PickSurface(ground, new Ray(new Vector3(102, 10, 4), -Vector3.UnitY), distance, out var result);

        Assert.Equal(hits, hit);
        if (!hits)
            return;
        AssertNear(new Vector3(1, 0.5f, 2), result.volumeSpacePos, 0.01f);
        // The tolerance is twice the one above because the scale of 2 doubles a volume-space error
        // in the world.
        AssertNear(new Vector3(102, 1, 4), result.worldSpacePos, 0.02f);
    }

    [Theory]
    [InlineData(10000f, false)]
    [InlineData(10001f, true)]
    public void Only_distances_above_10000_warn_and_the_pick_still_runs(float distance, bool warns)
    {
        var ground = _scene.Ground(new Region(-8, -8, -8, 8, 8, 8), 0);
        using var log = new LogCapture();

        // The limit itself is still quiet: 10000 gives no warning and 10001 gives one, and both
        // must hit the ground.
        Assert.True(Picking.PickSurface(ground, new Vector3(0, 5, 0), -Vector3.UnitY, distance, out _));

        var warning = $"Provided picking distance of {distance}is very large and may cause performance problems";
        Assert.Equal(warns ? [warning] : [], log.lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
    }

    [Fact]
    public void A_volume_without_a_native_volume_is_never_hit_and_leaves_a_zero_result()
    {
        var ground = _scene.Ground(new Region(-8, -8, -8, 8, 8, 8), 0, new Vector3(5, 5, 5));
        // Closes only the native volume; the scene object and its data object stay, so the picks
        // below still receive a volume.
        ground.data!.ShutdownTessarelVolume();

        // With a native volume both picks would hit: the surface would be at world y = 5.5, 4.5
        // below the ray's start and well within 20, and the point (5, 5, 5) is the solid voxel at
        // the volume's origin.
        Assert.False(Picking.PickSurface(ground, new Ray(new Vector3(5, 10, 5), -Vector3.UnitY), 20, out var surface));
        Assert.False(Picking.PickVoxel(ground, new Vector3(5, 5, 5), out var voxel));
        Assert.Equal(default, surface);
        Assert.Equal(default, voxel);
    }

    [Theory]
    [InlineData(10, 4, true, 1, -1, 2)] // volume (1, -1, 2): under the surface
    [InlineData(10, 8, false, 0, 0, 0)] // volume (1, 1, 2): above it
    public void A_point_pick_gives_the_solid_voxel_under_a_world_position(float x, float y, bool hits, int vx, int vy, int vz)
    {
        // World (10, 4, 4) less the position (8, 6, 0) is (2, -2, 4), and halved it is voxel (1,
        // -1, 2).
        var ground = _scene.Ground(new Region(-8, -8, -8, 8, 8, 8), 0, new Vector3(8, 6, 0), 2);

        Assert.Equal(hits, Picking.PickVoxel(ground, new Vector3(x, y, 4), out var result));

        // Checked on a miss as well, where the position must be zero.
        Assert.Equal(new Vector3i(vx, vy, vz), result.volumeSpacePos);
        if (hits)
            Assert.Equal(new Vector3(10, 4, 4), result.worldSpacePos);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(4f, false)] // reaches world x = 3, volume x = 2: short of the solid voxel at x = 3
    public void Cube_picks_give_the_first_solid_and_last_empty_voxel_in_world_space(float distance, bool hits)
    {
        // The second solid voxel at x = 5 lies behind the first on the same ray, so an answer of 3
        // shows that the nearest one wins.
        var cubes = _scene.Cubes(new Region(0, 0, 0, 7, 7, 7), new Vector3(-1, 0, 0), 2, new Vector3i(3, 1, 1), new Vector3i(5, 1, 1));
        var ray = new Ray(new Vector3(-1, 2, 2), Vector3.UnitX); // volume (0, 1, 1) along +x

        Assert.Equal(hits, Picking.PickFirstSolidVoxel(cubes, ray, distance, out var solid));
        // The last empty voxel counts only in front of a solid one: a ray that ends in empty space
        // gives no hit here either.
        Assert.Equal(hits, Picking.PickLastEmptyVoxel(cubes, ray, distance, out var empty));

        if (!hits)
            return;
        // Back in the world, voxel x = 3 is 3 × 2 - 1 = 5, and the empty voxel before it is 2 × 2
        // - 1 = 3.
        Assert.Equal((new Vector3i(3, 1, 1), new Vector3(5, 2, 2)), (solid.volumeSpacePos, solid.worldSpacePos));
        Assert.Equal((new Vector3i(2, 1, 1), new Vector3(3, 2, 2)), (empty.volumeSpacePos, empty.worldSpacePos));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
