namespace Client.Presentation;

/// <summary>
/// Draws <see cref="GaussionBlur"/>: the source is shrunk to one sixteenth of each side, blurred across and
/// then up and down, kept in a resolve texture, and the source is drawn blended toward it by the intensity.
/// The frame after a history reset (first enabled, or released) passes the image through unblurred.
/// </summary>
public sealed class GaussionBlurRenderer : PostProcessEffectRenderer<GaussionBlur>
{
    public const string InputName = "_GaussianBlurInput";
    public const string TemporaryName = "_GaussianBlurTemporary";
    public const string MaterialName = "PostProcess - GaussionBlur";

    private static readonly int s_interp = Shader.PropertyToID("_Interp");
    private static readonly int s_to = Shader.PropertyToID("_To");

    /// <summary>The blurred image at one sixteenth size, kept between frames.</summary>
    internal RenderTexture? m_Resolve;

    /// <summary>10:10:10:2 when the device renders to it, else 8-bit; the device is known at the first blurred frame.</summary>
    internal RenderTextureFormat? m_RTFormat;

    internal static readonly int m_GBIn = Shader.PropertyToID(InputName);
    internal static readonly int m_GBTemporary = Shader.PropertyToID(TemporaryName);

    internal readonly Material m_GBMaterial = new(GaussionBlur.BlurShader) { name = MaterialName };

    public override void Render(PostProcessRenderContext context)
    {
        var command = context.command;
        if (resetHistory)
        {
            command.Blit(context.source, context.destination);
            resetHistory = false;
            return;
        }
        var format = m_RTFormat ??= command.SupportsFormat(RenderTextureFormat.ARGB2101010) ? RenderTextureFormat.ARGB2101010 : RenderTextureFormat.ARGB32;
        var lerp = context.Sheet((context.resources ?? PostProcessResources.standard).textureLerp);
        lerp.SetFloat(s_interp, settings.intensity.value);

        // Never below one pixel, so a camera narrower than 16 pixels still blurs.
        var width = Math.Max(1, context.width >> 4);
        var height = Math.Max(1, context.height >> 4);
        CheckRenderTexture(ref m_Resolve, width, height, format, FilterMode.Bilinear);

        var input = command.GetTemporary(Shader.PropertyName(m_GBIn), width, height, format, FilterMode.Bilinear);
        var temporary = command.GetTemporary(Shader.PropertyName(m_GBTemporary), width, height, format, FilterMode.Bilinear);
        command.Blit(context.source, temporary);
        command.Blit(temporary, input, m_GBMaterial, 0);
        command.Blit(input, temporary, m_GBMaterial, 1);
        command.Blit(temporary, m_Resolve!);
        command.ReleaseTemporary(input);
        command.ReleaseTemporary(temporary);

        lerp.SetTexture(s_to, m_Resolve);
        command.Blit(context.source, context.destination, lerp, 0);
    }

    /// <summary>Keeps the slot's texture while it exists at this size and format; otherwise frees it and makes a new one.</summary>
    public static void CheckRenderTexture(ref RenderTexture? slot, int width, int height, RenderTextureFormat format, FilterMode filter)
    {
        if (slot is not null && slot.IsCreated() && slot.width == width && slot.height == height && slot.format == format)
            return;
        slot?.Release();
        slot = new RenderTexture(width, height, 0, format) { name = "GaussionBlur resolve", filterMode = filter };
        slot.Create();
    }
}
