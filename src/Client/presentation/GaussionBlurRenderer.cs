namespace Client.Presentation;

/// <summary>
/// Draws <see cref="GaussionBlur"/>: the source is shrunk to one sixteenth of each side, blurred across and
/// then up and down, kept in a resolve texture, and the source is drawn blended toward it by the intensity.
/// The frame after a history reset (first enabled, or released) passes the image through unblurred.
/// </summary>
public sealed class GaussionBlurRenderer : PostProcessEffectRenderer<GaussionBlur>
{
    private static readonly int s_interp = Shader.PropertyToID("_Interp");
    private static readonly int s_to = Shader.PropertyToID("_To");
    private RenderTexture? _resolve;
    private Material? _blurMaterial;
    private RenderTextureFormat? _format;

    public const string InputName = "_GaussianBlurInput";
    public const string TemporaryName = "_GaussianBlurTemporary";

    /// <summary>The blurred image of the last blurred frame, kept between frames.</summary>
    public RenderTexture? resolve => _resolve;

    public override void Render(PostProcessRenderContext context)
    {
        var command = context.command;
        if (resetHistory)
        {
            command.Blit(context.source, context.destination);
            resetHistory = false;
            return;
        }
        var format = _format ??= command.SupportsFormat(RenderTextureFormat.ARGB2101010) ? RenderTextureFormat.ARGB2101010 : RenderTextureFormat.ARGB32;
        var lerp = context.Sheet((context.resources ?? PostProcessResources.standard).textureLerp);
        lerp.SetFloat(s_interp, settings.intensity.value);

        // Never below one pixel, so a camera narrower than 16 pixels still blurs.
        var width = Math.Max(1, context.width >> 4);
        var height = Math.Max(1, context.height >> 4);
        CheckRenderTexture(ref _resolve, width, height, format, FilterMode.Bilinear);

        var material = _blurMaterial ??= BlurMaterial();
        var input = command.GetTemporary(InputName, width, height, format, FilterMode.Bilinear);
        var temporary = command.GetTemporary(TemporaryName, width, height, format, FilterMode.Bilinear);
        command.Blit(context.source, temporary);
        command.Blit(temporary, input, material, 0);
        command.Blit(input, temporary, material, 1);
        command.Blit(temporary, _resolve!);
        command.ReleaseTemporary(input);
        command.ReleaseTemporary(temporary);

        lerp.SetTexture(s_to, _resolve);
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

    private static Material BlurMaterial() =>
        new(Shader.Find(GaussionBlur.ShaderName) ?? throw new InvalidOperationException($"Shader '{GaussionBlur.ShaderName}' is missing."))
        {
            name = "PostProcess - GaussionBlur",
        };
}
