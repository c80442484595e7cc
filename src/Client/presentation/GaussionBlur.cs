namespace Client.Presentation;

/// <summary>
/// A profile effect that blurs the camera image at one sixteenth of its size and blends the blurred image
/// over the sharp one by <see cref="intensity"/>. Drawn by <see cref="GaussionBlurRenderer"/>.
/// </summary>
public sealed class GaussionBlur : PostProcessEffectSettings
{
    /// <summary>Devices at this shader level or below cannot draw the blur.</summary>
    public const int MinimumShaderLevelExclusive = 34;

    public const string ShaderName = "vantor/GaussianBlur";

    static GaussionBlur()
    {
        // The blur's shader is ours under the system's name, drawn by the stack's separable blur.
        if (Shader.Find(ShaderName) is null)
            Shader.Register(new Shader(ShaderName, ShaderKind.GaussianBlur, RenderQueue.Overlay, zWrite: false, cull: CullMode.Off).WithTexture("_MainTex"));
        PostProcessEffects.Register<GaussionBlur>(static () => new GaussionBlurRenderer());
    }

    public GaussionBlur() => intensity = Parameter(0.5f);

    /// <summary>0 shows the sharp image, 1 the blurred one.</summary>
    public PostParameter<float> intensity { get; }

    /// <summary>The blur's two-pass shader; reading it registers the effect first.</summary>
    internal static Shader BlurShader => Shader.Find(ShaderName) ?? throw new InvalidOperationException($"Shader '{ShaderName}' is missing.");

    public override bool IsEnabledAndSupported(PostProcessRenderContext context) =>
        enabled.value && context.command.graphicsShaderLevel > MinimumShaderLevelExclusive;
}
