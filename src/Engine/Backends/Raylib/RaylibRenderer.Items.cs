using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

public sealed partial class RaylibRenderer
{
    private const int MaxLights = 8;
    /// <summary>Bone matrices the programs take (the GLSL arrays are this long).</summary>
    internal const int MaxBones = 128;

    private static readonly int s_color = Shader.PropertyToID("_Color");
    private static readonly int s_mainTex = Shader.PropertyToID("_MainTex");
    private static readonly int s_mainTexST = Shader.PropertyToID("_MainTex_ST");
    private static readonly int s_emission = Shader.PropertyToID("_EmissionColor");

    private readonly Vector4[] _lightPositionType = new Vector4[MaxLights];
    private readonly Vector4[] _lightDirectionRange = new Vector4[MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[MaxLights];
    private readonly Vector2[] _lightSpotCos = new Vector2[MaxLights];
    private readonly Matrix4x4[] _boneScratch = new Matrix4x4[MaxBones];
    private bool _warnedBones;

    private void DrawItem(RenderFrame frame, in CameraUniforms camera, in DrawItem item)
    {
        var gpu = _resources.MeshFor(item.mesh);
        var draws = gpu is null ? [] : gpu.Submesh(item.submesh);
        if (draws.IsEmpty) return;

        var material = item.material;
        var kind = material.shader.kind;
        var program = kind == ShaderKind.Standard ? _programs.lit : _programs.unlit;
        ApplyRenderState(material);
        program.Use();
        program.Set(Uniform.viewProjection, camera.viewProjection);
        program.Set(Uniform.cameraPosition, camera.position);
        SetPlacement(program, in item, gpu!.hasBones);

        var properties = new MaterialValues(material, item.properties);
        program.Set(Uniform.color, properties.Color(s_color, new Color(1, 1, 1, 1)));
        program.Set(Uniform.mainTexST, properties.Vector(s_mainTexST, new Vector4(1, 1, 0, 0)));
        program.SetTexture(Uniform.mainTex, 0, kind == ShaderKind.UnlitColor ? _resources.whiteTexture : _resources.TextureFor(properties.Texture(s_mainTex)));
        SetFog(program, frame.environment);
        if (kind == ShaderKind.Standard) SetLighting(program, frame, in camera, in item, properties);

        foreach (var draw in draws)
            draw.array.Draw(draw.first, draw.count);
    }

    private static void ApplyRenderState(Material material)
    {
        Rlgl.EnableDepthTest();
        if (material.zWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();

        if (material.cull == CullMode.Off) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(GlCull.FaceToCull(material.cull));
        }

        switch (material.blendMode)
        {
            case BlendMode.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case BlendMode.AlphaBlend:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                break;
            case BlendMode.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
                break;
            case BlendMode.Premultiplied:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
                break;
        }
    }

    private void SetPlacement(GlslProgram program, in DrawItem item, bool meshHasBones)
    {
        var skinned = item.skinMatrices is { Length: > 0 } && meshHasBones;
        program.Set(Uniform.skinned, skinned ? 1 : 0);
        if (skinned)
        {
            var bones = item.skinMatrices.AsSpan();
            if (bones.Length > MaxBones)
            {
                if (!_warnedBones) Log.Warning($"Mesh '{item.mesh.name}' has {bones.Length} bones; only the first {MaxBones} are drawn.");
                _warnedBones = true;
                bones = bones[..MaxBones];
            }
            program.Set(Uniform.bones, bones, _boneScratch);
            return;
        }
        program.Set(Uniform.model, item.matrix);
        // Normals take the inverse transpose; a singular matrix (a zero scale) keeps the matrix itself,
        // which flattens that axis instead of producing NaNs.
        var normalMatrix = Matrix4x4.Invert(item.matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : item.matrix;
        program.Set(Uniform.normalMatrix, normalMatrix);
    }

    private static void SetFog(GlslProgram program, in RenderEnvironment environment)
    {
        program.Set(Uniform.fogEnabled, environment.fog ? 1 : 0);
        if (!environment.fog) return;
        var c = environment.fogColor;
        program.Set(Uniform.fogColor, new Vector3(c.r, c.g, c.b));
        program.Set(Uniform.fogRange, new Vector2(environment.fogStartDistance, environment.fogEndDistance));
    }

    private void SetLighting(GlslProgram program, RenderFrame frame, in CameraUniforms camera, in DrawItem item, in MaterialValues properties)
    {
        var environment = frame.environment;
        var ambient = environment.ambientLight;
        program.Set(Uniform.ambient, new Vector3(ambient.r, ambient.g, ambient.b));
        var emission = properties.Color(s_emission, new Color(0, 0, 0, 1));
        program.Set(Uniform.emission, new Vector3(emission.r, emission.g, emission.b));

        var shadowedSun = camera.shadowed && item.receiveShadows ? environment.sunIndex : -1;
        var count = 0;
        var lights = frame.lights;
        for (var i = 0; i < lights.Length && count < MaxLights; i++)
        {
            ref readonly var light = ref lights[i];
            if ((light.cullingMask & (1 << item.layer)) == 0) continue;
            _lightPositionType[count] = new Vector4(light.position, (float)light.type);
            _lightDirectionRange[count] = new Vector4(light.direction, light.range);
            var c = light.color;
            _lightColor[count] = new Vector4(c.r * light.intensity, c.g * light.intensity, c.b * light.intensity, i == shadowedSun ? 1 : 0);
            var halfAngle = light.spotAngle * (MathF.PI / 360f);
            _lightSpotCos[count] = new Vector2(MathF.Cos(halfAngle), MathF.Cos(halfAngle * 0.8f));
            count++;
        }
        program.Set(Uniform.lightCount, count);
        program.Set(Uniform.lightPositionType, _lightPositionType.AsSpan(0, count));
        program.Set(Uniform.lightDirectionRange, _lightDirectionRange.AsSpan(0, count));
        program.Set(Uniform.lightColor, _lightColor.AsSpan(0, count));
        program.Set(Uniform.lightSpotCos, _lightSpotCos.AsSpan(0, count));

        if (shadowedSun < 0)
        {
            program.Set(Uniform.shadowMode, 0);
            return;
        }
        var sun = lights[shadowedSun];
        program.Set(Uniform.shadowMode, sun.shadows == LightShadows.Soft ? 2 : 1);
        program.Set(Uniform.shadowStrength, Math.Clamp(sun.shadowStrength, 0f, 1f));
        program.Set(Uniform.shadowMatrix, camera.sunViewProjection);
        program.SetTexture(Uniform.shadowMap, 1, _shadows.depthTexture);
        Rlgl.ActiveTextureSlot(0);
    }
}
