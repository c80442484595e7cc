using Client.Presentation;
using Client.Tests.Binding;
using Client.Tests.Render;

namespace Client.Tests.Presentation;

/// <summary>The stand-in gallery's camera effects, as the App shows them.</summary>
public sealed unsafe class StandInPostProcessingTests : RenderTest
{
    [Fact]
    public void The_gallery_gives_its_camera_bloom_grading_vignette_grain_and_blur_and_takes_them_away_when_it_unloads()
    {
        WorldManagers();
        var manager = PostProcessingManager.Instance!;
        var load = (delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld");
        var step = (delegate* unmanaged<int, void>)StandIn.Export("binding_test_stepWorld");
        Assert.Equal(0, load(StandInWorldKind.Gallery));
        step(1);
        Headless.RunFrames(1);

        var camera = Assert.Single(Camera.allCameras, c => c.postProcessLayer is not null);
        var profile = manager.GetCameraPostProcessVolume(camera)!.profile;
        // Five effects make four blocks, because blur shares the Bloom block; the record below
        // still has all five bits set, 0b11111 = 31.
        Assert.Equal(["Bloom", "ColorGrading", "Vignette", "Grain"], profile.settings.Select(s => s.GetType().Name));
        Assert.True(profile.TryGetSettings<Bloom>(out var bloom) && bloom.intensity.value > 0 && bloom.completeBlur.overrideState);
        Assert.Equal(0b11111, manager.RecordOf(camera)!.m_record);

        load(StandInWorldKind.None);
        // One step after the unload is enough for the stack to go; no frame runs in between.
        step(1);
        Assert.False(manager.IsCreateCameraPostProcess(camera));
        Assert.Empty(Errors());
    }
}
