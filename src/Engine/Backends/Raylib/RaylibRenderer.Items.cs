using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

public sealed partial class RaylibRenderer
{
    private const int MaxLights = 8;
    /// <summary>Bone matrices the programs take (the GLSL arrays are this long).</summary>
    internal const int MaxBones = 128;

    private static readonly int s_color = Shader.PropertyToID("_Color");
    private static readonly int s_mainTex = Shader.PropertyToID("_MainTex");
    private static readonly int s_mainTexST = Shader.PropertyToID("_MainTex_ST");
    private static readonly int s_emission = Shader.PropertyToID("_EmissionColor");
    private static readonly int s_mainTexArray = Shader.PropertyToID("_MainTexArray");
    private static readonly int s_textureIndex = Shader.PropertyToID("_TextureIndex");

    /// <summary>The unit of the albedo array; its sampler never shares a unit with a 2D sampler.</summary>
    private const int TextureArrayUnit = 2;

    private readonly Vector4[] _lightPositionType = new Vector4[MaxLights];
    private readonly Vector4[] _lightDirectionRange = new Vector4[MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[MaxLights];
    private readonly Vector2[] _lightSpotCos = new Vector2[MaxLights];
    private readonly Matrix4x4[] _boneScratch = new Matrix4x4[MaxBones];
    private readonly DrawStateCache _state = new();
    private bool _warnedBones;

    /// <summary>
    /// The camera's draws in list order. Neighbours that differ only in their placement (same mesh, submesh,
    /// material, property block, layer and shadow receiving, not skinned) draw as one instanced run; the
    /// list's sort puts them next to each other. Between draws only the state that differs is sent again.
    /// </summary>
    private void DrawItems(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> items)
    {
        _state.Forget();
        var i = 0;
        while (i < items.Length)
        {
            var end = i + 1;
            while (end < items.Length && SameRun(in items[i], in items[end])) end++;
            if (end - i == 1) DrawSingle(frame, in camera, in items[i]);
            else DrawRun(frame, in camera, items[i..end]);
            i = end;
        }
        // The cache must not keep the last material (and the textures it holds) alive until the next frame.
        _state.Forget();
    }

    private static bool SameRun(in DrawItem first, in DrawItem next) =>
        first.skinMatrices is null && next.skinMatrices is null
        && first.mesh == next.mesh && first.submesh == next.submesh && first.material == next.material
        && first.properties == next.properties && first.layer == next.layer && first.receiveShadows == next.receiveShadows;

    private void DrawSingle(RenderFrame frame, in CameraUniforms camera, in DrawItem item)
    {
        if (Prepare(frame, in camera, in item) is not { } gpu) return;
        SetPlacement(_state.program!, in item, gpu.hasBones);
        foreach (var draw in gpu.Submesh(item.submesh))
            draw.array.Draw(draw.first, draw.count);
    }

    private void DrawRun(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> run)
    {
        if (Prepare(frame, in camera, in run[0]) is not { } gpu) return;
        var program = _state.program!;
        if (_state.SwitchPlacement(PlacementMode.Instanced))
        {
            program.Set(Uniform.skinned, 0);
            program.Set(Uniform.instanced, 1);
        }
        _instances.Draw(run, gpu.Submesh(run[0].submesh));
        _instancedRuns++;
    }

    /// <summary>Makes GL ready for <paramref name="item"/>'s material, program and lights; null when its mesh draws nothing.</summary>
    private RaylibGpuMesh? Prepare(RenderFrame frame, in CameraUniforms camera, in DrawItem item)
    {
        var gpu = _resources.MeshFor(item.mesh);
        if (gpu is null || gpu.Submesh(item.submesh).IsEmpty) return null;

        var material = item.material;
        var kind = material.shader.kind;
        var lit = material.shader.isLit;
        var program = lit ? _programs.lit : _programs.unlit;
        _state.Apply(material);
        if (_state.SwitchProgram(program))
        {
            program.Use();
            program.Set(Uniform.viewProjection, camera.viewProjection);
            program.Set(Uniform.cameraPosition, camera.position);
            SetFog(program, frame.environment);
        }
        if (_state.SwitchMaterial(material, item.properties))
        {
            var properties = new MaterialValues(material, item.properties);
            program.Set(Uniform.color, properties.Color(s_color, new Color(1, 1, 1, 1)));
            program.Set(Uniform.mainTexST, properties.Vector(s_mainTexST, new Vector4(1, 1, 0, 0)));
            program.SetTexture(Uniform.mainTex, 0, kind == ShaderKind.UnlitColor ? _resources.whiteTexture : _resources.TextureFor(properties.Texture(s_mainTex)));
            if (lit)
            {
                var emission = properties.Color(s_emission, new Color(0, 0, 0, 1));
                program.Set(Uniform.emission, new Vector3(emission.r, emission.g, emission.b));
                SetTextureLayer(program, properties);
                SetSurface(program, material, properties);
            }
        }
        if (lit && _state.SwitchLights(item.layer, item.receiveShadows))
            SetLighting(program, frame, in camera, in item);
        return gpu;
    }

    /// <summary>A batched material samples its albedo from the array at the object's layer; others sample their 2D texture.</summary>
    private void SetTextureLayer(GlslProgram program, in MaterialValues properties)
    {
        program.Set(Uniform.mainTexArray, TextureArrayUnit);
        var array = properties.Texture(s_mainTexArray) as Texture2DArray;
        var id = _resources.TextureArrayFor(array);
        program.Set(Uniform.textureLayer, id == 0 ? -1 : Math.Clamp(properties.Int(s_textureIndex), 0, array!.depth - 1));
        if (id != 0)
            GlTextureArrays.Bind(TextureArrayUnit, id);
    }

    private void SetPlacement(GlslProgram program, in DrawItem item, bool meshHasBones)
    {
        var skinned = item.skinMatrices is { Length: > 0 } && meshHasBones;
        if (_state.SwitchPlacement(skinned ? PlacementMode.Skinned : PlacementMode.Single))
        {
            program.Set(Uniform.skinned, skinned ? 1 : 0);
            program.Set(Uniform.instanced, 0);
        }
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

    /// <summary>Ambient, the lights whose culling mask holds the item's layer, and the sun's shadow when the item receives it.</summary>
    private void SetLighting(GlslProgram program, RenderFrame frame, in CameraUniforms camera, in DrawItem item)
    {
        var environment = frame.environment;
        var ambient = environment.ambientLight;
        program.Set(Uniform.ambient, new Vector3(ambient.r, ambient.g, ambient.b));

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
        GlCallCount.stateCalls++;
    }
}
