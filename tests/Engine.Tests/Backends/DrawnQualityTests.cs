using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>
/// The render-pipeline profile the quality settings hold changes what the next frame draws: the sun's shadow map
/// and its size, and whether the post-processing stack runs its costly passes.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnQualityTests(WindowFixture window)
{
    // The stack below at full cost: ambient obscurance, the glow's 5 halvings in 4 passes (the first quarters the
    // picture) and 3 steps back up, the combining pass.
    private const int AllPostPasses = 1 + 4 + 3 + 1;

    public static TheoryData<RenderProfile, int, int> Profiles => new()
    {
        { RenderProfile.Low, 0, 1 },
        { RenderProfile.Medium, 1024, AllPostPasses },
        { RenderProfile.High, 2048, AllPostPasses },
    };

    [DrawnTheory]
    [MemberData(nameof(Profiles))]
    public void A_profile_set_between_frames_sets_the_next_frames_shadow_map_and_post_passes(RenderProfile profile, int shadowMapSize, int postPasses)
    {
        using var scene = new DrawnScene(window);
        scene.AddShadowedBox();
        scene.camera.transform.position = new Vector3(0, 6, -6);
        scene.camera.transform.LookAt(Vector3.Zero, Vector3.UnitY);
        CostlyStack(scene);
        scene.Draw();
        Assert.Equal((2048, AllPostPasses), Counted(scene));

        QualitySettings.renderProfile = profile;
        var picture = scene.Draw();

        Assert.Equal((shadowMapSize, postPasses), Counted(scene));
        var test = $"{nameof(A_profile_set_between_frames_sets_the_next_frames_shadow_map_and_post_passes)}_{profile}";
        var inShadow = scene.camera.WorldToScreenPoint(new Vector3(1.8f, 0, 0));
        var ground = Picture.Brightness(picture.At((int)inShadow.X, (int)inShadow.Y));
        picture.Check(shadowMapSize > 0 ? ground < 40 : ground > 120, test,
            $"the ground behind the box should be {(shadowMapSize > 0 ? "in shadow" : "lit, with no shadow pass")}, is {ground}");
    }

    private static (int shadowMapSize, int postPasses) Counted(DrawnScene scene)
    {
        var counts = scene.backend.renderer.lastFrameCounts;
        return (counts.shadowMapSize, counts.postPasses);
    }

    /// <summary>Obscurance and a glow over a threshold nothing here reaches, so they cost their passes and change no pixel the test reads.</summary>
    private static void CostlyStack(DrawnScene scene)
    {
        var profile = DrawnPostProcessingTests.Stack(scene);
        var occlusion = profile.AddSettings<AmbientOcclusion>();
        occlusion.enabled.Override(true);
        occlusion.intensity.Override(1f);
        var bloom = profile.AddSettings<Bloom>();
        bloom.enabled.Override(true);
        bloom.intensity.Override(1f);
        bloom.threshold.Override(50f);
        bloom.diffusion.Override(7f);
    }
}
