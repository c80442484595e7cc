/*
 * Checks how a quality tier is measured, cached, forced and applied to the render settings. The
 * code under test works through static state, so the constructor swaps in a temporary folder, a
 * log sink, a counting workload, a fixed phone model and known thresholds, and Dispose puts the
 * real ones back. xUnit builds a new instance for each case, so a case starts with an empty
 * folder. Tests then write a cache file or leave it out, call Init or setQualityLevel, and read
 * the outcome from the benchmark instance, the quality settings, the log and the workload's
 * counters. The last tests inspect the resources and draws of the real benchmark scene under a
 * headless host.
 */
using System.Numerics;
using Client.Device;
using Engine;
using Client.Core;
using static Client.Device.QuillonBenchmark;

namespace Client.Tests.Device;

public sealed class DeviceQualityTests : IDisposable
{
    /// <summary>
    /// The first line of a cache file has to equal this name for the cache to count, because the
    /// constructor makes deviceModel return it.
    /// </summary>
    private const string Model = "Test Phone 3";
    private readonly string _storage = Directory.CreateTempSubdirectory("quality-").FullName;
    private readonly List<(LogLevel level, string text)> _logged = [];
    private readonly Action<LogLevel, string> _previousSink;
    private readonly CountingWorkload _workload = new();

    /// <summary>
    /// Takes the place of the real scene: it draws nothing, so a measurement finishes well under
    /// the 5 threshold and is judged High. The counter tells a measurement from a cache read, and
    /// the flag shows that the benchmark released its workload.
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
        commandBufferFactory = _ => _workload;
        deviceModel = () => Model;
        BuiltinResources.Register(QuillonBenchmarkJudger.ResourceName, () => new QuillonBenchmarkJudger(5, 10));
        // These three values are a baseline that no known tier sets as a whole: Low, Medium and
        // High use quality 0, 1 and 2. A test that still finds quality 3 afterwards knows that
        // nothing was applied.
        RenderQuality.qualityLevel = 3;
        RenderQuality.profile = RenderProfile.High;
        RenderQuality.maximumShaderLod = int.MaxValue;
    }

    public void Dispose()
    {
        // Destroy comes first, while the test's own workload and log sink are still installed. The
        // folder goes last, once the benchmark that uses it is gone.
        Destroy();
        Log.SetSink(_previousSink);
        commandBufferFactory = static benchmark => new SyntheticSceneWorkload(benchmark);
        deviceModel = DeviceID.DeviceModel;
        BuiltinResources.Register(QuillonBenchmarkJudger.ResourceName, () => QuillonBenchmarkJudger.Standard);
        EngineSession.Begin();
        Directory.Delete(_storage, recursive: true);
    }

    private string CacheFile => Path.Combine(_storage, "BenchmarkCache");

    /// <summary>
    /// The thresholds are exclusive upper bounds: with 5 and 10, 4.9 is High, exactly 5 is already
    /// Medium, and exactly 10 is already Low.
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
    /// A cache is three lines: model, level, time. The level may be a name or the enum's number, so
    /// "1" reads as High. A stored Unknow is a valid cache too and does not trigger a new
    /// measurement.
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
        // m_hasCache true with m_prepare false means that the level came from the file and the
        // scene's resources were not built.
        Assert.Equal((level, time, true, false), (m_instance!.Level, m_instance.Time, m_instance.m_hasCache, m_instance.m_prepare));
        Assert.Equal(0, _workload.executions);
        Assert.Contains((LogLevel.Information, "Benchmark cache read success"), _logged);
    }

    /// <summary>
    /// One way to fail per row: no file, another phone's cache, a trailing newline that breaks the
    /// three-line form, a level name in the wrong case, and a time that is not a number. A null
    /// message means that the row expects no particular log line beyond the general one.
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
        // One measurement executes the workload 21 times; a cache hit leaves this at 0.
        Assert.Equal(21, _workload.executions);
        Assert.False(m_instance!.m_hasCache);
        Assert.Equal(QualityLevel.High, m_instance.Level);
        // The new file replaces the bad one, with no trailing newline, since that would make it
        // unreadable on the next start. The time is written in the current culture, so the
        // expected text has to be formatted the same way.
        Assert.Equal(Model + "\nHigh\n" + m_instance.Time.ToString(System.Globalization.CultureInfo.CurrentCulture), File.ReadAllText(CacheFile));
        Assert.Contains((LogLevel.Information, "Benchmark run, because cache invaild"), _logged);
        if (message is not null)
            Assert.Contains(_logged, line => line.text == message);
    }

    /// <summary>
    /// Columns are cached level, quality index, profile and shader detail limit. Unknow, also
    /// written as "0", applies nothing, so its rows expect the constructor's 3, High and
    /// int.MaxValue.
    /// </summary>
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
        // setQualityLevel tears the benchmark down once the level is applied, so no instance is
        // left behind.
        Assert.Null(m_instance);
    }

    /// <summary>
    /// Numbers mean something else here than in the cache file: a forced "1" is the quality index
    /// for Medium, while a cached "1" is the level High. Names are matched without regard to case
    /// or surrounding spaces.
    /// </summary>
    public static TheoryData<string, int, int, bool, float, float> ForcedTiers => new()
    {
        { "Low", 0, 0, false, 0.25f, 0.5f },
        { "0", 0, 0, false, 0.25f, 0.5f },
        { " medium ", 1, 1024, true, 0.5f, 0.75f },
        { "1", 1, 1024, true, 0.5f, 0.75f },
        { "HIGH", 2, 2048, true, 1f, 1f },
        { "2", 2, 2048, true, 1f, 1f },
    };

    /// <summary>The cache says High, so a forced tier that measured or read it would show.</summary>
    [Theory]
    [MemberData(nameof(ForcedTiers))]
    public void A_forced_tier_sets_the_engines_quality_without_measuring(string forced, int quality, int shadowMapSize, bool costlyPost, float particles, float lodBias)
    {
        File.WriteAllText(CacheFile, Model + "\nHigh\n1");
        DeviceQualityMgr.Instance.setQualityLevel(forced);

        Assert.Equal(quality, QualitySettings.qualityLevel);
        Assert.Equal((shadowMapSize, costlyPost, particles, lodBias),
            (QualitySettings.pipeline.shadowMapSize, QualitySettings.pipeline.costlyPostPasses, QualitySettings.level.particleBudget, QualitySettings.level.lodBias));
        // Both a cache hit and a measurement log a line starting with "Benchmark", so the absence
        // of such lines shows that neither path ran.
        Assert.DoesNotContain(_logged, line => line.text.StartsWith("Benchmark", StringComparison.Ordinal));
        Assert.Null(m_instance);
    }

    /// <summary>
    /// The cached Low has to come through as quality 0 with a shadow map size of 0, which shows
    /// that these inputs fall back to the cache instead of being rejected as unknown tiers.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void With_no_tier_forced_the_measured_one_applies(string? forced)
    {
        File.WriteAllText(CacheFile, Model + "\nLow\n1");
        DeviceQualityMgr.Instance.setQualityLevel(forced);
        Assert.Equal((0, 0), (QualitySettings.qualityLevel, QualitySettings.pipeline.shadowMapSize));
    }

    /// <summary>
    /// The valid indices are 0 to 2, so "3" and "-1" lie just outside. The exception comes before
    /// anything is applied, which is why the quality is still the constructor's 3.
    /// </summary>
    [Theory]
    [InlineData("Ultra")]
    [InlineData("3")]
    [InlineData("-1")]
    public void A_forced_tier_it_does_not_know_fails_naming_the_variable(string forced)
    {
        var failure = Assert.Throws<InvalidOperationException>(() => DeviceQualityMgr.Instance.setQualityLevel(forced));
        Assert.Contains($"CLIENT_QUALITY is \"{forced}\"", failure.Message);
        Assert.Equal(3, RenderQuality.qualityLevel);
    }

    [Fact]
    public void Without_thresholds_a_measurement_leaves_the_level_unknown()
    {
        // A plain object in place of the judger leaves the benchmark without thresholds. The
        // folder holds no cache, so the measurement still runs and its workload is disposed, but
        // the time cannot be turned into a level.
        BuiltinResources.Register(QuillonBenchmarkJudger.ResourceName, () => new object());
        DeviceQualityMgr.Instance.setQualityLevel();
        Assert.Equal(3, RenderQuality.qualityLevel);
        Assert.True(_workload.disposed);
    }

    /// <summary>
    /// The side count is the square root cut down to a whole number: 2000 gives 44.7, so 44, and
    /// the mesh has 1936 vertices instead of 2000.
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
        // A grid of n by n vertices has (n - 1) squared cells, each made of two triangles, hence
        // six indices per cell.
        Assert.Equal((perSide - 1) * (perSide - 1) * 6, mesh.triangles.Length);
        // This index is the last vertex of the second row, so it pins the row order and the
        // spacing. The step is side / perSide, so the grid ends one step short of its side: for
        // 200 vertices and side 8, x is 8 * 13 / 14, about 7.43.
        Assert.Equal(new Vector3(side * (perSide - 1) / perSide, side / perSide, 0), mesh.vertices[perSide + perSide - 1]);
    }

    [Fact]
    public void A_measurement_builds_four_sets_of_grid_random_maps_and_materials_and_the_screen_and_bloom_targets()
    {
        using var headless = new HeadlessHost();
        Init();
        // Kept in a local so that the released resources can still be examined after Destroy.
        var built = m_instance!;

        Assert.True(built.m_prepare);
        Assert.Equal([44 * 44, 31 * 31, 22 * 22, 14 * 14], built.m_mesh.Select(mesh => mesh.vertexCount));
        Assert.All(built.m_albedo.Concat(built.m_normal).Concat(built.m_roughness), map =>
            Assert.Equal((512, 512, TextureFormat.RGBA32, true, false), (map.width, map.height, map.format, map.mipChain, map.isReadable)));
        // Four sets of three maps must be twelve different textures; sharing one between sets
        // would lower this count.
        Assert.Equal(12, built.m_albedo.Concat(built.m_normal).Concat(built.m_roughness).Distinct().Count());
        for (var k = 0; k < 4; k++)
        {
            foreach (var material in new[] { built.m_matOpaque[k], built.m_matTransparnt[k] })
            {
                Assert.Equal("Quillon/Primitive", material.shader.name);
                Assert.Equal((built.m_albedo[k], built.m_normal[k], built.m_roughness[k]),
                    (material.GetTexture("_MainTex"), material.GetTexture("_BumpMap"), material.GetTexture("_GlossMap")));
                Assert.True(material.IsKeywordEnabled("_NORMALMAP") && material.IsKeywordEnabled("_ROUGHNESSMAP"));
            }
            var transparent = built.m_matTransparnt[k];
            Assert.Equal(("Transparent", 5, 10, 0, 3000), (transparent.GetTag("RenderType"), transparent.GetInt("_SrcBlend"), transparent.GetInt("_DstBlend"), transparent.GetInt("_ZWrite"), transparent.renderQueue));
            Assert.False(transparent.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON") || transparent.GetShaderPassEnabled("ShadowCaster"));
            Assert.Equal("", built.m_matOpaque[k].GetTag("RenderType"));
        }
        // The floor of 4 keeps the quarter-size bloom target at one pixel or more on a tiny
        // headless screen.
        var (width, height) = (Math.Max(4, Screen.width), Math.Max(4, Screen.height));
        Assert.Equal((width, height, 16), (built.m_screenRT!.width, built.m_screenRT.height, built.m_screenRT.depth));
        Assert.Equal([(width, height), (width / 2, height / 2), (width / 4, height / 4)],
            new[] { built.m_bloomFullRT!, built.m_bloomHalfRT!, built.m_bloomQuarter! }.Select(target => (target.width, target.height)));
        Assert.Same(_workload, built.m_benchmarkCommandBuffer);

        Destroy();
        Assert.True(_workload.disposed);
        Assert.False(built.m_screenRT.IsCreated());
    }

    [Fact]
    public void Every_execution_of_the_recorded_scene_draws_the_same_82_grids_in_the_benchmark_view_only()
    {
        using var headless = new HeadlessHost();
        // Replaces the counting workload with the real scene, because this test looks at what is
        // drawn.
        commandBufferFactory = static benchmark => new SyntheticSceneWorkload(benchmark);
        var player = new SceneObject("Player camera").AddComponent<Camera>();
        Init();
        // The player's camera exists by now, yet the measured frame holds a single view, so the
        // benchmark renders apart from the game's cameras.
        Assert.Equal(1, headless.renderer.lastFrame!.cameras.Length);
        var items = headless.renderer.lastFrame.cameras[0].items.ToArray();

        Assert.Equal(50 + 32, items.Length);
        // Render queue 3000 marks the transparent materials, so this splits the 82 draws into 50
        // opaque and 32 transparent.
        Assert.Equal(50, items.Count(item => item.material.renderQueue < 3000));
        // The first opaque draw (depth -1, row 0, column -50, set 0) and the last transparent one (depth -23, row 3, column -12, set 3).
        Assert.Contains(items, item => Near(item.matrix.Translation, new Vector3(-29.3f, -29.5f, -1)) && item.mesh.vertexCount == 44 * 44);
        Assert.Contains(items, item => Near(item.matrix.Translation, new Vector3(17.5f, 17.5f, -23)) && item.mesh.vertexCount == 14 * 14);

        // An ordinary frame while the benchmark still exists: its grids must not leak into what
        // the player's camera sees.
        headless.RunFrame();
        foreach (var view in headless.renderer.lastFrame.cameras)
            Assert.DoesNotContain(view.items.ToArray(), item => item.mesh.name.StartsWith("BenchmarkGrid", StringComparison.Ordinal));
        Destroy();
        Assert.Null(SceneObject.Find("Benchmark camera"));
        Engine.Scenes.Objects.DestroyImmediate(player.sceneObject);
    }

    /// <summary>
    /// Positions are sums and products of floats, so they are compared by distance and not for
    /// exact equality.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
}
