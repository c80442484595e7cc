using System.Numerics;
using Engine.Rendering;

namespace Engine.Backends.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Sizes both the id table and the upload array, so index i pairs the property "_Color" + i
    /// with element i: _Color0 to _Color7.
    /// </summary>
    private const int TerrainMaterials = 8;
    private static readonly int[] s_materialColors = [.. Enumerable.Range(0, TerrainMaterials).Select(i => Shader.PropertyToID("_Color" + i))];
    private static readonly int s_world2Volume = Shader.PropertyToID("_World2Volume");
    private static readonly int s_normalMultiplier = Shader.PropertyToID("normalMultiplier");
    private static readonly int s_shininess = Shader.PropertyToID("_Shininess");
    private static readonly int s_brushCenter = Shader.PropertyToID("BrushCenter");
    private static readonly int s_brushSettings = Shader.PropertyToID("BrushSettings");
    private static readonly int s_brushColor = Shader.PropertyToID("BrushColor");
    private static readonly int s_brushShape = Shader.PropertyToID("BrushShape");

    /// <summary>
    /// Scratch reused across calls to spare an allocation per material; all elements are
    /// overwritten before each upload.
    /// </summary>
    private readonly Vector4[] _materialColors = new Vector4[TerrainMaterials];

    /// <summary>
    /// What the surface of a draw of <paramref name="material"/> with <paramref name="block"/> uses, which picks
    /// the lit program's build: a standard material's albedo array and overlay picture, the brush's marker on
    /// terrain or water (the material's keyword), the water's highlight (a shininess the quality level shows).
    /// </summary>
    private SurfaceFeatures SurfaceFeaturesOf(Material material, MaterialPropertyBlock? block)
    {
        var kind = material.shader.kind;
        var properties = new MaterialValues(material, block);
        if (kind == ShaderKind.Standard)
        {
            var features = properties.Texture(s_overlayTex) is null ? SurfaceFeatures.None : SurfaceFeatures.Overlay;
            return _resources.TextureArrayFor(properties.Texture(s_mainTexArray) as Texture2DArray) == 0 ? features : features | SurfaceFeatures.TextureArray;
        }
        var brush = ShowsBrush(material) ? SurfaceFeatures.BrushMarker : SurfaceFeatures.None;
        return Shininess(kind, properties) > 0f ? brush | SurfaceFeatures.Highlight : brush;
    }

    /// <summary>Whether terrain or water of <paramref name="material"/> shows the editing brush: the material has the marker's keyword.</summary>
    private static bool ShowsBrush(Material material) =>
        material.shader.kind is ShaderKind.Triplanar or ShaderKind.Water && material.IsKeywordEnabled(Shader.BrushMarkerKeyword);

    /// <summary>The highlight's exponent: the water's shininess where the quality level shows highlights, else 0 (none).</summary>
    private static float Shininess(ShaderKind kind, in MaterialValues properties) =>
        kind == ShaderKind.Water && QualitySettings.highlights ? properties.Float(s_shininess, 0f) : 0f;

    /// <summary>
    /// What the lit program's build for <paramref name="material"/> reads of its surface: the terrain's material
    /// colours and projection space, the water's highlight, and the brush's place where the build shows it.
    /// </summary>
    private void SetSurface(GlslProgram program, Material material, in MaterialValues properties)
    {
        var kind = material.shader.kind;
        program.Set(Uniform.normalMultiplier, properties.Float(s_normalMultiplier, 1f));
        program.Set(Uniform.shininess, Shininess(kind, properties));
        if (ShowsBrush(material))
        {
            program.Set(Uniform.brushCenter, properties.Vector(s_brushCenter, Vector4.Zero));
            program.Set(Uniform.brushSettings, properties.Vector(s_brushSettings, Vector4.Zero));
            program.Set(Uniform.brushColor, properties.Vector(s_brushColor, Vector4.Zero));
            program.Set(Uniform.brushShape, properties.Int(s_brushShape));
        }
        if (kind != ShaderKind.Triplanar)
            return;
        for (var i = 0; i < TerrainMaterials; i++)
        {
            var c = properties.Color(s_materialColors[i], new Color(1, 1, 1, 1));
            _materialColors[i] = new Vector4(c.r, c.g, c.b, c.a);
        }
        program.Set(Uniform.materialColors, _materialColors);
        program.Set(Uniform.worldToVolume, properties.Matrix(s_world2Volume, Matrix4x4.Identity));
    }
}
