using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Engine.Bench;

/// <summary>
/// Releasing a world of <see cref="Count"/> drawn objects at once, as when the engine tears a place down:
/// every object is destroyed, then one frame runs the destructions. The objects sit either at the top of the
/// scene or under one shared parent, and go either in the order they were made (each the oldest sibling left)
/// or newest first. Every order must cost the same and grow linearly with the number of objects.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class ReleaseBenchmarks
{
    private const int Count = 20_000;

    private HeadlessHost _host = null!;
    private Mesh _mesh = null!;
    private Material _material = null!;
    private SceneObject[] _objects = null!;
    private Transform? _parent;

    public enum Order { CreationOrder, NewestFirst }

    public enum Place { SceneRoots, OneParent }

    [Params(Order.CreationOrder, Order.NewestFirst)]
    public Order ReleaseOrder { get; set; }

    [Params(Place.SceneRoots, Place.OneParent)]
    public Place Siblings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _mesh = BuiltinResources.Load<Mesh>(BuiltinResources.Box)!;
        _material = new Material(Shader.Find("Standard")!);
        _objects = new SceneObject[Count];
        _parent = Siblings == Place.OneParent ? new SceneObject("world").transform : null;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup]
    public void Build()
    {
        for (var i = 0; i < Count; i++)
        {
            var obj = new SceneObject("part");
            obj.AddComponent<MeshFilter>().sharedMesh = _mesh;
            obj.AddComponent<MeshRenderer>().sharedMaterial = _material;
            if (_parent is not null)
                obj.transform.SetParent(_parent, worldPositionStays: false);
            _objects[i] = obj;
        }
        _host.RunFrame();
    }

    [Benchmark(Description = "release 20,000 drawn objects")]
    public void Release()
    {
        if (ReleaseOrder == Order.CreationOrder)
        {
            for (var i = 0; i < Count; i++)
                Objects.Destroy(_objects[i]);
        }
        else
        {
            for (var i = Count - 1; i >= 0; i--)
                Objects.Destroy(_objects[i]);
        }
        _host.RunFrame();
        var left = _parent?.childCount ?? SceneManager.activeScene.rootCount;
        if (left != 0)
            throw new InvalidOperationException($"{left} objects are left; the benchmark must release what it builds.");
    }
}
