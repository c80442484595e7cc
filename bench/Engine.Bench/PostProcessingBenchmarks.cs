using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// The CPU side of a camera's post-processing each frame: resolving its volumes into the settings the back
/// end draws. The hub's stack is one global volume with bloom, colour grading, vignette and grain; the
/// crowded one is eight weighted volumes of five effects each, a custom effect among them.
/// </summary>
[MemoryDiagnoser]
public class PostProcessingBenchmarks
{
    private HeadlessHost _host = null!;
    private PostProcessLayer _hub = null!;
    private PostProcessLayer _crowded = null!;

    private sealed class Custom : PostProcessEffectSettings
    {
        static Custom() => PostProcessEffects.Register<Custom>(static () => new CustomRenderer());
    }

    private sealed class CustomRenderer : PostProcessEffectRenderer<Custom>
    {
        public override void Render(PostProcessRenderContext context)
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _hub = Layer(Layers.PostProcessing);
        var hub = Volume(Layers.PostProcessing, 0, 1f);
        Enable(hub.AddSettings<Bloom>()).intensity.Override(1.6f);
        Enable(hub.AddSettings<ColorGrading>()).saturation.Override(12f);
        Enable(hub.AddSettings<Vignette>()).intensity.Override(0.35f);
        Enable(hub.AddSettings<Grain>()).intensity.Override(0.12f);

        const int crowdedLayer = 20;
        _crowded = Layer(crowdedLayer);
        for (var v = 0; v < 8; v++)
        {
            var profile = Volume(crowdedLayer, v, 0.5f + v * 0.06f);
            Enable(profile.AddSettings<Bloom>()).intensity.Override(v);
            Enable(profile.AddSettings<ColorGrading>()).contrast.Override(v * 2f);
            Enable(profile.AddSettings<Vignette>()).intensity.Override(0.1f * v);
            Enable(profile.AddSettings<Grain>()).size.Override(1f + v * 0.1f);
            Enable(profile.AddSettings<Custom>());
        }
        // Every resolved block and renderer is made before measuring.
        _hub.Resolve();
        _crowded.Resolve();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "hub stack: 1 volume, 4 effects")]
    public PostProcessState Hub() => _hub.Resolve();

    [Benchmark(Description = "crowded stack: 8 weighted volumes, 5 effects each")]
    public PostProcessState Crowded() => _crowded.Resolve();

    private static T Enable<T>(T settings) where T : PostProcessEffectSettings
    {
        settings.enabled.Override(true);
        return settings;
    }

    private static PostProcessLayer Layer(int volumeLayer)
    {
        var layer = new SceneObject("camera").AddComponent<Camera>().sceneObject.AddComponent<PostProcessLayer>();
        layer.volumeLayer = 1 << volumeLayer;
        return layer;
    }

    private static PostProcessProfile Volume(int layer, float priority, float weight)
    {
        var volume = new SceneObject("volume") { layer = layer }.AddComponent<PostProcessVolume>();
        (volume.isGlobal, volume.priority, volume.weight) = (true, priority, weight);
        return volume.profile;
    }
}
