using System.Collections.Concurrent;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine.Backends.Raylib;

namespace Engine.Bench;

/// <summary>
/// One drawn frame of 10,000 engine-made cubes, a 100 × 100 wall of boxes of one lit texture-array material, in a
/// hidden window. With their own blocks, each cube carries a property block of its own as the client writes one
/// (a colour of its own, UV parameters, world scale, texture layer and surface values); the baseline draws the
/// same cubes with no block. The "Draws" and "GL state calls" columns count one frame of each case. Needs a
/// display (or a virtual one).
/// </summary>
[MemoryDiagnoser]
[FrameDrawsColumn]
[FrameStateCallsColumn]
public class EngineCubeFrameBenchmarks
{
    public const int Side = 100;
    private const int Layers = 4;

    // The native window layer allows one window per process: the host process counts both cases in one.
    private static RaylibBackend? s_backend;

    private HeadlessHost _host = null!;

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare() => Build(ownBlocks: false);

    [GlobalSetup(Target = nameof(OwnBlocks))]
    public void SetupOwnBlocks() => Build(ownBlocks: true);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "10,000 cubes, no blocks")]
    public void Bare() => s_backend!.renderer.Render();

    [Benchmark(Description = "10,000 cubes, a block each")]
    public void OwnBlocks() => s_backend!.renderer.Render();

    /// <summary>What one frame of the case submits to GL, once its buffers have grown.</summary>
    public static DrawCounts Count(bool ownBlocks)
    {
        var benchmark = new EngineCubeFrameBenchmarks();
        benchmark.Build(ownBlocks);
        try
        {
            s_backend!.renderer.Render();
            return s_backend.renderer.lastFrameCounts;
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    private void Build(bool ownBlocks)
    {
        _host = new HeadlessHost();
        s_backend ??= RaylibBackend.Install(960, 540, "engine cube frames", hidden: true);
        EngineServices.Use(s_backend.window, _host.input, _host.cursor, s_backend.renderer, s_backend.resources, _host.clock, _host.clipboard);

        var material = new Material(Shader.Find("Standard")!) { name = "batched cubes" };
        material.SetTexture("_MainTexArray", LayeredTexture());
        var mesh = BuiltinResources.Load<Mesh>(BuiltinResources.Box)!;
        for (var i = 0; i < Side * Side; i++)
        {
            var cube = new SceneObject("cube");
            cube.transform.position = new Vector3(i % Side * 1.2f - Side * 0.6f, i / Side * 1.2f - Side * 0.6f, 0);
            cube.AddComponent<MeshFilter>().sharedMesh = mesh;
            var renderer = cube.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = material;
            if (ownBlocks) renderer.SetPropertyBlock(BlockOf(i));
        }
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -110);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.LookAt(Vector3.Normalize(new Vector3(1, -1, 2)), Vector3.UnitY);
        for (var i = 0; i < 3; i++) s_backend.renderer.Render(); // grow every buffer and upload every mesh before measuring
    }

    /// <summary>The values the client's looks write for a primitive of a packed material type, the colour varying by cube.</summary>
    private static MaterialPropertyBlock BlockOf(int cube)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(cube % 7 / 6f, cube % 11 / 10f, cube % 13 / 12f, 1));
        block.SetVector("_UVParams", new Vector4(1, 1, 0, 1));
        block.SetVector("_ObjectScale", new Vector4(1, 1, 1, 0));
        block.SetInt("_TextureIndex", cube % Layers);
        block.SetFloat("_GlossMapScale", 0.5f);
        block.SetFloat("_BumpScale", 1f);
        block.SetFloat("_Metallic", 0f);
        return block;
    }

    private static Texture2DArray LayeredTexture()
    {
        var array = new Texture2DArray(4, 4, Layers, TextureFormat.RGBA32, mipChain: false) { name = "cube layers" };
        for (var layer = 0; layer < Layers; layer++)
        {
            var plain = new Texture2D(4, 4);
            plain.SetPixels32([.. Enumerable.Repeat(new Color32((byte)(64 * layer), 200, 255, 255), 16)]);
            plain.Apply();
            array.SetLayer(layer, plain);
        }
        return array;
    }
}

/// <summary>Adds the "Draws" column (GL draw calls of one frame) to the cube frame benchmark's summary.</summary>
public sealed class FrameDrawsColumnAttribute() : ColumnConfigBaseAttribute(new FrameCountsColumn("Draws", "GL draw calls of one frame", c => c.draws));

/// <summary>Adds the "GL state calls" column (every other GL call of one frame) to the cube frame benchmark's summary.</summary>
public sealed class FrameStateCallsColumnAttribute() : ColumnConfigBaseAttribute(new FrameCountsColumn("GL state calls", "GL calls of one frame that change state", c => c.stateCalls));

/// <summary>Not a timing: one figure of what a frame of the case submits to GL, counted once per case.</summary>
public sealed class FrameCountsColumn(string name, string legend, Func<DrawCounts, long> figure) : IColumn
{
    private static readonly ConcurrentDictionary<bool, DrawCounts> s_counts = new();

    public string Id => nameof(FrameCountsColumn) + name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => legend;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var ownBlocks = benchmarkCase.Descriptor.WorkloadMethod.Name == nameof(EngineCubeFrameBenchmarks.OwnBlocks);
        return figure(s_counts.GetOrAdd(ownBlocks, EngineCubeFrameBenchmarks.Count)).ToString();
    }
}
