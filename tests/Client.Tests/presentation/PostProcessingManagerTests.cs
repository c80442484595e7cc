/*
 * Checks how PostProcessingManager turns engine effects into settings blocks on a camera's
 * profile, and how the layer and volume come and go with them. Effect builds an engine object
 * whose component holds the values, the tests pass it to create, update or delete calls, and then
 * read the blocks back through the volume. Bloom and Gaussian blur share one Bloom block, so
 * several tests attach and delete them in different orders. A record per camera keeps one bit for
 * each attached effect, and the stack goes when the last one is deleted.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Render;
using Engine;
using Client.Core;
using static vantor.sandbox.binding.eSandboxType;

namespace Client.Tests.Presentation;

/// <summary>Engine post-processing objects mapped onto a camera's layer, volume and profile.</summary>
public sealed class PostProcessingManagerTests : RenderTest
{
    private readonly PostProcessingManager _manager;
    private readonly Camera _camera;

    public PostProcessingManagerTests()
    {
        _manager = Manager<PostProcessingManager>();
        _camera = Node("Camera").AddComponent<Camera>();
    }

    /// <summary>An engine post-processing object of one effect, its values written into its component.</summary>
    private static cObject Effect(eSandboxType objectType, eSandboxType componentType, ePostProcessingType kind, bool active = true,
        Action<nint>? values = null)
    {
        var (engineObject, _) = EngineObject(objectType, "effect");
        var component = StandIn.AddComponent(engineObject, componentType);
        StandIn.SetValue(component, "sPostProcessingComponent::get_processingtype", (int)kind);
        StandIn.SetValue(component, "sPostProcessingComponent::IsActive", (byte)(active ? 1 : 0));
        // Runs after the kind and active flag are written and before the wrapper is made, so the
        // callback sees a component that already has both.
        values?.Invoke(component);
        return cPostProcessing.createInstance(engineObject, false);
    }

    /// <summary>
    /// The three values differ, so a swapped mapping shows: intensity stays intensity, threshold
    /// stays threshold and size arrives as the block's diffusion.
    /// </summary>
    private static cObject Bloom(float intensity = 2f) => Effect(kType_cBloom, kType_sBloomComponent, ePostProcessingType.kBloom, values: c =>
    {
        StandIn.SetValue(c, "sBloomComponent::get_intensity", intensity);
        StandIn.SetValue(c, "sBloomComponent::get_threshold", 0.8f);
        StandIn.SetValue(c, "sBloomComponent::get_size", 5f);
    });

    private static cObject Blur(float intensity = 0.6f) => Effect(kType_cGaussionBlur, kType_sGaussionBlurComponent, ePostProcessingType.kGaussionBlur,
        values: c => StandIn.SetValue(c, "sGaussionBlurComponent::get_intensity", intensity));

    private static cObject Vignette() => Effect(kType_cVignette, kType_sVignetteComponent, ePostProcessingType.kVignette);

    /// <summary>
    /// Looks the volume up on each read, so it needs an effect attached to the camera; after the
    /// last delete the volume is gone and there is no profile to read.
    /// </summary>
    private PostProcessProfile Profile => _manager.GetCameraPostProcessVolume(_camera)!.profile;

    /// <summary>
    /// Names are matched by the switch in the test, where blur has no arm of its own and falls to
    /// the default.
    /// </summary>
    public static TheoryData<string> EffectNames => ["colour grading", "vignette", "grain", "bloom", "blur"];

    /// <summary>Each effect writes the engine's values into the one block it adds, in the block's mode.</summary>
    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Each_effect_writes_its_values_into_its_own_settings_block(string effect)
    {
        var lut = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, Png(2, 2, new Color32(9, 9, 9, 255)))));
        cObject engineObject = effect switch
        {
            "colour grading" => Effect(kType_cColorGrading, kType_sColorGradingComponent, ePostProcessingType.kColorGrading, values: c =>
            {
                StandIn.SetValue(c, "sColorGradingComponent::__return_first_param_get_mixerred", new sVector3(1, 0.5f, 0));
                StandIn.SetValue(c, "sColorGradingComponent::__return_first_param_get_mixergreen", new sVector3(0, 1, 0.25f));
                StandIn.SetValue(c, "sColorGradingComponent::__return_first_param_get_mixerblue", new sVector3(0.1f, 0, 1));
                StandIn.SetValue(c, "sColorGradingComponent::__return_first_param_get_lift", new sColor(0.9f, 1, 1, 0.1f));
                StandIn.SetValue(c, "sColorGradingComponent::__return_first_param_get_gamma", new sColor(1, 0.8f, 1, 0));
                StandIn.SetValue(c, "sColorGradingComponent::__return_first_param_get_gain", new sColor(1, 1, 1.2f, -0.1f));
                StandIn.SetValue(c, "sColorGradingComponent::get_LutTexture", lut);
                StandIn.SetValue(c, "sColorGradingComponent::get_lutcontribution", 0.7f);
                StandIn.SetValue(c, "sColorGradingComponent::get_gradingMethod", (int)eGradingMethod.kLUT);
                StandIn.SetValue(c, "sColorGradingComponent::get_saturation", 20f);
                StandIn.SetValue(c, "sColorGradingComponent::get_contrast", -10f);
            }),
            "vignette" => Effect(kType_cVignette, kType_sVignetteComponent, ePostProcessingType.kVignette, values: c =>
            {
                StandIn.SetValue(c, "sVignetteComponent::__return_first_param_get_color", new sColor(0.2f, 0, 0, 1));
                StandIn.SetValue(c, "sVignetteComponent::get_intensity", 0.45f);
            }),
            "grain" => Effect(kType_cGrain, kType_sGrainComponent, ePostProcessingType.kGrain, active: false, values: c =>
            {
                StandIn.SetValue(c, "sGrainComponent::get_size", 1.5f);
                StandIn.SetValue(c, "sGrainComponent::get_lumcontribution", 0.3f);
                StandIn.SetValue(c, "sGrainComponent::get_intensity", 0.4f);
            }),
            "bloom" => Bloom(),
            _ => Blur(),
        };

        _manager.CreatePostProcessing(engineObject, _camera);

        var block = Assert.Single(Profile.settings);
        Assert.True(block.enabled.overrideState);
        switch (block)
        {
            case ColorGrading g:
                Assert.Equal((true, GradingMode.LowDefinitionRange, true), (g.enabled.value, g.gradingMode.value, g.closeMixColor.value));
                Assert.Equal((new Vector3(1, 0.5f, 0), new Vector3(0, 1, 0.25f), new Vector3(0.1f, 0, 1)), (g.mixerRed.value, g.mixerGreen.value, g.mixerBlue.value));
                // The fourth component is carried over unchanged too, including gain's negative
                // -0.1.
                Assert.Equal((new Color(0.9f, 1, 1, 0.1f), new Color(1, 0.8f, 1, 0), new Color(1, 1, 1.2f, -0.1f)), (g.lift.value, g.gamma.value, g.gain.value));
                Assert.Equal((0.7f, 20f, -10f), (g.lutContribution.value, g.saturation.value, g.contrast.value));
                // The component holds an integer handle, and the block must hold the very texture
                // the backend finds under it.
                Assert.Same(RenderBackend.Current.textures.Find(lut), g.lookupTexture.value);
                break;
            case Vignette v:
                Assert.Equal((true, VignetteMode.Classic, new Color(0.2f, 0, 0, 1), 0.45f), (v.enabled.value, v.mode.value, v.color.value, v.intensity.value));
                break;
            case Grain n:
                // The engine's inactive flag wins over the block's enabled start.
                Assert.Equal((false, 0.3f, 0.4f, 1.5f), (n.enabled.value, n.luminanceContribution.value, n.intensity.value, n.size.value));
                break;
            // Bloom and blur both produce this block type, so the guard tells them apart by the
            // test name.
            case Engine.PostProcessing.Bloom b when effect == "bloom":
                Assert.Equal((true, true, 2f, 0.8f, 5f), (b.enabled.value, b.fastMode.value, b.intensity.value, b.threshold.value, b.diffusion.value));
                Assert.False(b.completeBlur.overrideState);
                break;
            case Engine.PostProcessing.Bloom b:
                // A lone blur of 0.6 lands in completeBlur, while the block's own intensity
                // becomes 1 and its threshold is not overridden.
                Assert.Equal((true, true, 1f, 0.6f), (b.enabled.value, b.fastMode.value, b.intensity.value, b.completeBlur.value));
                Assert.False(b.threshold.overrideState);
                break;
        }
    }

    [Theory]
    [InlineData(eGradingMethod.kToneMapping, false)]
    [InlineData(eGradingMethod.kLUT, true)]
    public void The_grading_method_switches_close_mix_colour_and_a_missing_lut_keeps_the_last_one(eGradingMethod method, bool closed)
    {
        var lut = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, Png(2, 2, new Color32(9, 9, 9, 255)))));
        // Effect invokes the callback before it returns, so the handle captured here is set by the
        // time the update below needs it.
        var component = 0;
        var grading = Effect(kType_cColorGrading, kType_sColorGradingComponent, ePostProcessingType.kColorGrading, values: c =>
        {
            StandIn.SetValue(c, "sColorGradingComponent::get_gradingMethod", (int)method);
            StandIn.SetValue(c, "sColorGradingComponent::get_LutTexture", lut);
            component = (int)c;
        });
        _manager.CreatePostProcessing(grading, _camera);
        // No texture was created under 999_999 here, so the lookup on update finds none; the
        // assert at the end expects the first texture to remain.
        StandIn.SetValue((nint)component, "sColorGradingComponent::get_LutTexture", 999_999);
        _manager.UpdatePostProcessing(grading);

        Profile.TryGetSettings<ColorGrading>(out var block);
        // Close mixing follows the method alone: true for kLUT, false for kToneMapping, with the
        // same LUT handle in both cases.
        Assert.Equal(closed, block!.closeMixColor.value);
        Assert.Same(RenderBackend.Current.textures.Find(lut), block.lookupTexture.value);
    }

    [Fact]
    public void A_blur_on_a_bloom_keeps_the_blooms_intensity_and_a_new_block_gets_intensity_one()
    {
        _manager.CreatePostProcessing(Bloom(intensity: 2f), _camera);
        // The second create finds the block bloom already made and only adds the blur to it,
        // leaving bloom's intensity of 2.
        _manager.CreatePostProcessing(Blur(), _camera);
        Profile.TryGetSettings<Engine.PostProcessing.Bloom>(out var shared);

        // A second camera has its own volume and profile, so its blur starts a new block rather
        // than joining the first camera's.
        var other = Node("Other camera").AddComponent<Camera>();
        _manager.CreatePostProcessing(Blur(), other);
        _manager.GetCameraPostProcessVolume(other)!.profile.TryGetSettings<Engine.PostProcessing.Bloom>(out var alone);

        Assert.Equal((2f, 0.6f), (shared!.intensity.value, shared.completeBlur.value));
        Assert.Equal((1f, 0.6f), (alone!.intensity.value, alone.completeBlur.value));
    }

    [Fact]
    public void Deleting_a_blur_from_a_bloom_keeps_the_bloom_without_blur_and_deleting_a_lone_blur_removes_the_block()
    {
        var (bloom, blur) = (Bloom(), Blur());
        _manager.CreatePostProcessing(bloom, _camera);
        _manager.CreatePostProcessing(blur, _camera);
        // Bloom is still attached, so the block stays: completeBlur goes back to 0 and its
        // override is dropped, while intensity keeps bloom's 2.
        _manager.DeletePostProcessing(blur);
        Profile.TryGetSettings<Engine.PostProcessing.Bloom>(out var kept);
        Assert.Equal((2f, 0f, false), (kept!.intensity.value, kept.completeBlur.value, kept.completeBlur.overrideState));

        var other = Node("Other camera").AddComponent<Camera>();
        var (vignette, lone) = (Vignette(), Blur());
        // The vignette keeps the second camera's volume alive after the blur is gone; without it
        // the last delete would remove the volume whose profile is read below.
        _manager.CreatePostProcessing(vignette, other);
        _manager.CreatePostProcessing(lone, other);
        _manager.DeletePostProcessing(lone);
        Assert.False(_manager.GetCameraPostProcessVolume(other)!.profile.HasSettings<Engine.PostProcessing.Bloom>());
    }

    [Fact]
    public void Deleting_a_bloom_keeps_the_block_only_while_a_blur_is_attached()
    {
        var (bloom, blur, vignette) = (Bloom(), Blur(), Vignette());
        // Attached first and never deleted, so the profile can still be read after bloom and blur
        // are both gone.
        _manager.CreatePostProcessing(vignette, _camera);
        _manager.CreatePostProcessing(bloom, _camera);
        _manager.CreatePostProcessing(blur, _camera);

        _manager.DeletePostProcessing(bloom);
        Profile.TryGetSettings<Engine.PostProcessing.Bloom>(out var blurOnly);
        // The block falls back to what a lone blur has: intensity goes from 2 to 1, the threshold
        // override is dropped and completeBlur stays 0.6.
        Assert.Equal((1f, 0.6f, false), (blurOnly!.intensity.value, blurOnly.completeBlur.value, blurOnly.threshold.overrideState));
        _manager.DeletePostProcessing(blur);
        Assert.False(Profile.HasSettings<Engine.PostProcessing.Bloom>());

        // With no blur attached, deleting the bloom removes the block at once, and the vignette's
        // block is left in place.
        var again = Bloom();
        _manager.CreatePostProcessing(again, _camera);
        _manager.DeletePostProcessing(again);
        Assert.False(Profile.HasSettings<Engine.PostProcessing.Bloom>());
        Assert.True(Profile.HasSettings<Engine.PostProcessing.Vignette>());
    }

    [Fact]
    public void The_first_effect_makes_the_layer_and_volume_the_last_removes_them_and_the_next_makes_them_again()
    {
        // The camera sits away from the origin so the position check below can tell the two ways
        // of parenting apart: keeping the local placement would put the volume at (3, 0, 0).
        _camera.transform.position = new Vector3(3, 0, 0);
        // Gives the camera a child before the volume exists, so the volume is not its first child.
        new SceneObject("Earlier child").transform.SetParent(_camera.transform);
        var vignette = Vignette();
        _manager.CreatePostProcessing(vignette, _camera);
        // The same effect is attached twice, yet one delete below is enough to clear the record
        // and remove the stack.
        _manager.CreatePostProcessing(vignette, _camera);

        var layer = _camera.GetComponent<PostProcessLayer>()!;
        var volume = _manager.GetCameraPostProcessVolume(_camera)!;
        // volumeLayer is a bit mask, so 1 << 9 selects layer number 9 alone; the volume's own
        // layer is checked by name further down.
        Assert.Equal((1 << 9, PostAntialiasing.FastApproximate, true, true), (layer.volumeLayer, layer.antialiasingMode, layer.fxaaFastMode, layer.fxaaKeepAlpha));
        Assert.Same(_camera.transform, layer.volumeTrigger);
        Assert.Equal(("PostProcessingVolume", "PostProcessing", true), (volume.name, Layers.LayerToName(volume.sceneObject.layer), volume.isGlobal));
        Assert.Same(_camera.transform, volume.transform.parent);
        // Made at the origin and parented keeping its world placement.
        Assert.Equal(Vector3.Zero, volume.transform.position);
        // Vignette is bit 3, giving 8; the second create sets the same bit again and leaves the
        // value as it was.
        Assert.Equal(1 << 3, _manager.RecordOf(_camera)!.m_record);

        _manager.DeletePostProcessing(vignette);
        Assert.False(_manager.IsCreateCameraPostProcess(_camera));
        Assert.Null(_manager.RecordOf(_camera));
        Assert.False(Engine.Scenes.Objects.IsAlive(volume));

        _manager.CreatePostProcessing(Vignette(), _camera);
        Assert.True(_manager.IsCreateCameraPostProcess(_camera));
        Assert.True(Engine.Scenes.Objects.IsAlive(_manager.GetCameraPostProcessVolume(_camera)));
    }

    [Theory]
    [InlineData(ePostProcessingType.kNonePostProcessing)]
    [InlineData(ePostProcessingType.kAO)]
    [InlineData(ePostProcessingType.kAntiAliasing)]
    [InlineData(ePostProcessingType.kChromaticAberration)]
    [InlineData(ePostProcessingType.kLensFlare)]
    public void An_unmapped_type_fails_before_the_camera_gets_a_stack(ePostProcessingType type)
    {
        // The object and component types stay the same in all five cases; only the stored kind
        // changes.
        var effect = Effect(kType_cAmbientOcclusion, kType_sAmbientOcclusionComponent, type);

        var error = Assert.Throws<InvalidOperationException>(() => _manager.CreatePostProcessing(effect, _camera));

        Assert.Equal("No PPType Register!", error.Message);
        Assert.False(_manager.IsCreateCameraPostProcess(_camera));
        // The effect was never attached, and both calls must then return without throwing, as an
        // exception here would fail the test.
        _manager.DeletePostProcessing(effect);
        _manager.UpdatePostProcessing(effect);
    }

    [Fact]
    public void A_disabled_camera_gets_its_stack_switched_off_and_enabling_it_switches_the_stack_back_on()
    {
        // Disabled before the first effect, so the stack is made in the off state: the volume
        // exists, but its object is inactive.
        _camera.enabled = false;
        _manager.CreatePostProcessing(Vignette(), _camera);
        var volume = _manager.GetCameraPostProcessVolume(_camera)!;
        Assert.Equal((false, false), (_manager.IsEnableCameraPostProcess(_camera), volume.sceneObject.activeSelf));

        _camera.enabled = true;
        // The test reports the change to the manager itself; the same volume object is then
        // reactivated rather than replaced.
        _manager.OnCameraSwitch(_camera);
        Assert.Equal((true, true), (_manager.IsEnableCameraPostProcess(_camera), volume.sceneObject.activeSelf));
        Assert.Same(_camera.GetComponent<PostProcessLayer>(), _camera.postProcessLayer);

        _camera.enabled = false;
        _manager.OnCameraSwitch(_camera);
        Assert.Equal((false, false), (_manager.IsEnableCameraPostProcess(_camera), volume.sceneObject.activeSelf));
    }

    [Fact]
    public void The_record_sets_tests_and_clears_one_bit_per_effect()
    {
        var record = new PostProcessingManager.PPRecord();
        record.CreateRecord(PostProcessingManager.PPRecord.PPType.Bloom);
        record.CreateRecord(PostProcessingManager.PPRecord.PPType.Grain);
        // Bits 1 and 4 are set, 2 + 16 = 18, and deleting one must leave the other, so the record
        // is empty only after both deletes.
        Assert.Equal((0b10010, true, false), (record.m_record, record.HasRecord(PostProcessingManager.PPRecord.PPType.Grain), record.IsEmpty()));
        record.DeleteRecord(PostProcessingManager.PPRecord.PPType.Bloom);
        record.DeleteRecord(PostProcessingManager.PPRecord.PPType.Grain);
        Assert.True(record.IsEmpty());
    }

    [Theory]
    [InlineData(ePostProcessingType.kColorGrading, PostProcessingManager.PPRecord.PPType.ColorGrading)]
    [InlineData(ePostProcessingType.kVignette, PostProcessingManager.PPRecord.PPType.Vignette)]
    [InlineData(ePostProcessingType.kGaussionBlur, PostProcessingManager.PPRecord.PPType.GaussianBlur)]
    [InlineData(ePostProcessingType.kGrain, PostProcessingManager.PPRecord.PPType.Grain)]
    [InlineData(ePostProcessingType.kBloom, PostProcessingManager.PPRecord.PPType.Bloom)]
    public void The_engine_types_map_to_their_record_bits(ePostProcessingType type, PostProcessingManager.PPRecord.PPType bit) =>
        Assert.Equal(bit, PostProcessingManager.PPTypeTransfer(type));
}
