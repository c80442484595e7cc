using System.Numerics;
using Engine.Rendering;

// Engine.PostProcessing.Bloom and Engine.PostProcessing.Vignette.
namespace Engine.PostProcessing;

/// <summary>Bright parts bleed light around them; <see cref="completeBlur"/> also blurs the whole image by that strength.</summary>
public sealed class Bloom : PostProcessEffectSettings
{
    public Bloom()
    {
        intensity = Parameter(0f);
        threshold = Parameter(1f);
        diffusion = Parameter(7f);
        fastMode = Parameter(false);
        completeBlur = Parameter(0f);
    }

    public PostParameter<float> intensity { get; }

    /// <summary>Brightness (gamma space) above which pixels bloom.</summary>
    public PostParameter<float> threshold { get; }

    /// <summary>How far the glow spreads, 1 to 10.</summary>
    public PostParameter<float> diffusion { get; }

    public PostParameter<bool> fastMode { get; }

    /// <summary>0 leaves the image sharp, 1 shows it fully blurred.</summary>
    public PostParameter<float> completeBlur { get; }

    public override bool IsEnabledAndSupported(PostProcessRenderContext context) =>
        enabled.value && (intensity.value > 0f || completeBlur.value > 0f);
}

public enum GradingMode { LowDefinitionRange, HighDefinitionRange }

/// <summary>
/// Colour grading in the low-definition range: channel mixer, lift/gamma/gain, saturation, contrast and
/// a lookup strip blended in by its contribution. <see cref="closeMixColor"/> switches the channel mixer
/// and the lift/gamma/gain off, so a lookup strip alone decides the colours.
/// </summary>
public sealed class ColorGrading : PostProcessEffectSettings
{
    public ColorGrading()
    {
        gradingMode = Parameter(GradingMode.LowDefinitionRange);
        closeMixColor = Parameter(false);
        mixerRed = Parameter(new Vector3(1, 0, 0));
        mixerGreen = Parameter(new Vector3(0, 1, 0));
        mixerBlue = Parameter(new Vector3(0, 0, 1));
        lookupTexture = Parameter<Texture?>(null);
        lutContribution = Parameter(1f);
        saturation = Parameter(0f);
        contrast = Parameter(0f);
        lift = Parameter(new Color(1, 1, 1, 0));
        gamma = Parameter(new Color(1, 1, 1, 0));
        gain = Parameter(new Color(1, 1, 1, 0));
    }

    public PostParameter<GradingMode> gradingMode { get; }
    public PostParameter<bool> closeMixColor { get; }

    /// <summary>The red output from the red, green and blue inputs, each -2 to 2.</summary>
    public PostParameter<Vector3> mixerRed { get; }
    public PostParameter<Vector3> mixerGreen { get; }
    public PostParameter<Vector3> mixerBlue { get; }

    /// <summary>A strip of 16 slices of 16 × 16 (256 × 16), red across a slice, green up, blue across slices.</summary>
    public PostParameter<Texture?> lookupTexture { get; }
    public PostParameter<float> lutContribution { get; }

    /// <summary>-100 (grey) to 100; 0 keeps the colours.</summary>
    public PostParameter<float> saturation { get; }

    /// <summary>-100 to 100; 0 keeps the contrast.</summary>
    public PostParameter<float> contrast { get; }

    /// <summary>Shadows, midtones and highlights: rgb tint and alpha offset.</summary>
    public PostParameter<Color> lift { get; }
    public PostParameter<Color> gamma { get; }
    public PostParameter<Color> gain { get; }
}

/// <summary>An effect that draws only while its intensity is above 0.</summary>
public abstract class IntensityEffectSettings : PostProcessEffectSettings
{
    protected IntensityEffectSettings() => intensity = Parameter(0f);

    public PostParameter<float> intensity { get; }

    public override bool IsEnabledAndSupported(PostProcessRenderContext context) => enabled.value && intensity.value > 0f;
}

public enum VignetteMode { Classic }

/// <summary>Darkens (or tints) the image toward its edges.</summary>
public sealed class Vignette : IntensityEffectSettings
{
    public Vignette()
    {
        mode = Parameter(VignetteMode.Classic);
        color = Parameter(new Color(0, 0, 0, 1));
        smoothness = Parameter(0.2f);
    }

    public PostParameter<VignetteMode> mode { get; }
    public PostParameter<Color> color { get; }
    public PostParameter<float> smoothness { get; }
}

public enum AmbientOcclusionMode { ScalableAmbientObscurance }

/// <summary>Darkens creases and corners from the depth buffer.</summary>
public sealed class AmbientOcclusion : IntensityEffectSettings
{
    public AmbientOcclusion()
    {
        mode = Parameter(AmbientOcclusionMode.ScalableAmbientObscurance);
        radius = Parameter(0.25f);
    }

    public PostParameter<AmbientOcclusionMode> mode { get; }

    /// <summary>Sampling radius in world units.</summary>
    public PostParameter<float> radius { get; }
}

/// <summary>Film grain: noise that changes every frame.</summary>
public sealed class Grain : IntensityEffectSettings
{
    public Grain()
    {
        size = Parameter(1f);
        luminanceContribution = Parameter(0.8f);
    }

    /// <summary>Grain particle size in pixels, 0.3 to 3.</summary>
    public PostParameter<float> size { get; }

    /// <summary>How much less grain bright areas get, 0 to 1.</summary>
    public PostParameter<float> luminanceContribution { get; }
}
