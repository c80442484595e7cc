using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Which of the back end's programs draws a shader. The back end maps each kind to its own GLSL;
/// <see cref="GaussianBlur"/> is a separable blur of "_MainTex", pass 0 across and pass 1 up and down.
/// <see cref="Triplanar"/> and <see cref="Water"/> are lit like <see cref="Standard"/>: the first blends the colours
/// "_Color0" to "_Color7" by eight weights a vertex carries in its colour (four), first and second texture
/// coordinates (two each), under "_MainTex" projected along the three axes of the space "_World2Volume" maps to;
/// the second is "_Color" with a highlight of the lights, more opaque at grazing angles.
/// Both tint what lies inside the brush ("BrushCenter", "BrushSettings", "BrushColor", "BrushShape") while their
/// material has the keyword <see cref="BrushMarkerKeyword"/>.
/// </summary>
public enum ShaderKind { Standard, UnlitColor, UnlitTexture, UnlitTransparent, Skybox6Sided, Sprite, Blit, TextureLerp, GaussianBlur, Triplanar, Water }

/// <summary>How a material's colour combines with what is already drawn.</summary>
public enum BlendMode { Opaque, AlphaBlend, Additive, Premultiplied }

public enum CullMode { Back, Front, Off }

/// <summary>Well-known queue values; lower queues draw first, above <see cref="GeometryLast"/> is transparent.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int GeometryLast = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>
/// A named drawing program: its kind, default render state and the properties it reads with their defaults.
/// Shaders are registered once by name and shared by every material using them.
/// </summary>
public sealed partial class Shader
{
    private readonly PropertyTable _defaults = new();

    public Shader(string name, ShaderKind kind, int renderQueue = RenderQueue.Geometry,
        BlendMode blendMode = BlendMode.Opaque, bool zWrite = true, CullMode cull = CullMode.Back)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
        this.kind = kind;
        this.renderQueue = renderQueue;
        this.blendMode = blendMode;
        this.zWrite = zWrite;
        this.cull = cull;
    }

    public string name { get; }
    public ShaderKind kind { get; }
    public int renderQueue { get; }
    public BlendMode blendMode { get; }
    public bool zWrite { get; }
    public CullMode cull { get; }

    /// <summary>What a material reads when it has not set a property this shader declares.</summary>
    internal PropertyTable defaults => _defaults;

    public bool HasProperty(string property) => _defaults.Has(PropertyToID(property));
    public bool HasProperty(int id) => _defaults.Has(id);

    public Shader WithFloat(string property, float value) { _defaults.SetFloat(PropertyToID(property), value); return this; }
    public Shader WithColor(string property, Color value) { _defaults.SetColor(PropertyToID(property), value); return this; }
    public Shader WithVector(string property, Vector4 value) { _defaults.SetVector(PropertyToID(property), value); return this; }

    /// <summary>Declares a texture property; unset textures sample as white in the back end.</summary>
    public Shader WithTexture(string property)
    {
        var id = PropertyToID(property);
        _defaults.SetTexture(id, null);
        _defaults.SetVector(PropertyToID(property + "_ST"), new Vector4(1, 1, 0, 0));
        return this;
    }

    /// <summary>The keyword that shows the brush on <see cref="ShaderKind.Triplanar"/> and <see cref="ShaderKind.Water"/> materials.</summary>
    public const string BrushMarkerKeyword = "BRUSH_MARKER_ON";

    /// <summary>True for the kinds drawn with the scene's lights.</summary>
    public bool isLit => kind is ShaderKind.Standard or ShaderKind.Triplanar or ShaderKind.Water;

    public override string ToString() => $"Shader '{name}' ({kind})";
}
