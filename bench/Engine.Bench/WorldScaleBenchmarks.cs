using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// One whole engine frame (input, time, updates, end of frame, render list build) of a world of
/// <see cref="Objects"/> drawn boxes in four materials on a square grid, all in view of one camera.
/// Still: nothing moves, the common case of a large built world. Moving: every object gets a new position
/// each frame, as when the engine sends a batch of transforms for all of them. Either must grow at most
/// linearly with the number of objects and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WorldScaleBenchmarks
{
    private const float Spacing = 2f;

    private HeadlessHost _host = null!;
    private Transform[] _objects = null!;
    private Vector3[] _homes = null!;
    private int _frame;

    [Params(1_000, 10_000, 50_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var mesh = BuiltinResources.Load<Mesh>(BuiltinResources.Box)!;
        Material[] materials = [.. Enumerable.Range(0, 4).Select(_ => new Material(Shader.Find("Standard")!))];
        var side = (int)MathF.Ceiling(MathF.Sqrt(Objects));
        var half = side * Spacing * 0.5f;
        _objects = new Transform[Objects];
        _homes = new Vector3[Objects];
        for (var i = 0; i < Objects; i++)
        {
            var obj = new SceneObject("box");
            _homes[i] = new Vector3(i % side * Spacing - half, 0, i / side * Spacing - half);
            obj.transform.position = _homes[i];
            obj.AddComponent<MeshFilter>().sharedMesh = mesh;
            obj.AddComponent<MeshRenderer>().sharedMaterial = materials[i % materials.Length];
            _objects[i] = obj.transform;
        }

        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.farClipPlane = half * 4f;
        camera.transform.position = new Vector3(0, half * 1.5f, -half * 0.5f);
        camera.transform.LookAt(Vector3.Zero);
        // Grow every buffer before measuring, in both kinds of frame.
        for (var i = 0; i < 3; i++)
        {
            StillFrame();
            MovingFrame();
        }
        var listed = _host.renderer.lastFrame!.cameras[0].items.Length;
        if (listed < Objects * 9 / 10)
            throw new InvalidOperationException($"The camera lists only {listed} of {Objects} objects; the benchmark must draw the world it builds.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "still world: one engine frame")]
    public bool StillFrame() => _host.RunFrame();

    [Benchmark(Description = "every object moving: one engine frame")]
    public bool MovingFrame()
    {
        var lift = (_frame++ & 1) == 0 ? 0.01f : 0f;
        for (var i = 0; i < _objects.Length; i++)
            _objects[i].position = _homes[i] + new Vector3(0, lift, 0);
        return _host.RunFrame();
    }
}
