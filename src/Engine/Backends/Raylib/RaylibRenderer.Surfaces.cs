using System.Numerics;
using Engine.Rendering;

namespace Engine.Backends.Raylib;

public sealed partial class RaylibRenderer
{
    private const int TerrainMaterials = 8;
    private static readonly int[] s_materialColors = [.. Enumerable.Range(0, TerrainMaterials).Select(i => Shader.PropertyToID("_Color" + i))];
    private static readonly int s_world2Volume = Shader.PropertyToID("_World2Volume");
    private static readonly int s_normalMultiplier = Shader.PropertyToID("normalMultiplier");
    private static readonly int s_shininess = Shader.PropertyToID("_Shininess");
    private static readonly int s_brushCenter = Shader.PropertyToID("BrushCenter");
    private static readonly int s_brushSettings = Shader.PropertyToID("BrushSettings");
    private static readonly int s_brushColor = Shader.PropertyToID("BrushColor");
    private static readonly int s_brushShape = Shader.PropertyToID("BrushShape");

    private readonly Vector4[] _materialColors = new Vector4[TerrainMaterials];

    /// <summary>
    /// Which surface the lit program draws and what that surface reads: the terrain's material colours and
    /// projection space, the water's highlight, and the brush either shows. Every lit material sets all the
    /// switches, so none leaks into the next material's draws.
    /// </summary>
    private void SetSurface(GlslProgram program, Material material, in MaterialValues properties)
    {
        var kind = material.shader.kind;
        program.Set(Uniform.surfaceMode, kind switch { ShaderKind.Triplanar => 1, ShaderKind.Water => 2, _ => 0 });
        program.Set(Uniform.normalMultiplier, properties.Float(s_normalMultiplier, 1f));
        program.Set(Uniform.shininess, kind == ShaderKind.Water && QualitySettings.highlights ? properties.Float(s_shininess, 0f) : 0f);
        var brush = kind != ShaderKind.Standard && material.IsKeywordEnabled(Shader.BrushMarkerKeyword);
        program.Set(Uniform.brushMarker, brush ? 1 : 0);
        if (brush)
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
