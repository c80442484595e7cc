/*
 * Tests how a benchmark time becomes a quality level and how that level is cached and applied.
 * Init takes the level from the BenchmarkCache file when it is usable, and otherwise runs the
 * workload, judges the time and rewrites the file. DeviceQualityMgr then turns the level into
 * render settings. Workload, device model and thresholds are static hooks that the constructor
 * replaces and Dispose resets, so these tests depend on both running. The last tests cover the
 * real synthetic scene and its meshes.
 */
using Client.Device;
using Engine;
using Client.Core;
using static Client.Device.QuillonBenchmark;

namespace Client.Tests.Shell;

public sealed class DeviceQualityTests : IDisposable
{
    private const string Model = "Test Phone 3";
    private readonly string _storage = Directory.CreateTempSubdirectory("quality-").FullName;
    private readonly List<(LogLevel level, string text)> _logged = [];
    private readonly Action<LogLevel, string> _previousSink;
    private readonly CountingWorkload _workload = new();

    /// <summary>
    /// Does almost no work, so a measured time stays under the first threshold of 5 and is judged
    /// High, while the counter shows whether a measurement took place.
    /// </summary>
    private sealed class CountingWorkload : IBenchmarkWorkload
    {
        public int executions;
        public bool disposed;

        public void Execute() => executions++;

        public void Dispose() => disposed = true;
    }

    public DeviceQualityTests()
    {
        RuntimeValue.UseFolders(_storage, _storage);
        _previousSink = Log.SetSink((level, text) => _logged.Add((level, text)));
        workloadFactory = () => _workload;
        deviceModel = () => Model;
        BuiltinResources.Register(QuillonBenchmarkJudger.ResourceName, () => new QuillonBenchmarkJudger(5, 10));
        // These starting values let a test see that an unknown level changes nothing: quality 3
        // and an unlimited shader LOD match none of the Low, Medium or High tiers.
        RenderQuality.qualityLevel = 3;
        RenderQuality.profile = RenderProfile.High;
        RenderQuality.maximumShaderLod = int.MaxValue;
    }

    /// <summary>
    /// Statics outlive the test instance, so each hook is set back here. The folder goes last,
    /// after the benchmark instance that used it.
    /// </summary>
    public void Dispose()
    {
        Destroy();
        Log.SetSink(_previousSink);
        workloadFactory = static () => new SyntheticSceneWorkload();
        deviceModel = DeviceID.DeviceModel;
        BuiltinResources.Register(QuillonBenchmarkJudger.ResourceName, () => QuillonBenchmarkJudger.Standard);
        EngineSession.Begin();
        Directory.Delete(_storage, recursive: true);
    }

    private string CacheFile => Path.Combine(_storage, "BenchmarkCache");

    /// <summary>
    /// A threshold belongs to the slower side: with limits 5 and 10, 4.9 is High, 5 is already
    /// Medium and 10 is Low.
    /// </summary>
    public static TheoryData<float, QualityLevel> Times => new()
    {
        { 4.9f, QualityLevel.High },
        { 5f, QualityLevel.Medium },
        { 9.9f, QualityLevel.Medium },
        { 10f, QualityLevel.Low },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void A_time_at_a_threshold_falls_to_the_lower_level(float time, QualityLevel level)
    {
        Assert.Equal(level, Judge(time, new QuillonBenchmarkJudger(5, 10)));
    }

    /// <summary>
    /// The cache is three lines: device model, level, time. The level may be a name or its number,
    /// so 1 reads as High.
    /// </summary>
    public static TheoryData<string, QualityLevel, float> ValidCaches => new()
    {
        { Model + "\nHigh\n3.5", QualityLevel.High, 3.5f },
        { Model + "\n1\n3.5", QualityLevel.High, 3.5f },
        { Model + "\nLow\n12", QualityLevel.Low, 12f },
        { Model + "\nUnknow\n0", QualityLevel.Unknow, 0f },
    };

    [Theory]
    [MemberData(nameof(ValidCaches))]
    public void A_valid_cache_gives_the_level_without_a_measurement(string cache, QualityLevel level, float time)
    {
        File.WriteAllText(CacheFile, cache);
        Init();
        Assert.Equal((level, time, true), (m_instance!.Level, m_instance.Time, m_instance.HasCache));
        Assert.Equal(0, _workload.executions);
        Assert.Contains((LogLevel.Information, "Benchmark cache read success"), _logged);
    }

    /// <summary>
    /// Each row breaks one thing: no file, another device's model, a trailing newline that adds a
    /// fourth line, a level name in the wrong case, and a time that is not a number. A null message
    /// means that no specific text is checked.
    /// </summary>
    public static TheoryData<string?, string?> UnusableCaches => new()
    {
        { null, "Benchmark cache file doesn't exist" },
        { "Other Phone\nHigh\n3.5", null },
        { Model + "\nHigh\n3.5\n", "Benchmark cache file parse error" },
        { Model + "\nhigh\n3.5", "Benchmark cache level info parse error" },
        { Model + "\nHigh\nfast", "Benchmark cache timeMS info parse error - fast" },
    };

    [Theory]
    [MemberData(nameof(UnusableCaches))]
    public void An_unusable_cache_leads_to_a_measurement_that_replaces_it(string? cache, string? message)
    {
        if (cache is not null)
            File.WriteAllText(CacheFile, cache);
        Init();
        Assert.Equal(21, _workload.executions);
        Assert.False(m_instance!.HasCache);
        Assert.Equal(QualityLevel.High, m_instance.Level);
        // The time is written in the current culture, so the expected text must be formatted the
        // same way or a decimal comma would break the match.
        Assert.Equal(Model + "\nHigh\n" + m_instance.Time.ToString(System.Globalization.CultureInfo.CurrentCulture), File.ReadAllText(CacheFile));
        Assert.Contains((LogLevel.Information, "Benchmark run, because cache invaild"), _logged);
        if (message is not null)
            Assert.Contains(_logged, line => line.text == message);
    }

    public static TheoryData<string, int, RenderProfile, int> Tiers => new()
    {
        { "Low", 0, RenderProfile.Low, 300 },
        { "Medium", 1, RenderProfile.Medium, 500 },
        { "High", 2, RenderProfile.High, 700 },
        { "Unknow", 3, RenderProfile.High, int.MaxValue },
        { "0", 3, RenderProfile.High, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void The_level_sets_quality_pipeline_and_shader_detail(string level, int quality, RenderProfile profile, int shaderLod)
    {
        File.WriteAllText(CacheFile, Model + "\n" + level + "\n1");
        DeviceQualityMgr.Instance.setQualityLevel();
        Assert.Equal((quality, profile, shaderLod), (RenderQuality.qualityLevel, RenderQuality.profile, RenderQuality.maximumShaderLod));
        // The benchmark instance is gone once its level has been applied, so later code cannot
        // read the level from it.
        Assert.Null(m_instance);
    }

    [Fact]
    public void Without_thresholds_a_measurement_leaves_the_level_unknown()
    {
        // The registered resource is no judger, so the time cannot be judged. Quality stays at the
        // 3 set in the constructor, and the workload is still disposed.
        BuiltinResources.Register(QuillonBenchmarkJudger.ResourceName, () => new object());
        DeviceQualityMgr.Instance.setQualityLevel();
        Assert.Equal(3, RenderQuality.qualityLevel);
        Assert.True(_workload.disposed);
    }

    /// <summary>
    /// The root is rounded down, so a mesh can have fewer vertices than asked for: 2000 gives 44
    /// per side, which is 1936 vertices.
    /// </summary>
    [Theory]
    [InlineData(2000, 10f, 44)]
    [InlineData(1000, 7f, 31)]
    [InlineData(500, 6f, 22)]
    [InlineData(200, 8f, 14)]
    public void Benchmark_grids_have_the_square_root_of_their_vertex_count_per_side(int vertices, float side, int perSide)
    {
        var mesh = SyntheticSceneWorkload.GridMesh(vertices, side);
        Assert.Equal(perSide * perSide, mesh.vertexCount);
        // Each cell between four vertices takes two triangles, or six indices: 44 per side gives
        // 43 * 43 * 6 = 11094.
        Assert.Equal((perSide - 1) * (perSide - 1) * 6, mesh.triangles.Length);
        // This index is the last vertex of the second row. Spacing is side / perSide, so the row
        // ends one step short of the full side: for 10 and 44, x is about 9.77 and y about 0.23.
        Assert.Equal(new System.Numerics.Vector3(side * (perSide - 1) / perSide, side / perSide, 0), mesh.vertices[perSide + perSide - 1]);
    }

    [Fact]
    public void The_synthetic_scene_draws_and_reads_back_on_the_headless_engine()
    {
        using var headless = new HeadlessHost();
        using (var scene = new SyntheticSceneWorkload())
            scene.Execute();
        // The scene has been disposed while the headless host still runs, so a camera found here
        // would be one that the workload left behind.
        Assert.Null(SceneObject.Find("(benchmark camera)"));
    }
}
