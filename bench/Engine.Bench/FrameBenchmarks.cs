using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// One frame of a 10,000-object world in which a tenth of the objects move: 1,000 groups of a root with
/// three children and two grandchildren each, every object a drawn box. The engine's frame is cached world
/// matrices refreshed where dirty plus the render list build; the baseline recomputes every world matrix
/// each frame as if nothing were cached, but as a sound engine without caching would: once per object,
/// parents first, each from its parent's fresh world matrix (not again up the whole parent chain).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int Groups = 1000;

    private HeadlessHost _host = null!;
    private Transform[] _all = null!;
    private Transform[] _movers = null!;
    private Matrix4x4[] _naiveWorld = null!;
    private int[] _parentIndex = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var mesh = BuiltinResources.Load<Mesh>(BuiltinResources.Box)!;
        Material[] materials = [.. Enumerable.Range(0, 4).Select(_ => new Material(Shader.Find("Standard")!))];
        var all = new List<Transform>();
        for (var g = 0; g < Groups; g++)
        {
            var root = Drawn("root", null, new Vector3(g % 40 * 3f - 60f, 0, g / 40 * 3f), mesh, materials[g % 4], all);
            for (var c = 0; c < 3; c++)
            {
                var child = Drawn("child", root, new Vector3(c - 1, 1, 0), mesh, materials[(g + c) % 4], all);
                for (var k = 0; k < 2; k++) Drawn("leaf", child, new Vector3(0, 1, k), mesh, materials[(g + k) % 4], all);
            }
        }
        _all = [.. all];
        // One leaf per group moves: moving roots instead would dirty every object each frame.
        _movers = [.. _all.Where((_, i) => i % 10 == 9)];
        _naiveWorld = new Matrix4x4[_all.Length];
        // Objects were made parents first, so one pass in this order sees every parent before its children.
        var indexOf = _all.Select((t, i) => (t, i)).ToDictionary(p => p.t, p => p.i);
        _parentIndex = [.. _all.Select(t => t.parent is { } parent ? indexOf[parent] : -1)];

        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 40, -60);
        camera.transform.LookAt(new Vector3(0, 0, 60));
        for (var i = 0; i < 3; i++) EngineFrame(); // grow every buffer before measuring
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "naive: recompute all 10,000 world matrices, parents first")]
    public Matrix4x4 NaiveFullRecomputation()
    {
        Move();
        for (var i = 0; i < _all.Length; i++)
        {
            var local = Local(_all[i]);
            var parent = _parentIndex[i];
            _naiveWorld[i] = parent < 0 ? local : local * _naiveWorld[parent];
        }
        return _naiveWorld[^1];
    }

    [Benchmark(Description = "engine: dirty propagation only")]
    public Matrix4x4 EnginePropagation()
    {
        Move();
        var last = Matrix4x4.Identity;
        foreach (var t in _all) last = t.localToWorldMatrix;
        return last;
    }

    [Benchmark(Description = "engine: dirty propagation + render list build")]
    public int EngineFrame()
    {
        Move();
        var frame = RenderPipeline.BuildFrame();
        RenderPipeline.EndFrame();
        return frame.cameras[0].items.Length;
    }

    private void Move()
    {
        var offset = (_frame++ & 1) == 0 ? 0.01f : -0.01f;
        foreach (var mover in _movers) mover.localPosition += new Vector3(offset, 0, 0);
    }

    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);

    private static Transform Drawn(string name, Transform? parent, Vector3 localPosition, Mesh mesh, Material material, List<Transform> all)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent, worldPositionStays: false);
        obj.transform.localPosition = localPosition;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().sharedMaterial = material;
        all.Add(obj.transform);
        return obj.transform;
    }
}
