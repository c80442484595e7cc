/*
 * Runs the blur renderer against a command list that only records, then compares the recorded
 * draws, target sizes and release count with expected values. Blur builds the scene side: a global
 * volume with the effect switched on, and a camera layer that resolves it into a renderer. Tests
 * that need frames call Render on that renderer and read the outcome from the recorder or from
 * m_Resolve. The number of calls matters, because a new or released renderer passes one frame
 * through before it blurs.
 */
using Client.Presentation;
using Client.Tests.Host.Control;

namespace Client.Tests.Presentation;

/// <summary>The blur effect's draws, written down by a command list that draws nothing.</summary>
public sealed class GaussionBlurTests : ControlTest
{
    /// <summary>Records every draw as "source>destination[:pass]" with the target sizes it was asked for.</summary>
    private sealed class RecordingCommands(int shaderLevel = 45, bool tenBitTargets = false) : IPostProcessCommands
    {
        public List<string> draws { get; } = [];
        public List<(string name, int width, int height, RenderTextureFormat format)> temporaries { get; } = [];
        public int released { get; private set; }
        public int graphicsShaderLevel => shaderLevel;

        /// <summary>
        /// With tenBitTargets false only ARGB2101010 is refused, which makes the renderer settle
        /// for ARGB32; other formats are accepted.
        /// </summary>
        public bool SupportsFormat(RenderTextureFormat format) => format != RenderTextureFormat.ARGB2101010 || tenBitTargets;

        public RenderTexture GetTemporary(string name, int width, int height, RenderTextureFormat format, FilterMode filter)
        {
            temporaries.Add((name, width, height, format));
            // The texture takes the requested name because Blit logs names, not references;
            // without it the expected draw lists could not match.
            return new RenderTexture(width, height, 0, format) { name = name, filterMode = filter };
        }

        public void ReleaseTemporary(RenderTexture texture) => released++;

        /// <summary>
        /// A draw without a material gets no suffix, as in source&gt;destination; one with a
        /// material ends in its shader name and pass, as in
        /// source&gt;destination:Hidden/TextureLerp/0.
        /// </summary>
        public void Blit(Texture source, RenderTexture destination, Material? material = null, int pass = 0) =>
            draws.Add($"{source.name}>{destination.name}" + (material is null ? "" : $":{material.shader.name}/{pass}"));
    }

    /// <summary>A camera whose stack carries the blur in a global volume: the stack makes the effect's renderer.</summary>
    private (GaussionBlurRenderer renderer, PostProcessRenderContext context, RecordingCommands commands) Blur(
        int width, int height, float intensity = 0.5f, RecordingCommands? commands = null)
    {
        var volume = Node("Volume").AddComponent<PostProcessVolume>();
        volume.isGlobal = true;
        var settings = volume.profile.AddSettings<GaussionBlur>();
        settings.enabled.Override(true);
        settings.intensity.Override(intensity);
        var layer = Node("Camera").AddComponent<Camera>().sceneObject.AddComponent<PostProcessLayer>();
        // volumeLayer is a bit mask, so the layer number is shifted to its bit rather than
        // assigned directly.
        layer.volumeLayer = 1 << Layers.Default;
        var renderer = Assert.IsType<GaussionBlurRenderer>(Assert.Single(layer.Resolve().customEffects));

        commands ??= new RecordingCommands();
        var context = layer.context;
        context.Begin(layer.GetComponent<Camera>()!, commands, new PostProcessResources(), width, height);
        context.source = new RenderTexture(width, height) { name = "source" };
        context.destination = new RenderTexture(width, height) { name = "destination" };
        return (renderer, context, commands);
    }

    [Fact]
    public void The_first_frame_passes_the_image_through_and_the_second_blurs_at_a_sixteenth_and_blends_by_the_intensity()
    {
        var (renderer, context, commands) = Blur(1920, 1080, intensity: 0.3f);

        renderer.Render(context);
        Assert.Equal(["source>destination"], commands.draws);

        // Only the draws are cleared, so the list below is the second frame's alone, while
        // temporaries and released still cover both frames.
        commands.draws.Clear();
        renderer.Render(context);
        Assert.Equal([
            "source>_GaussianBlurTemporary",
            "_GaussianBlurTemporary>_GaussianBlurInput:vantor/GaussianBlur/0",
            "_GaussianBlurInput>_GaussianBlurTemporary:vantor/GaussianBlur/1",
            "_GaussianBlurTemporary>GaussionBlur resolve",
            "source>destination:Hidden/TextureLerp/0",
        ], commands.draws);
        // 1920 / 16 is 120, and 1080 / 16 is 67.5, cut down to 67.
        Assert.Equal((120, 67), (renderer.m_Resolve!.width, renderer.m_Resolve.height));
        Assert.All(commands.temporaries, t => Assert.Equal((120, 67, RenderTextureFormat.ARGB32), (t.width, t.height, t.format)));
        // Both temporaries must be given back; the resolve texture is kept between frames and so
        // is not counted.
        Assert.Equal(2, commands.released);
        var lerp = context.Sheet(context.resources!.textureLerp);
        Assert.Equal((0.3f, (Texture?)renderer.m_Resolve), (lerp.GetFloat("_Interp"), lerp.GetTexture("_To")));
    }

    /// <summary>
    /// 15 × 8 would divide to 0 × 0 and is raised to 1 × 1; 31 / 16 is 1.9375 and is cut to 1; 360
    /// / 16 is 22.5 and is cut to 22.
    /// </summary>
    [Theory]
    [InlineData(15, 8, 1, 1)]
    [InlineData(16, 31, 1, 1)]
    [InlineData(640, 360, 40, 22)]
    public void The_blur_size_is_a_sixteenth_of_each_side_and_never_below_one_pixel(int width, int height, int blurWidth, int blurHeight)
    {
        var (renderer, context, _) = Blur(width, height);
        // Two renders are needed, since the first one only passes the image through.
        renderer.Render(context);
        renderer.Render(context);

        Assert.Equal((blurWidth, blurHeight), (renderer.m_Resolve!.width, renderer.m_Resolve.height));
    }

    [Fact]
    public void The_resolve_texture_is_kept_for_the_same_size_and_made_again_for_another_and_a_release_passes_one_frame_through()
    {
        var (renderer, context, commands) = Blur(320, 160, commands: new RecordingCommands(tenBitTargets: true));
        renderer.Render(context);
        renderer.Render(context);
        var first = renderer.m_Resolve;
        renderer.Render(context);
        Assert.Same(first, renderer.m_Resolve);
        Assert.Equal((RenderTextureFormat.ARGB2101010, RenderTextureFormat.ARGB2101010), (first!.format, renderer.m_RTFormat));

        // Only the width changes, so the blur size goes from 20 × 10 to 40 × 10, and a single
        // render must replace the texture.
        context.Begin(context.camera, commands, context.resources, 640, 160);
        renderer.Render(context);
        Assert.NotSame(first, renderer.m_Resolve);

        renderer.Release();
        commands.draws.Clear();
        renderer.Render(context);
        Assert.Equal(["source>destination"], commands.draws);
    }

    [Fact]
    public void The_renderer_blurs_through_its_own_hidden_material_into_temporaries_named_by_its_property_ids()
    {
        var (renderer, _, _) = Blur(64, 64);

        Assert.Equal(("PostProcess - GaussionBlur", "vantor/GaussianBlur"), (renderer.m_GBMaterial.name, renderer.m_GBMaterial.shader.name));
        Assert.Equal((Shader.PropertyToID("_GaussianBlurInput"), Shader.PropertyToID("_GaussianBlurTemporary")),
            (GaussionBlurRenderer.m_GBIn, GaussionBlurRenderer.m_GBTemporary));
        // Nothing has been rendered here, so the resolve texture must still be missing: setting up
        // the renderer does not make it.
        Assert.Null(renderer.m_Resolve);
    }

    [Theory]
    [InlineData(34, false)]
    [InlineData(35, true)]
    public void The_effect_runs_only_above_shader_level_34(int level, bool supported)
    {
        // Only the context comes from Blur; it carries the recorder, and through it the shader
        // level. The settings are enabled so that the level alone separates the two rows.
        var (_, context, _) = Blur(64, 64, commands: new RecordingCommands(shaderLevel: level));
        var settings = new GaussionBlur();
        settings.enabled.Override(true);

        Assert.Equal((supported, 0.5f), (settings.IsEnabledAndSupported(context), new GaussionBlur().intensity.value));
    }
}
