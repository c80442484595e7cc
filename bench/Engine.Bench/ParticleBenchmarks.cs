using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// 10,000 live particles over 20 systems (500 each, held at their cap by emission replacing the dying), seen
/// by one camera: one frame's simulation step, the frame's render list (which finds each system's bounds), the
/// batch build of the camera-facing quads, and the three together. The particle stores and quad arrays have
/// grown before measuring, so a steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private const int Systems = 20;
    private const int ParticlesEach = 500;
    private const float Step = 1f / 60f;

    private HeadlessHost _host = null!;
    private ParticleSystem[] _systems = null!;
    private Camera _camera = null!;
    private readonly ParticleBatcher _batcher = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var glow = new Material(Shader.Find("Unlit/Transparent")!) { blendMode = BlendMode.Additive };
        var smoke = new Material(Shader.Find("Unlit/Transparent")!);
        _systems = [.. Enumerable.Range(0, Systems).Select(i => System(i, i % 2 == 0 ? glow : smoke))];
        _camera = new SceneObject("camera").AddComponent<Camera>();
        _camera.transform.position = new Vector3(0, 5, -30);
        _camera.transform.LookAt(Vector3.Zero);
        // Three seconds: every system full, every buffer grown.
        for (var i = 0; i < 180; i++) Frame();
        var live = _systems.Sum(s => s.particleCount);
        if (live != Systems * ParticlesEach) throw new InvalidOperationException($"{live} particles are live, not {Systems * ParticlesEach}.");
    }

    private static ParticleSystem System(int index, Material material)
    {
        var system = new SceneObject($"system {index}").AddComponent<ParticleSystem>();
        system.transform.position = new Vector3(index % 5 * 4f - 8f, index / 5 * 3f, 0);
        system.main.maxParticles = ParticlesEach;
        system.main.startLifetime = new MinMaxCurve(1.5f, 2.5f);
        system.main.startSpeed = new MinMaxCurve(0.5f, 1.5f);
        system.main.startSize = new MinMaxCurve(0.1f, 0.3f);
        // Four times what the cap sustains, so every particle that dies is replaced within its step.
        system.emission.rateOverTime = ParticlesEach * 2f;
        system.shape.shapeType = ParticleSystemShapeType.Sphere;
        system.forceOverLifetime.enabled = true;
        system.forceOverLifetime.y = -1f;
        system.colorOverLifetime.enabled = true;
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(new Color(1, 0.8f, 0.3f, 1), 0), new GradientColorKey(new Color(1, 0.2f, 0, 1), 1)],
            [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)]);
        system.colorOverLifetime.color = new MinMaxGradient(fade);
        system.sizeOverLifetime.enabled = true;
        system.sizeOverLifetime.size = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0.2f)));
        system.rotationOverLifetime.enabled = true;
        system.sceneObject.AddComponent<ParticleSystemRenderer>().sharedMaterial = material;
        return system;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "simulate 20 systems, 10,000 particles, one step")]
    public int Simulate()
    {
        foreach (var system in _systems) system.Advance(Step);
        return _systems[0].particleCount;
    }

    [Benchmark(Description = "render list of the frame: bounds of 20 systems")]
    public int BuildList()
    {
        var list = RenderPipeline.BuildFrame().ListFor(_camera)!;
        RenderPipeline.EndFrame();
        return list.particles.Length;
    }

    [Benchmark(Description = "batch build of 10,000 camera-facing quads")]
    public int BuildBatches()
    {
        _batcher.Build(RenderPipeline.currentFrame.ListFor(_camera)!);
        return _batcher.vertices.Length;
    }

    [Benchmark(Description = "one frame: simulate, render list, batches")]
    public int Frame()
    {
        Simulate();
        BuildList();
        return BuildBatches();
    }
}
