using Engine.Rendering;

namespace Engine.PostProcessing;

/// <summary>What a back end offers the custom effects: temporary targets and full-screen draws.</summary>
public interface IPostProcessCommands
{
    /// <summary>The device's shader level (30 for the oldest programmable GPUs, 45 and up for current desktop ones).</summary>
    int graphicsShaderLevel { get; }

    bool SupportsFormat(RenderTextureFormat format);

    RenderTexture GetTemporary(string name, int width, int height, RenderTextureFormat format, FilterMode filter);

    void ReleaseTemporary(RenderTexture texture);

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/>, through the material's pass or as a plain copy.</summary>
    void Blit(Texture source, RenderTexture destination, Material? material = null, int pass = 0);
}

/// <summary>One camera's frame as its custom effects see it; reused from frame to frame.</summary>
public sealed class PostProcessRenderContext
{
    private readonly Dictionary<Shader, Material> _sheets = [];

    public Camera camera { get; internal set; } = null!;
    public IPostProcessCommands command { get; internal set; } = null!;
    public PostProcessResources? resources { get; internal set; }
    public RenderTexture source { get; set; } = null!;
    public RenderTexture destination { get; set; } = null!;
    public int width { get; internal set; }
    public int height { get; internal set; }

    /// <summary>One material per shader for this camera, made on first use: the effects' property sheets.</summary>
    public Material Sheet(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (!_sheets.TryGetValue(shader, out var sheet))
            _sheets[shader] = sheet = new Material(shader) { name = "PostProcess - " + shader.name };
        return sheet;
    }

    /// <summary>Prepares the context for a frame of <paramref name="forCamera"/> at its pixel size.</summary>
    public void Begin(Camera forCamera, IPostProcessCommands commands, PostProcessResources? with, int pixelWidth, int pixelHeight)
    {
        camera = forCamera;
        command = commands;
        resources = with;
        width = pixelWidth;
        height = pixelHeight;
    }
}

/// <summary>The shaders the stack draws with, handed to every layer it makes.</summary>
public sealed class PostProcessResources
{
    /// <summary>The built-in shaders, for stacks that were handed no resources of their own.</summary>
    public static PostProcessResources standard { get; } = new();

    /// <summary>Blends "_MainTex" toward "_To" by "_Interp".</summary>
    public Shader textureLerp { get; init; } = Shader.Find(Shader.TextureLerpName)
        ?? throw new InvalidOperationException($"Built-in shader '{Shader.TextureLerpName}' is missing.");
}
