/*
 * Builds small scenes of volumes and checks what a camera's PostProcessLayer makes of them when
 * Resolve is called. The helpers make a camera with a layer, a volume and a bloom block, and each
 * test then changes one thing, resolves again and reads the blended settings or the list of custom
 * effects. Resolve's result and layer.state carry over from one call to the next, so several tests
 * depend on the order of their steps: they check that a value or renderer from an earlier resolve
 * does not linger.
 */
using Engine.Tests.Rendering;

namespace Engine.Tests.PostProcessing;

/// <summary>A camera's stack resolving its volumes: layers, priorities, weights and overrides, and the custom effects' renderers.</summary>
public sealed class PostProcessStackTests : RenderTest
{
    /// <summary>
    /// Both helpers default to this layer: volumes are placed on it, and the camera's mask is the
    /// single bit 1 &lt;&lt; 9.
    /// </summary>
    private const int VolumeLayer = 9;

    /// <summary>
    /// The camera and the post-process layer end up on the same object, so a test can reach the
    /// camera again through the layer's GetComponent.
    /// </summary>
    private static PostProcessLayer Layer(int mask = 1 << VolumeLayer)
    {
        var layer = new SceneObject("Camera").AddComponent<Camera>().sceneObject.AddComponent<PostProcessLayer>();
        layer.volumeLayer = mask;
        return layer;
    }

    /// <summary>
    /// The defaults describe a volume that takes part at full strength, so a test names only the
    /// property it varies.
    /// </summary>
    private static PostProcessVolume Volume(float priority = 0, float weight = 1, int layer = VolumeLayer, bool global = true)
    {
        var volume = new SceneObject("Volume") { layer = layer }.AddComponent<PostProcessVolume>();
        (volume.priority, volume.weight, volume.isGlobal) = (priority, weight, global);
        return volume;
    }

    /// <summary>
    /// The block always overrides enabled, while a null argument leaves that parameter without an
    /// override, so a lower volume's value or the default shows through.
    /// </summary>
    private static Bloom BloomOf(PostProcessVolume volume, float? intensity = null, float? threshold = null)
    {
        var bloom = volume.profile.AddSettings<Bloom>();
        bloom.enabled.Override(true);
        if (intensity is { } i) bloom.intensity.Override(i);
        if (threshold is { } t) bloom.threshold.Override(t);
        return bloom;
    }

    // 4 from priority 5, then the top volume's weight of the way to 8 (a weight is held to 0..1); the threshold
    // only priority 1 set.
    [Theory]
    [InlineData(0.25f, 5f)]
    [InlineData(1f, 8f)]
    [InlineData(3f, 8f)]
    public void Higher_priorities_override_lower_ones_parameter_by_parameter_and_weights_fade_between_them(float topWeight, float intensity)
    {
        var layer = Layer();
        // The volumes are made in the order 5, 1, 9, so creation order cannot pass for priority:
        // applied as created, priority 1 would replace the 4 with 1, and a top weight of 0.25
        // would give 2.75 instead of 5.
        BloomOf(Volume(priority: 5), intensity: 4f);
        BloomOf(Volume(priority: 1), intensity: 1f, threshold: 0.5f);
        BloomOf(Volume(priority: 9, weight: topWeight), intensity: 8f);

        var bloom = layer.Resolve().Get<Bloom>()!;

        // No volume overrides diffusion, so its 7 is the default coming through the blend
        // untouched.
        Assert.Equal((intensity, 0.5f, 7f), (bloom.intensity.value, bloom.threshold.value, bloom.diffusion.value));
        Assert.True(bloom.enabled.value);
    }

    [Fact]
    public void Of_volumes_of_one_priority_the_later_one_wins()
    {
        var layer = Layer();
        BloomOf(Volume(priority: 5), intensity: 4f);
        BloomOf(Volume(priority: 5), intensity: 6f);
        // With equal priorities only creation order decides: keeping the first would give 4 and
        // keeping the strongest 6.
        BloomOf(Volume(priority: 5), intensity: 2f);

        Assert.Equal(2f, layer.Resolve().Get<Bloom>()!.intensity.value);
    }

    /// <summary>
    /// The first four rows each break one condition, in turn the layer, a zero weight, a negative
    /// weight and not being global; the last row meets them all.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, true, false)]
    [InlineData(VolumeLayer, 0f, true, false)]
    [InlineData(VolumeLayer, -1f, true, false)]
    [InlineData(VolumeLayer, 1f, false, false)]
    [InlineData(VolumeLayer, 1f, true, true)]
    public void Only_global_volumes_with_weight_on_the_layers_mask_take_part(int volumeLayer, float weight, bool global, bool applies)
    {
        var layer = Layer();
        BloomOf(Volume(weight: weight, layer: volumeLayer, global: global), intensity: 2f);

        Assert.Equal(applies, layer.Resolve().Get<Bloom>() is not null);
    }

    [Fact]
    public void An_inactive_block_a_disabled_volume_and_a_removed_block_drop_out_and_the_values_return_to_the_defaults()
    {
        var layer = Layer();
        var volume = Volume();
        var bloom = BloomOf(volume, intensity: 3f);
        Assert.Equal(3f, layer.Resolve().Get<Bloom>()!.intensity.value);

        bloom.active = false;
        Assert.Null(layer.Resolve().Get<Bloom>());
        // The block is switched back on before the volume is disabled, so the next null can come
        // only from the volume.
        bloom.active = true;
        volume.enabled = false;
        Assert.Null(layer.Resolve().Get<Bloom>());
        volume.enabled = true;
        volume.profile.RemoveSettings<Bloom>();
        volume.profile.AddSettings<Bloom>().enabled.Override(true);
        // The new block overrides enabled alone, so the 3 resolved earlier must give way to the
        // default 0 with no override flag. Resolve stands first in the tuple because state is read
        // after it has been refreshed.
        Assert.Equal((0f, false), (layer.Resolve().Get<Bloom>()!.intensity.value, layer.state.Get<Bloom>()!.intensity.overrideState));
    }

    private sealed class Marker : PostProcessEffectSettings
    {
        /// <summary>
        /// A static constructor runs once, before the first Marker is created, so the renderer
        /// factory is registered by the time a block exists.
        /// </summary>
        static Marker() => PostProcessEffects.Register<Marker>(static () => new MarkerRenderer());
    }

    private sealed class MarkerRenderer : PostProcessEffectRenderer<Marker>
    {
        /// <summary>
        /// Counts of the calls made by the stack, which tell a reused renderer from one that was
        /// set up again.
        /// </summary>
        public int inits, releases;
        public override void Init() => inits++;
        public override void Render(PostProcessRenderContext context) { }
        public override void Release()
        {
            releases++;
            base.Release();
        }
    }

    [Fact]
    public void A_custom_effect_gets_one_renderer_that_is_released_when_it_goes_off_and_reused_when_it_comes_back()
    {
        var layer = Layer();
        var marker = Volume().profile.AddSettings<Marker>();
        // The block exists but does not override enabled yet, so it brings no renderer.
        Assert.Empty(layer.Resolve().customEffects);

        marker.enabled.Override(true);
        var renderer = Assert.IsType<MarkerRenderer>(Assert.Single(layer.Resolve().customEffects));
        // The renderer reads the blended settings held in the layer's state, not the block in the
        // volume's profile.
        Assert.Same(layer.state.Get<Marker>(), renderer.settings);
        // Resolving again with nothing changed must not add a second renderer.
        Assert.Single(layer.Resolve().customEffects);

        marker.enabled.Override(false);
        Assert.Empty(layer.Resolve().customEffects);
        Assert.True(renderer.resetHistory);
        marker.enabled.Override(true);
        Assert.Same(renderer, Assert.Single(layer.Resolve().customEffects));
        layer.enabled = false;

        // Init ran once although the effect came back; the two releases come from switching the
        // effect off and from disabling the layer.
        Assert.Equal((1, 2), (renderer.inits, renderer.releases));
        // Disabling the layer also detaches it from its camera.
        Assert.Null(layer.GetComponent<Camera>()!.postProcessLayer);
    }

    [Fact]
    public void A_profile_holds_one_block_per_effect()
    {
        var profile = new PostProcessProfile();
        profile.AddSettings<Vignette>();

        // The refused second block leaves the first in place, so the first removal below succeeds
        // and the second finds nothing.
        var error = Assert.Throws<InvalidOperationException>(() => profile.AddSettings<Vignette>());
        Assert.Contains("Vignette", error.Message);
        Assert.True(profile.RemoveSettings<Vignette>());
        Assert.False(profile.RemoveSettings<Vignette>());
    }
}
