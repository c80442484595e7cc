namespace Engine.Backends.Raylib;

/// <summary>
/// The full-screen GLSL programs of the post-processing pass, built when a camera first needs them; the
/// GPU object registry frees them with the back end's other objects.
/// </summary>
internal sealed class PostPrograms(GpuObjectRegistry registry)
{
    public GlslProgram down { get; } = new("fullscreen.vert", "post_down.frag", registry);
    public GlslProgram up { get; } = new("fullscreen.vert", "post_up.frag", registry);
    public GlslProgram blur { get; } = new("fullscreen.vert", "post_blur.frag", registry);
    public GlslProgram lerp { get; } = new("fullscreen.vert", "post_lerp.frag", registry);
    public GlslProgram occlusion { get; } = new("fullscreen.vert", "post_ao.frag", registry);
    private readonly GlslProgram?[] _combine = new GlslProgram?[(int)CombineParts.All + 1];

    /// <summary>The combining pass built with just <paramref name="parts"/>, made the first time a stack has them on.</summary>
    public GlslProgram Combine(CombineParts parts) =>
        _combine[(int)parts] ??= new GlslProgram("fullscreen.vert", "post_uber.frag", registry, CombineDefines(parts));

    private static string[] CombineDefines(CombineParts parts) =>
        [.. s_combineDefines.Where(part => (parts & part.part) != 0).Select(part => part.define)];

    private static readonly (CombineParts part, string define)[] s_combineDefines =
    [
        (CombineParts.Occlusion, "OCCLUSION"), (CombineParts.CompleteBlur, "COMPLETE_BLUR"), (CombineParts.Bloom, "BLOOM"),
        (CombineParts.Grading, "GRADING"), (CombineParts.Lookup, "LOOKUP"), (CombineParts.Vignette, "VIGNETTE"), (CombineParts.Grain, "GRAIN"),
        (CombineParts.LiftGammaGain, "LIFT_GAMMA_GAIN"),
    ];
    private readonly GlslProgram?[] _fxaa = new GlslProgram?[4];

    /// <summary>
    /// Antialiasing, built the first time a camera wants it so: <paramref name="exactTexels"/> from a source of the
    /// viewport's own size, whose pixels it reads as whole texels; <paramref name="fast"/> with two samples along an
    /// edge instead of four.
    /// </summary>
    public GlslProgram Fxaa(bool exactTexels, bool fast)
    {
        var variant = (exactTexels ? 1 : 0) | (fast ? 2 : 0);
        return _fxaa[variant] ??= new GlslProgram("fullscreen.vert", "post_fxaa.frag", registry, s_fxaaDefines[variant]);
    }

    private static readonly string[][] s_fxaaDefines = [[], ["EXACT_TEXELS"], ["FAST"], ["EXACT_TEXELS", "FAST"]];
}

/// <summary>The parts of the combining pass a stack has on; each builds into the pass's program only when on.</summary>
[Flags]
internal enum CombineParts
{
    None = 0,
    Occlusion = 1,
    CompleteBlur = 2,
    Bloom = 4,
    Grading = 8,
    Lookup = 16,
    Vignette = 32,
    Grain = 64,
    /// <summary>Grading's lift, gamma and gain away from rest (each channel plus the shared value 1), with the channel mixer on.</summary>
    LiftGammaGain = 128,
    All = 255,
}
