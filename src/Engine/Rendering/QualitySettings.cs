namespace Engine.Rendering;

/// <summary>The render-pipeline profiles the quality settings choose between.</summary>
public enum RenderProfile { Low, Medium, High }

/// <summary>
/// What a render-pipeline profile draws: the sun's shadow map (its side in texels, 0 for none), the costly post passes,
/// and the render scale: the share of the window's width and height the cameras that draw to the window render
/// their 3D view at, scaled up into it (the screen UI stays at the window's own size).
/// </summary>
public readonly record struct PipelineQuality(int shadowMapSize, bool costlyPostPasses, float renderScale)
{
    public bool shadows => shadowMapSize > 0;
}

/// <summary>
/// What a quality level spends: the share of each particle system's most particles it may hold; the factor on a
/// level-of-detail group's height on screen (below 1 it drops to a coarser level, or is culled, sooner); and the
/// voxel terrain's detail: the coarsest level of its node tree it may draw a node at (0 draws every node at its
/// finest), and the factor on its level-of-detail threshold, the reach (in node sizes) within which a node is
/// drawn finer. The terrain is most of what the hub's frame sends through the vertex stage.
/// </summary>
public readonly record struct LevelQuality(float particleBudget, float lodBias, int terrainCoarsestLevel, float terrainDetail);

/// <summary>
/// The quality the renderer draws at, read every frame, so a change applies to the next one. The quality level and
/// the render-pipeline profile are chosen apart, as the device's tier sets both; each picks its row of the table
/// below. The costly post passes are ambient obscurance and the bloom's glow; grading, vignette, grain, the complete
/// blur the UI stands on, and antialiasing stay at every profile.
/// </summary>
public static class QualitySettings
{
    /// <summary>The level the engine starts at, before the device's tier refines it; it draws as the highest row.</summary>
    public const int StartLevel = 3;

    private static readonly LevelQuality[] s_levels =
    [
        new(particleBudget: 0.25f, lodBias: 0.5f, terrainCoarsestLevel: 2, terrainDetail: 0.25f),
        new(particleBudget: 0.5f, lodBias: 0.75f, terrainCoarsestLevel: 1, terrainDetail: 0.5f),
        new(particleBudget: 1f, lodBias: 1f, terrainCoarsestLevel: 0, terrainDetail: 1f),
    ];

    private static readonly PipelineQuality[] s_pipelines =
    [
        new(shadowMapSize: 0, costlyPostPasses: false, renderScale: 0.5f),
        new(shadowMapSize: 1024, costlyPostPasses: true, renderScale: 1f),
        new(shadowMapSize: 2048, costlyPostPasses: true, renderScale: 1f),
    ];

    private static int s_level;
    private static RenderProfile s_profile;

    static QualitySettings() => Reset();

    /// <summary>0 (low) upwards; a level above the table's last row draws as that row.</summary>
    public static int qualityLevel
    {
        get => s_level;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(qualityLevel));
            s_level = value;
            level = s_levels[Math.Min(value, s_levels.Length - 1)];
        }
    }

    public static RenderProfile renderProfile
    {
        get => s_profile;
        set
        {
            s_profile = value;
            pipeline = s_pipelines[(int)value];
        }
    }

    /// <summary>
    /// The most detailed shader level the renderer uses: the lit shaders' costlier parts each need a level (below),
    /// and a level under it draws without that part.
    /// </summary>
    public static int maximumShaderLod { get; set; }

    /// <summary>The level the sun's soft shadows (nine taps of its map round each fragment) need; below it they are hard (one tap).</summary>
    public const int SoftShadowShaderLod = 600;

    /// <summary>The level lit highlights (the water's) need; below it lit surfaces are diffuse alone.</summary>
    public const int HighlightShaderLod = 400;

    public static bool softShadows => maximumShaderLod >= SoftShadowShaderLod;

    public static bool highlights => maximumShaderLod >= HighlightShaderLod;

    /// <summary>The current quality level's row.</summary>
    public static LevelQuality level { get; private set; }

    /// <summary>The current render-pipeline profile's row.</summary>
    public static PipelineQuality pipeline { get; private set; }

    /// <summary>The most particles a system asking for <paramref name="maxParticles"/> may hold at this level; one at least, when it asks for any.</summary>
    public static int ParticleCap(int maxParticles) => (int)MathF.Ceiling(maxParticles * level.particleBudget);

    /// <summary>The highest quality, as a new engine starts.</summary>
    public static void Reset()
    {
        qualityLevel = StartLevel;
        renderProfile = RenderProfile.High;
        maximumShaderLod = int.MaxValue;
    }
}
