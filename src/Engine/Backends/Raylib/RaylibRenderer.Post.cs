using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.PostProcessing;
using Engine.Rendering;

/// <summary>
/// The post-processing pass of a camera with an enabled stack: the camera draws into an HDR target with a
/// sampled depth, its stack is resolved, ambient obscurance, the bloom and complete-blur chains and the
/// combining pass run over it, then the custom effects, and antialiasing (or a plain copy) puts the result
/// into the camera's own viewport. A render-pipeline profile without the costly passes skips the obscurance and
/// the glow (<see cref="QualitySettings"/>).
/// </summary>
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Chain indexes the array without a check of its own, so this must stay at or above the
    /// largest step count passed in: Steps gives at most 7 and the complete blur asks for 4.
    /// </summary>
    private const int MaxChainSteps = 8;
    /// <summary>
    /// Scratch slots for one Chain call. Chain empties each slot it filled before returning, which
    /// lets the glow and the complete blur use the array one after the other.
    /// </summary>
    private readonly RenderTexture?[] _chain = new RenderTexture?[MaxChainSteps];
    private RaylibPostCommands? _postCommands;
    private PostPrograms? _postPrograms;
    /// <summary>
    /// Owned here and reused while the view size stays the same; SceneTarget disposes it when a
    /// camera with another size comes along.
    /// </summary>
    private RaylibGpuRenderTexture? _sceneTarget;
    /// <summary>
    /// Advances once per Combine, so two post-processed cameras in one frame get different grain
    /// seeds.
    /// </summary>
    private int _grainFrame;
    /// <summary>The passes drawn into targets since the frame began.</summary>
    private int _postPasses;

    /// <summary>
    /// Built on first use, so the programs are not created until some pass asks for one.
    /// </summary>
    private PostPrograms post => _postPrograms ??= new PostPrograms(_resources.registry);

    /// <summary>The stack runs at the camera's render scale; the last copy scales its result up into the viewport.</summary>
    private void DrawWithPostProcessing(RenderFrame frame, RenderList list, bool shadowed, PostProcessLayer layer, float scale)
    {
        var (targetWidth, targetHeight) = _resources.BindTarget(list.targetTexture);
        var view = Viewport(list.pixelRect, targetWidth, targetHeight);
        var (width, height) = (Scaled(view.width, scale), Scaled(view.height, scale));
        var scene = SceneTarget(width, height);
        Rlgl.EnableFramebuffer(scene.framebuffer);
        DrawCameraView(frame, list, shadowed, (0, 0, width, height));
        Rlgl.DrawRenderBatchActive();

        var state = layer.Resolve();
        var commands = _postCommands ??= new RaylibPostCommands(this);
        layer.context.Begin(list.camera, commands, layer.resources, width, height);
        var graded = RenderTexture.GetTemporary(width, height, 0, RenderTextureFormat.ARGB32);
        var costly = QualitySettings.pipeline.costlyPostPasses;
        var occlusion = costly ? Occlusion(state.Get<AmbientOcclusion>(), layer.context, list, scene) : null;
        var bloom = state.Get<Bloom>() is { } b && b.IsEnabledAndSupported(layer.context) ? b : null;
        var steps = Steps(bloom?.diffusion.value ?? 0f);
        var (glow, glowLevels) = costly && bloom is { intensity.value: > 0f } ? Chain(scene.colour, width, height, bloom.threshold.value, steps) : (null, 0);
        var blurred = bloom is { completeBlur.value: > 0f } ? Chain(scene.colour, width, height, null, 4).result : null;
        var glowScale = glow is null ? 0f : bloom!.intensity.value * GlowScale(steps, glowLevels);
        Combine(scene.colour, graded, state, layer.context, occlusion, glow, blurred, bloom, glowScale, (0, 0, width, height));
        ReleaseAll(occlusion, glow, blurred);

        var result = RunCustomEffects(state, layer.context, graded);
        _resources.BindTarget(list.targetTexture);
        Finish(result, layer, view);
        if (result != graded) RenderTexture.ReleaseTemporary(result);
        RenderTexture.ReleaseTemporary(graded);
        RaylibGpuResources.RestoreNativeState();
    }

    private RaylibGpuRenderTexture SceneTarget(int width, int height)
    {
        // Any change of size rebuilds the target, and so does a framebuffer of 0.
        if (_sceneTarget is { framebuffer: not 0 } kept && kept.width == width && kept.height == height) return kept;
        _sceneTarget?.Dispose();
        return _sceneTarget = new RaylibGpuRenderTexture(width, height, hdr: true, withColour: true, depthTexture: true, null, "post-processing scene", _resources.registry);
    }

    /// <summary>
    /// The chain adds every step back up; scaled by the root of the number of halvings, a wider glow brightens only
    /// a little more. The half-size step the chain skips would have added as much light as each step it keeps.
    /// </summary>
    private static float GlowScale(int steps, int levels) => steps / (MathF.Sqrt(steps) * levels);

    /// <summary>Diffusion 1 to 10 spreads the glow over 2 to 7 halvings.</summary>
    private static int Steps(float diffusion) => Math.Clamp((int)MathF.Round(diffusion * 0.55f) + 1, 2, 7);

    private RenderTexture? Occlusion(AmbientOcclusion? settings, PostProcessRenderContext context, RenderList list, RaylibGpuRenderTexture scene)
    {
        // The pass works from the tangents of the field of view, which an orthographic camera does
        // not have. Null tells Combine to leave obscurance out.
        if (settings is null || !settings.IsEnabledAndSupported(context) || list.camera.orthographic) return null;
        var target = RenderTexture.GetTemporary(context.width, context.height, 0, RenderTextureFormat.ARGB32);
        // Degrees times pi / 360 is half the angle in radians: a field of view of 60 gives tan
        // 30°, about 0.577. At 16:9 the horizontal value sent below is then about 1.026.
        var tanHalf = MathF.Tan(list.camera.fieldOfView * MathF.PI / 360f);
        var program = post.occlusion;
        BeginPass(program, target);
        program.SetTexture(Uniform.depthTex, 0, Sampled(scene.depth));
        program.Set(Uniform.texelSize, new Vector2(1f / context.width, 1f / context.height));
        program.Set(Uniform.projectionParams, new Vector4(list.nearClipPlane, list.farClipPlane, tanHalf * context.width / context.height, tanHalf));
        program.Set(Uniform.aoIntensity, settings.intensity.value);
        program.Set(Uniform.aoRadius, settings.radius.value);
        _resources.DrawFullScreen();
        return target;
    }

    /// <summary>
    /// Halves the image <paramref name="steps"/> times and adds the steps back up: a wide, smooth blur at quarter
    /// size. The first step quarters the image at once (its four bilinear taps cover the 4×4 texels under each of
    /// its pixels exactly, and keep only what passes the threshold, when there is one): a glow or blur at half size
    /// looks the same, and in the software renderer the half-size step and its way back up cost more than the rest
    /// of the chain together. Returns the chain and the number of steps it adds up.
    /// </summary>
    private (RenderTexture result, int levels) Chain(uint source, int width, int height, float? threshold, int steps)
    {
        var count = 0;
        var from = source;
        var (w, h) = (width, height);
        for (; count < steps - 1 && (w > 1 || h > 1); count++)
        {
            var divisor = count == 0 ? 4 : 2;
            (w, h) = (Math.Max(1, w / divisor), Math.Max(1, h / divisor));
            var step = _chain[count] = RenderTexture.GetTemporary(w, h, 0, RenderTextureFormat.ARGBHalf);
            var program = post.down;
            BeginPass(program, step);
            program.SetTexture(Uniform.mainTex, 0, Sampled(from));
            program.Set(Uniform.texelSize, TexelOf(count == 0 ? (width, height) : (_chain[count - 1]!.width, _chain[count - 1]!.height)));
            program.Set(Uniform.useThreshold, count == 0 && threshold.HasValue ? 1 : 0);
            program.Set(Uniform.threshold, MathF.Max(threshold ?? 0f, 1e-4f));
            _resources.DrawFullScreen();
            from = _resources.TextureFor(step);
        }
        for (var i = count - 1; i > 0; i--)
        {
            var smaller = _chain[i]!;
            var into = RenderTexture.GetTemporary(_chain[i - 1]!.width, _chain[i - 1]!.height, 0, RenderTextureFormat.ARGBHalf);
            var program = post.up;
            BeginPass(program, into);
            program.SetTexture(Uniform.mainTex, 0, Sampled(_resources.TextureFor(smaller)));
            program.SetTexture(Uniform.baseTex, 1, Sampled(_resources.TextureFor(_chain[i - 1])));
            program.Set(Uniform.texelSize, TexelOf((smaller.width, smaller.height)));
            program.Set(Uniform.addBase, threshold.HasValue ? 1 : 0);
            _resources.DrawFullScreen();
            RenderTexture.ReleaseTemporary(smaller);
            RenderTexture.ReleaseTemporary(_chain[i - 1]!);
            _chain[i] = null;
            _chain[i - 1] = into;
        }
        var result = _chain[0]!;
        _chain[0] = null;
        return (result, count);
    }

    private void Combine(uint scene, RenderTexture into, PostProcessState state, PostProcessRenderContext context,
        RenderTexture? occlusion, RenderTexture? glow, RenderTexture? blurred, Bloom? bloom, float glowScale, (int x, int y, int width, int height) view)
    {
        var grading = state.Get<ColorGrading>() is { } g && g.IsEnabledAndSupported(context) ? g : null;
        var vignette = state.Get<Vignette>() is { } v && v.IsEnabledAndSupported(context) && v.intensity.value > 0f ? v : null;
        var grain = state.Get<Grain>() is { } n && n.IsEnabledAndSupported(context) && n.intensity.value > 0f ? n : null;
        var parts = (occlusion is null ? 0 : CombineParts.Occlusion)
            | (blurred is null ? 0 : CombineParts.CompleteBlur)
            | (glow is not null && glowScale > 0f ? CombineParts.Bloom : 0)
            | (grading is null ? 0 : CombineParts.Grading)
            | (grading?.lookupTexture.value is null ? 0 : CombineParts.Lookup)
            | (grading is not null && MovesLiftGammaGain(grading) ? CombineParts.LiftGammaGain : 0)
            | (vignette is null ? 0 : CombineParts.Vignette)
            | (grain is null ? 0 : CombineParts.Grain);
        var program = post.Combine(parts);
        BeginPass(program, into);
        program.SetTexture(Uniform.mainTex, 0, Sampled(scene));
        if (occlusion is not null) program.SetTexture(Uniform.aoTex, 1, Sampled(_resources.TextureFor(occlusion)));
        if (blurred is not null)
        {
            program.Set(Uniform.completeBlur, bloom!.completeBlur.value);
            program.SetTexture(Uniform.blurTex, 2, Sampled(_resources.TextureFor(blurred)));
        }
        if ((parts & CombineParts.Bloom) != 0)
        {
            program.Set(Uniform.bloomIntensity, glowScale);
            program.SetTexture(Uniform.bloomTex, 3, Sampled(_resources.TextureFor(glow!)));
        }
        if (grading is not null) SetGrading(program, grading);
        if (vignette is not null)
        {
            program.Set(Uniform.vignetteIntensity, vignette.intensity.value);
            program.Set(Uniform.vignetteSmoothness, vignette.smoothness.value);
            program.Set(Uniform.vignetteColor, vignette.color.value);
            program.Set(Uniform.aspectRatio, new Vector2((float)view.width / view.height, 1f));
        }
        if (grain is not null)
        {
            program.Set(Uniform.grainIntensity, grain.intensity.value);
            program.Set(Uniform.grainSize, grain.size.value);
            program.Set(Uniform.grainLuminance, grain.luminanceContribution.value);
            program.Set(Uniform.grainSeed, (_grainFrame++ & 1023) * 0.618f);
        }
        _resources.DrawFullScreen();
    }

    /// <summary>Whether the grading's lift, gamma or gain changes the mixed colour: the combining pass leaves them out where none does.</summary>
    private static bool MovesLiftGammaGain(ColorGrading grading) =>
        !grading.closeMixColor.value && !(AtRest(grading.lift.value) && AtRest(grading.gamma.value) && AtRest(grading.gain.value));

    /// <summary>A lift, gamma or gain whose every channel plus its shared value is 1.</summary>
    private static bool AtRest(Color value) => value.r + value.a == 1f && value.g + value.a == 1f && value.b + value.a == 1f;

    private void SetGrading(GlslProgram program, ColorGrading grading)
    {
        program.Set(Uniform.mixColor, grading.closeMixColor.value ? 0 : 1);
        program.Set(Uniform.mixerRed, grading.mixerRed.value);
        program.Set(Uniform.mixerGreen, grading.mixerGreen.value);
        program.Set(Uniform.mixerBlue, grading.mixerBlue.value);
        program.Set(Uniform.lift, grading.lift.value);
        program.Set(Uniform.gammaValue, grading.gamma.value);
        program.Set(Uniform.gain, grading.gain.value);
        program.Set(Uniform.saturation, grading.saturation.value);
        program.Set(Uniform.contrast, grading.contrast.value);
        if (grading.lookupTexture.value is not { } lut) return;
        program.Set(Uniform.lutContribution, grading.lutContribution.value);
        program.SetTexture(Uniform.lutTex, 4, _resources.TextureFor(lut));
    }

    /// <summary>Each custom effect draws from the last result into a fresh target; the last one drawn is the result.</summary>
    private static RenderTexture RunCustomEffects(PostProcessState state, PostProcessRenderContext context, RenderTexture graded)
    {
        var current = graded;
        var effects = state.customEffects;
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            // A skipped effect leaves current untouched, so the next one reads the last image
            // really drawn.
            if (!effect.settings.IsEnabledAndSupported(context)) continue;
            var next = RenderTexture.GetTemporary(context.width, context.height, 0, RenderTextureFormat.ARGB32);
            context.source = current;
            context.destination = next;
            effect.Render(context);
            // The graded image belongs to the caller and is never released here. With two enabled
            // effects, the first draws graded into t1, the second t1 into t2, then t1 is released
            // and t2 returned.
            if (current != graded) RenderTexture.ReleaseTemporary(current);
            current = next;
        }
        return current;
    }

    /// <summary>Antialiasing or a plain copy from the result into the camera's viewport of its own target (bound by the caller).</summary>
    private void Finish(RenderTexture result, PostProcessLayer layer, (int x, int y, int width, int height) view)
    {
        BeginCopyInto(view);
        var texture = Sampled(_resources.TextureFor(result));
        if (layer.antialiasingMode == PostAntialiasing.FastApproximate)
        {
            var program = post.Fxaa(exactTexels: result.width == view.width && result.height == view.height, layer.fxaaFastMode);
            program.Use();
            program.SetTexture(Uniform.mainTex, 0, texture);
            program.Set(Uniform.texelSize, TexelOf((result.width, result.height)));
            program.Set(Uniform.keepAlpha, layer.fxaaKeepAlpha ? 1 : 0);
        }
        else
        {
            _programs.blit.Use();
            _programs.blit.SetTexture(Uniform.mainTex, 0, texture);
        }
        _resources.DrawFullScreen();
        Rlgl.DisableScissorTest();
    }

    /// <summary>The state a full-screen copy into <paramref name="view"/> of the bound target wants: the rest of the target stays as it is.</summary>
    private static void BeginCopyInto((int x, int y, int width, int height) view)
    {
        Rlgl.Viewport(view.x, view.y, view.width, view.height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.x, view.y, view.width, view.height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Binds <paramref name="target"/> whole, with the state every full-screen pass wants, and uses the program.</summary>
    private void BeginPass(GlslProgram program, RenderTexture target)
    {
        var (width, height) = _resources.BindTarget(target);
        // Counts obscurance, chain steps, combining and custom blits; Finish sets up its own state
        // and is not counted.
        _postPasses++;
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        program.Use();
    }

    /// <summary>Targets are read with bilinear filtering and clamped edges (on a spare unit, so no draw's binding moves).</summary>
    private static uint Sampled(uint texture)
    {
        // Setting parameters binds the texture to the active unit, and the passes here use only
        // units 0 to 4. The parameters belong to the texture itself, so they outlast the draw.
        Rlgl.ActiveTextureSlot(15);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        // One unit switch and four parameter calls.
        GlCallCount.stateCalls += 5;
        return texture;
    }

    /// <summary>
    /// The size of one pixel in texture coordinates: 960 by 540 gives about (0.00104, 0.00185).
    /// </summary>
    private static Vector2 TexelOf((int width, int height) size) => new(1f / size.width, 1f / size.height);

    private static void ReleaseAll(RenderTexture? a, RenderTexture? b, RenderTexture? c)
    {
        if (a is not null) RenderTexture.ReleaseTemporary(a);
        if (b is not null) RenderTexture.ReleaseTemporary(b);
        if (c is not null) RenderTexture.ReleaseTemporary(c);
    }

    /// <summary>The custom effects' commands on this back end: our blit, blur and blend programs over engine render textures.</summary>
    private sealed class RaylibPostCommands(RaylibRenderer renderer) : IPostProcessCommands
    {
        private static readonly int s_to = Shader.PropertyToID("_To");
        private static readonly int s_interp = Shader.PropertyToID("_Interp");

        /// <summary>GLSL 3.30 with render targets, derivatives and integer operations.</summary>
        public int graphicsShaderLevel => 40;

        public bool SupportsFormat(RenderTextureFormat format) => format is RenderTextureFormat.ARGB32 or RenderTextureFormat.ARGBHalf;

        public RenderTexture GetTemporary(string name, int width, int height, RenderTextureFormat format, FilterMode filter)
        {
            var texture = RenderTexture.GetTemporary(width, height, 0, format);
            texture.filterMode = filter;
            return texture;
        }

        public void ReleaseTemporary(RenderTexture texture) => RenderTexture.ReleaseTemporary(texture);

        /// <summary>
        /// Without a material this is a plain copy. The program is chosen before BeginPass, so an
        /// unsupported shader throws before the destination is bound or the pass counted.
        /// </summary>
        public void Blit(Texture source, RenderTexture destination, Material? material = null, int pass = 0)
        {
            var resources = renderer._resources;
            var from = Sampled(resources.TextureFor(source));
            var kind = material?.shader.kind ?? ShaderKind.Blit;
            var program = kind switch
            {
                ShaderKind.Blit => renderer._programs.blit,
                ShaderKind.GaussianBlur => renderer.post.blur,
                ShaderKind.TextureLerp => renderer.post.lerp,
                _ => throw new InvalidOperationException($"The post-processing pass cannot draw {material!.shader}."),
            };
            renderer.BeginPass(program, destination);
            program.SetTexture(Uniform.mainTex, 0, from);
            program.Set(Uniform.texelSize, TexelOf((source.width, source.height)));
            program.Set(Uniform.blurPass, pass);
            if (kind == ShaderKind.TextureLerp)
            {
                // Only the blend reads a second image; it goes on unit 1 beside the source on unit
                // 0, and a material without an interpolation value counts as 0.
                var values = new MaterialValues(material!, null);
                program.SetTexture(Uniform.toTex, 1, Sampled(resources.TextureFor(values.Texture(s_to))));
                program.Set(Uniform.interp, values.Float(s_interp, 0f));
            }
            resources.DrawFullScreen();
        }
    }
}
