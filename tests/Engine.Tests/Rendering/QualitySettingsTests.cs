/*
 * Pins the values behind three separate settings: the quality level picks a row of budgets, the
 * render profile picks a row of pipeline options, and the maximum shader level switches single
 * effects. The tests set one of them and compare what QualitySettings then reports. The settings
 * are static and outlive a test, so Dispose puts them back after each case.
 */
namespace Engine.Tests.Rendering;

public sealed class QualitySettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates and disposes an instance for each case, so this runs even after a failed
    /// assertion. Without it a low level or profile would leak into whichever test runs next.
    /// </summary>
    public void Dispose() => QualitySettings.Reset();

    [Theory]
    [InlineData(0, 0.25f, 0.5f, 2, 0.25f)]
    [InlineData(1, 0.5f, 0.75f, 1, 0.5f)]
    [InlineData(2, 1f, 1f, 0, 1f)]
    [InlineData(3, 1f, 1f, 0, 1f)] // above the table: its last row
    [InlineData(40, 1f, 1f, 0, 1f)]
    public void Each_quality_level_spends_its_row(int qualityLevel, float particleBudget, float lodBias, int terrainCoarsestLevel, float terrainDetail)
    {
        QualitySettings.qualityLevel = qualityLevel;
        // The level reads back as it was set, even 40. Only the row lookup is held to the end of
        // the table.
        Assert.Equal((qualityLevel, new LevelQuality(particleBudget, lodBias, terrainCoarsestLevel, terrainDetail)), (QualitySettings.qualityLevel, QualitySettings.level));
    }

    [Fact]
    public void A_negative_quality_level_is_refused_and_the_level_kept()
    {
        QualitySettings.qualityLevel = 1;
        // The setter must throw before it stores anything, so level 1 and its particle budget of
        // 0.5 are still there afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.qualityLevel = -1);
        Assert.Equal((1, 0.5f), (QualitySettings.qualityLevel, QualitySettings.level.particleBudget));
    }

    [Theory]
    [InlineData(RenderProfile.Low, 0, false, 0.5f)]
    [InlineData(RenderProfile.Medium, 1024, true, 1f)]
    [InlineData(RenderProfile.High, 2048, true, 1f)]
    public void Each_profile_draws_its_row(RenderProfile profile, int shadowMapSize, bool costlyPostPasses, float renderScale)
    {
        QualitySettings.renderProfile = profile;
        Assert.Equal(profile, QualitySettings.renderProfile);
        Assert.Equal(new PipelineQuality(shadowMapSize, costlyPostPasses, renderScale), QualitySettings.pipeline);
        // A shadow map size of 0 is what turns shadows off, as in the Low row.
        Assert.Equal(shadowMapSize > 0, QualitySettings.pipeline.shadows);
    }

    // Each part needs its level exactly: at it the part is drawn, one below it is not.
    [Theory]
    [InlineData(int.MaxValue, true, true)]
    [InlineData(600, true, true)]
    [InlineData(599, false, true)]
    [InlineData(400, false, true)]
    [InlineData(399, false, false)]
    [InlineData(0, false, false)]
    public void The_shader_level_turns_soft_shadows_and_highlights_off_below_their_levels(int maximumShaderLod, bool softShadows, bool highlights)
    {
        QualitySettings.maximumShaderLod = maximumShaderLod;
        Assert.Equal((softShadows, highlights), (QualitySettings.softShadows, QualitySettings.highlights));
    }

    [Theory]
    [InlineData(0, 1, 1)] // a quarter of one particle still holds one
    [InlineData(0, 0, 0)]
    [InlineData(0, 8, 2)]
    [InlineData(1, 7, 4)]
    [InlineData(2, 7, 7)]
    public void The_particle_cap_rounds_the_levels_share_up(int qualityLevel, int maxParticles, int cap)
    {
        QualitySettings.qualityLevel = qualityLevel;
        // The cap is the level's particle budget times the maximum, rounded up: at level 1, 7 ×
        // 0.5 = 3.5 becomes 4. A maximum of 0 stays 0, so rounding never adds a particle to an
        // empty system.
        Assert.Equal(cap, QualitySettings.ParticleCap(maxParticles));
    }

    [Fact]
    public void Reset_returns_to_the_highest_quality()
    {
        QualitySettings.qualityLevel = 0;
        QualitySettings.renderProfile = RenderProfile.Low;
        // 100 lies below both effect levels, so all three settings are away from their defaults
        // before the reset.
        QualitySettings.maximumShaderLod = 100;

        QualitySettings.Reset();

        Assert.Equal((QualitySettings.StartLevel, RenderProfile.High, int.MaxValue), (QualitySettings.qualityLevel, QualitySettings.renderProfile, QualitySettings.maximumShaderLod));
        Assert.Equal((new LevelQuality(1f, 1f, 0, 1f), new PipelineQuality(2048, true, 1f)), (QualitySettings.level, QualitySettings.pipeline));
    }
}
