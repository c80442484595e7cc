using System.Numerics;
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

/// <summary>
/// A mesh far enough to stand only a few pixels across draws coarser triangles: a grid of cells along each of its
/// axes keeps one vertex a cell, and a cell never spans more than a few pixels where its level is chosen.
/// </summary>
public class ScreenDetailTests
{
    private const float PixelHeight = 720;

    // A 60° camera: one unit at distance d stands 720 · cot(30°) / 2 / d ≈ 623.5 / d pixels tall.
    private static readonly Matrix4x4 s_perspective = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9, 0.1f, 1000);
    private static readonly float s_pixelsAtOne = PixelHeight / 2 / MathF.Tan(MathF.PI / 6);

    public static TheoryData<string, float, int> Sizes() => new()
    {
        // A ball of diameter 1 (bounds of side 1/√3), at the distance where it stands this many pixels across.
        { "a close-up", 200, 0 },
        { "just over the first coarse level", 48.5f, 0 },
        { "at the first coarse level's edge", 48, 1 },
        { "between the first two coarse levels", 30, 1 },
        { "at the second coarse level's edge", 24, 2 },
        { "just over the third coarse level", 12.5f, 2 },
        { "at the third coarse level's edge", 12, 3 },
        { "just over the coarsest level", 8.5f, 3 },
        { "at the coarsest level's edge", 8, 4 },
        { "a speck", 1, 4 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_level_follows_the_pixels_a_draw_stands_across(string size, float pixels, int level)
    {
        var detail = new ScreenDetail(Vector3.Zero, s_perspective, PixelHeight);
        var bounds = new Bounds(new Vector3(0, 0, s_pixelsAtOne / pixels * 1.0001f), new Vector3(1 / MathF.Sqrt(3)));

        Assert.True(level == detail.LevelOf(in bounds), $"{size}: expected level {level}, got {detail.LevelOf(in bounds)}");
    }

    [Fact]
    public void The_same_draw_is_finer_on_a_taller_view_and_whole_around_the_camera_or_without_a_view()
    {
        var far = new Bounds(new Vector3(0, 0, 50), Vector3.One * 0.3f);

        Assert.Equal(ScreenDetail.Levels - 1, new ScreenDetail(Vector3.Zero, s_perspective, PixelHeight).LevelOf(in far));
        Assert.Equal(0, new ScreenDetail(Vector3.Zero, s_perspective, PixelHeight * 8).LevelOf(in far));
        Assert.Equal(0, new ScreenDetail(new Vector3(0, 0, 50.1f), s_perspective, PixelHeight).LevelOf(in far));
        Assert.Equal(0, new ScreenDetail(Vector3.Zero, s_perspective, 0).LevelOf(in far));
        Assert.Equal(0, new ScreenDetail(Vector3.Zero, s_perspective, PixelHeight).LevelOf(new DrawItem()));
    }

    [Fact]
    public void An_orthographic_view_measures_by_its_size_alone_at_any_distance()
    {
        // 20 units tall on 720 pixels: 36 pixels a unit.
        var orthographic = Matrix4x4.CreateOrthographic(20 * 16f / 9, 20, 0.1f, 1000);
        var detail = new ScreenDetail(Vector3.Zero, orthographic, PixelHeight);

        foreach (var distance in new[] { 0f, 1, 500 })
        {
            Assert.Equal(0, detail.LevelOf(new Bounds(new Vector3(0, 0, distance), Vector3.One * 2)));
            Assert.Equal(ScreenDetail.Levels - 1, detail.LevelOf(new Bounds(new Vector3(0, 0, distance), Vector3.One * 0.1f)));
        }
    }

    [Fact]
    public void The_coarser_level_has_the_fewer_cells_and_the_whole_mesh_no_grid()
    {
        for (var level = 2; level < ScreenDetail.Levels; level++)
            Assert.True(ScreenDetail.CellsAt(level - 1) > ScreenDetail.CellsAt(level), $"level {level} must have fewer cells than level {level - 1}");
        Assert.Throws<ArgumentOutOfRangeException>(() => ScreenDetail.CellsAt(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ScreenDetail.CellsAt(ScreenDetail.Levels));
    }

    /// <summary>
    /// A camera's detail counts the pixels it draws and its quality level's detail bias: a ball that stands 40 pixels
    /// across the full view goes one level coarser at a render scale of one half or a bias of one half, and two at
    /// both; a camera drawing into a texture draws at its full size whatever the render scale.
    /// </summary>
    [Theory]
    [InlineData(RenderProfile.High, 2, false, 1)]
    [InlineData(RenderProfile.Low, 2, false, 2)]
    [InlineData(RenderProfile.High, 0, false, 2)]
    [InlineData(RenderProfile.Low, 0, false, 3)]
    [InlineData(RenderProfile.Low, 2, true, 1)]
    [InlineData(RenderProfile.Low, 0, true, 2)]
    public void A_cameras_detail_counts_the_pixels_it_draws_and_its_levels_bias(RenderProfile profile, int qualityLevel, bool intoTexture, int level)
    {
        using var host = new HeadlessHost(0.125);
        try
        {
            QualitySettings.renderProfile = profile;
            QualitySettings.qualityLevel = qualityLevel;
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            if (intoTexture) camera.targetTexture = new RenderTexture(1280, 720);
            var list = RenderPipeline.BuildFrame().ListFor(camera)!;
            var extents = new Vector3(1 / MathF.Sqrt(3));
            var distance = MathF.Abs(list.projectionMatrix.M22) * list.pixelRect.height * 0.5f / 40 * 1.0001f;

            Assert.Equal(level, new ScreenDetail(list).LevelOf(new Bounds(list.cameraPosition + new Vector3(0, 0, distance), extents)));
        }
        finally
        {
            QualitySettings.Reset();
        }
    }
}
