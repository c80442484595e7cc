using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Shader
{
    private static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> s_propertyNames = [];
    private static readonly Dictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);

    static Shader()
    {
        foreach (var shader in BuiltinShaders()) s_shaders.Add(shader.name, shader);
    }

    /// <summary>The shader registered under <paramref name="name"/>, or null when there is none.</summary>
    public static Shader? Find(string name) => s_shaders.GetValueOrDefault(name);

    /// <summary>Adds or replaces a shader by name.</summary>
    public static void Register(Shader shader) => s_shaders[shader.name] = shader;

    public static IReadOnlyCollection<string> registeredNames => s_shaders.Keys;

    /// <summary>A process-wide number for a property name, so hot paths look properties up without strings.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (s_propertyIds.TryGetValue(name, out var id)) return id;
        id = s_propertyNames.Count;
        s_propertyNames.Add(name);
        s_propertyIds.Add(name, id);
        return id;
    }

    public static string PropertyName(int id) => s_propertyNames[id];

    private static IEnumerable<Shader> BuiltinShaders()
    {
        var white = new Color(1, 1, 1, 1);
        yield return new Shader("Standard", ShaderKind.Standard)
            .WithColor("_Color", white).WithTexture("_MainTex")
            .WithFloat("_Glossiness", 0.5f).WithFloat("_Metallic", 0f)
            .WithColor("_EmissionColor", new Color(0, 0, 0, 1)).WithFloat("_Cutoff", 0.5f)
            .WithTexture(OverlayTextureProperty).WithVector(OverlayRectProperty, new Vector4(0, 0, 1, 1));
        yield return new Shader("Unlit/Color", ShaderKind.UnlitColor).WithColor("_Color", white);
        yield return new Shader("Unlit/Texture", ShaderKind.UnlitTexture).WithColor("_Color", white).WithTexture("_MainTex");
        yield return new Shader("Unlit/Transparent", ShaderKind.UnlitTransparent, RenderQueue.Transparent, BlendMode.AlphaBlend, zWrite: false)
            .WithColor("_Color", white).WithTexture("_MainTex");
        yield return new Shader("Sprites/Default", ShaderKind.Sprite, RenderQueue.Transparent, BlendMode.AlphaBlend, zWrite: false, CullMode.Off)
            .WithColor("_Color", white).WithTexture("_MainTex");
        yield return SixSidedSky();
        yield return new Shader("Hidden/Blit", ShaderKind.Blit, RenderQueue.Overlay, zWrite: false, cull: CullMode.Off).WithTexture("_MainTex");
        yield return new Shader(TextureLerpName, ShaderKind.TextureLerp, RenderQueue.Overlay, zWrite: false, cull: CullMode.Off)
            .WithTexture("_MainTex").WithTexture("_To").WithFloat("_Interp", 0f);
    }

    private static Shader SixSidedSky()
    {
        var sky = new Shader("Skybox/6 Sided", ShaderKind.Skybox6Sided, RenderQueue.Background, zWrite: false, cull: CullMode.Off)
            .WithColor("_Tint", new Color(0.5f, 0.5f, 0.5f, 0.5f)).WithFloat("_Exposure", 1f).WithFloat("_Rotation", 0f)
            .WithColor("_SunColor", new Color(1, 0.95f, 0.85f, 1)).WithFloat("_SunIntensity", 1f)
            .WithFloat("_SunAngularSize", DefaultSunSharpness).WithVector("_SunDir", Vector4.Zero);
        foreach (var face in skyFaces) sky.WithTexture(face);
        return sky;
    }

    /// <summary>The lit shader's picture laid over the albedo, and the window of the mesh's UVs it lies in (lowest u, v; width, height).</summary>
    public const string OverlayTextureProperty = "_OverlayTex";
    public const string OverlayRectProperty = "_OverlayRect";

    /// <summary>The built-in shader that blends "_MainTex" toward "_To" by "_Interp", which post-processing draws with.</summary>
    public const string TextureLerpName = "Hidden/TextureLerp";

    /// <summary>
    /// The sun disc's sharpness: the power of the cosine between view ray and sun, so larger values give
    /// smaller discs (500 shows a disc of about three degrees).
    /// </summary>
    public const float DefaultSunSharpness = 1000f;

    /// <summary>
    /// The six sky face properties, facing +z, -z, +x, -x, +y, -y: "left" is +x as sky images are
    /// commonly authored seen from outside the cube. The sun disc follows "_SunDir" when it is set, else <see cref="RenderSettings.sun"/>.
    /// </summary>
    public static readonly string[] skyFaces = ["_FrontTex", "_BackTex", "_LeftTex", "_RightTex", "_UpTex", "_DownTex"];
}
