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
    private static readonly int s_overlayTex = Shader.PropertyToID(Shader.OverlayTextureProperty);
    private static readonly int s_overlayRect = Shader.PropertyToID(Shader.OverlayRectProperty);

    /// <summary>The unit of the albedo array; its sampler never shares a unit with a 2D sampler.</summary>
    private const int TextureArrayUnit = 2;
    private const int OverlayUnit = 3;

    private readonly Vector4[] _lightPositionType = new Vector4[MaxLights];
    private readonly Vector4[] _lightDirectionRange = new Vector4[MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[MaxLights];
    private readonly Vector2[] _lightSpotCos = new Vector2[MaxLights];
    private readonly Matrix4x4[] _boneScratch = new Matrix4x4[MaxBones];
    private readonly DrawStateCache _state = new();
    private readonly NearestFirstOrder _nearestFirst = new();
    private InstanceLook[] _runLooks = new InstanceLook[256];
    /// <summary>The layers of the albedo array the current material samples; 0 when it samples its 2D texture.</summary>
    private int _arrayLayers;
    private bool _warnedBones;

    /// <summary>
    /// Instanced runs of at least this many draws are drawn ahead of their queue's other opaque draws: many small
    /// things standing on a large surface, drawn first, let the depth test turn away the surface they cover before
    /// it is shaded, where drawn after it they would be shaded over it.
    /// </summary>
    internal const int LargeRun = 32;

    /// <summary>
    /// The camera's draws: opaque ones queue by queue, then the sky where they left the far plane, then transparent
    /// ones in list order. Neighbours of one mesh, submesh, material, layer and shadow receiving (not skinned) draw
    /// as one instanced run, whatever their blocks give them of what travels per instance (<see cref="InstanceLook"/>);
    /// a block that sets a value the programs take as a uniform shared by the run draws only with neighbours of the
    /// same block. The list's sort puts them next to each other. Between draws only the state that differs is sent again.
    /// </summary>
    private void DrawItems(RenderFrame frame, in CameraUniforms camera, RenderList list)
    {
        _state.Forget();
        var opaque = list.opaque;
        var skyToDraw = list.skybox;
        for (var start = 0; start < opaque.Length;)
        {
            var end = QueueEnd(opaque, start);
            var queue = opaque[start..end];
            var orderFree = OrderFree(queue);
            // A queue that leaves depth alone or blends must find the sky already there.
            if (!orderFree && skyToDraw is not null) DrawSkyBehind(frame, list, ref skyToDraw);
            DrawOpaqueQueue(frame, in camera, queue, orderFree);
            start = end;
        }
        if (skyToDraw is not null) DrawSkyBehind(frame, list, ref skyToDraw);
        DrawRuns(frame, in camera, list.transparent, RunSizes.All);
        // The cache must not keep the last material (and the textures it holds) alive until the next frame.
        _state.Forget();
    }

    private static int QueueEnd(ReadOnlySpan<DrawItem> items, int start)
    {
        var end = start + 1;
        while (end < items.Length && items[end].renderQueue == items[start].renderQueue) end++;
        return end;
    }

    /// <summary>
    /// One render queue's opaque draws: its large runs first, then the rest, when every draw of the queue writes
    /// depth and blends nothing, so the order changes nothing drawn; else in list order.
    /// </summary>
    private void DrawOpaqueQueue(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> queue, bool orderFree)
    {
        if (!orderFree)
        {
            DrawRuns(frame, in camera, queue, RunSizes.All);
            return;
        }
        DrawRuns(frame, in camera, queue, RunSizes.Large);
        DrawRuns(frame, in camera, queue, RunSizes.Small);
    }

    /// <summary>The sky, behind what the camera has drawn so far; the draws after it set their state again.</summary>
    private void DrawSkyBehind(RenderFrame frame, RenderList list, ref Material? sky)
    {
        DrawSky(frame, list, sky!);
        sky = null;
        _state.Forget();
    }

    /// <summary>True when every draw's material writes depth and blends nothing (the list keeps one material's draws together).</summary>
    private static bool OrderFree(ReadOnlySpan<DrawItem> queue)
    {
        Material? checkedMaterial = null;
        foreach (ref readonly var item in queue)
        {
            if (item.material == checkedMaterial) continue;
            if (!item.material.zWrite || item.material.blendMode != BlendMode.Opaque) return false;
            checkedMaterial = item.material;
        }
        return true;
    }

    private enum RunSizes { All, Large, Small }

    /// <summary>The runs of <paramref name="items"/> of the given sizes, in list order.</summary>
    private void DrawRuns(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> items, RunSizes sizes)
    {
        var i = 0;
        while (i < items.Length)
        {
            var end = i + 1;
            var instanceValuesOnly = RunWideProperties.NoneIn(items[i].properties);
            while (end < items.Length && SameRun(in items[i], in items[end], instanceValuesOnly)) end++;
            var large = end - i >= LargeRun;
            if (sizes == RunSizes.All || large == (sizes == RunSizes.Large))
            {
                if (end - i == 1) DrawSingle(frame, in camera, in items[i]);
                else DrawRun(frame, in camera, items[i..end]);
            }
            i = end;
        }
    }

    /// <param name="instanceValuesOnly">Whether <paramref name="first"/>'s block sets nothing the run shares.</param>
    private static bool SameRun(in DrawItem first, in DrawItem next, bool instanceValuesOnly) =>
        first.skinMatrices is null && next.skinMatrices is null
        && first.mesh == next.mesh && first.submesh == next.submesh && first.material == next.material
        && first.layer == next.layer && first.receiveShadows == next.receiveShadows
        && (first.properties == next.properties || instanceValuesOnly && RunWideProperties.NoneIn(next.properties));

    private void DrawSingle(RenderFrame frame, in CameraUniforms camera, in DrawItem item)
    {
        if (Prepare(frame, in camera, in item, MeshUse.Single) is not { } gpu) return;
        SetPlacement(_state.program!, in item, gpu.hasBones);
        foreach (var draw in gpu.Submesh(item.submesh))
            draw.array.Draw(draw.first, draw.count);
    }

    /// <summary>
    /// One instanced draw per part of the run's submesh; each item's look is read once per block in a row. An opaque
    /// run's instances go nearest first; a transparent one keeps the list's order, far to near. Where fog covers a
    /// lit standard surface wholly (every point of the draw's bounds at or past the fog's end), it shows the fog's
    /// colour alone: those instances go in a second draw whose program writes just that, and in a large run those of
    /// them that <see cref="MergedFarFog"/> keeps placed in the world go in a single draw of their own, drawn last.
    /// </summary>
    private void DrawRun(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> run)
    {
        if (Prepare(frame, in camera, in run[0], MeshUse.Run) is not { } gpu) return;
        var looks = LooksOf(run);
        var order = run[0].material.isTransparent ? default : _nearestFirst.Of(run);
        var fogEnd = WholeFogFrom(frame.environment, run[0].material);
        var merged = run.Length >= LargeRun && !float.IsPositiveInfinity(fogEnd) ? _farFog.Of(run, looks, gpu, camera.position, fogEnd) : null;
        var fogged = DrawInstances(frame, in camera, run, looks, order, MeshUse.Run, fogEnd, merged);
        if (fogged > 0) DrawInstances(frame, in camera, run, looks, order, MeshUse.RunInFog, fogEnd, merged);
        if (merged is not null) DrawMerged(frame, in camera, in run[0], merged);
    }

    /// <summary>The look of each draw of the run, read once per block in a row, valid until the next run.</summary>
    private ReadOnlySpan<InstanceLook> LooksOf(ReadOnlySpan<DrawItem> run)
    {
        if (_runLooks.Length < run.Length) _runLooks = new InstanceLook[Math.Max(run.Length, _runLooks.Length * 2)];
        var material = run[0].material;
        var lit = material.shader.isLit;
        var block = run[0].properties;
        var look = LookOf(new MaterialValues(material, block), lit, _arrayLayers);
        for (var i = 0; i < run.Length; i++)
        {
            if (run[i].properties != block)
            {
                block = run[i].properties;
                look = LookOf(new MaterialValues(material, block), lit, _arrayLayers);
            }
            _runLooks[i] = look;
        }
        return _runLooks.AsSpan(0, run.Length);
    }

    /// <summary>The merged instances, placed in the world already, with their look.</summary>
    private void DrawMerged(RenderFrame frame, in CameraUniforms camera, in DrawItem first, MergedFarRun merged)
    {
        if (Prepare(frame, in camera, in first, MeshUse.MergedInFog) is null) return;
        SetLook(_state.program!, merged.look, lit: true);
        merged.Draw();
    }

    /// <summary>
    /// Draws the instances of <paramref name="run"/> that <paramref name="use"/> takes: those short of
    /// <paramref name="fogEnd"/>, or those past it, leaving out those <paramref name="merged"/> holds. Returns how
    /// many it left out.
    /// </summary>
    private int DrawInstances(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> run, ReadOnlySpan<InstanceLook> looks,
        ReadOnlySpan<int> order, MeshUse use, float fogEnd, MergedFarRun? merged)
    {
        if (Prepare(frame, in camera, in run[0], use) is not { } gpu) return 0;
        var wantFogged = use == MeshUse.RunInFog;
        _instances.StartRun();
        for (var i = 0; i < run.Length; i++)
        {
            var at = order.IsEmpty ? i : order[i];
            ref readonly var item = ref run[at];
            if (WhollyPast(in item, camera.position, fogEnd) != wantFogged || merged is not null && merged.Holds(in item, in looks[at])) continue;
            _instances.Add(in item.matrix, in looks[at]);
        }
        var left = run.Length - _instances.runLength;
        if (_instances.runLength == 0) return left;
        _instances.DrawRun(gpu.Submesh(run[0].submesh));
        _instancedRuns++;
        return left;
    }

    /// <summary>
    /// The distance from which the fog leaves nothing of an opaque lit standard surface but the fog's colour (the
    /// programs' linear fog keeps none of the surface from its end on); infinity where the fog never does.
    /// </summary>
    private static float WholeFogFrom(in RenderEnvironment environment, Material material) =>
        environment.fog && material.shader.kind == ShaderKind.Standard && !material.isTransparent
            ? environment.fogEndDistance
            : float.PositiveInfinity;

    /// <summary>Whether every point of the renderer's world bounds lies at least <paramref name="distance"/> from the camera.</summary>
    internal static bool WhollyPast(in DrawItem item, Vector3 camera, float distance)
    {
        if (float.IsPositiveInfinity(distance) || item.renderer is not { registryIndex: >= 0 } renderer) return false;
        ref readonly var bounds = ref RendererRegistry.WorldBounds(renderer.registryIndex);
        var outside = Vector3.Max(Vector3.Abs(camera - bounds.center) - bounds.extents, Vector3.Zero);
        return distance <= 0 || outside.LengthSquared() >= distance * distance;
    }

    /// <summary>
    /// Makes GL ready for <paramref name="item"/>'s material, the program for its <paramref name="use"/> and its
    /// lights; null when its mesh draws nothing.
    /// </summary>
    private RaylibGpuMesh? Prepare(RenderFrame frame, in CameraUniforms camera, in DrawItem item, MeshUse use)
    {
        var gpu = _resources.MeshFor(item.mesh);
        if (gpu is null || gpu.Submesh(item.submesh).IsEmpty) return null;

        var material = item.material;
        var kind = material.shader.kind;
        var lit = material.shader.isLit;
        var program = _programs.MeshProgram(kind, use);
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
            program.SetTexture(Uniform.mainTex, 0, kind == ShaderKind.UnlitColor ? _resources.whiteTexture : _resources.TextureFor(properties.Texture(s_mainTex)));
            _arrayLayers = lit ? BindTextureArray(program, properties) : 0;
            SetLook(program, LookOf(properties, lit, _arrayLayers), lit);
            if (lit)
            {
                SetSurface(program, material, properties);
                BindOverlay(program, properties);
            }
        }
        if (lit && _state.SwitchLights(item.layer, item.receiveShadows))
            SetLighting(program, frame, in camera, in item);
        return gpu;
    }

    /// <summary>
    /// What a draw's instance carries, read from its block and material. A batched material samples its albedo
    /// from the array at the object's layer; others (<paramref name="arrayLayers"/> 0) sample their 2D texture.
    /// </summary>
    private static InstanceLook LookOf(in MaterialValues properties, bool lit, int arrayLayers)
    {
        var c = properties.Color(s_color, new Color(1, 1, 1, 1));
        var color = new Vector4(c.r, c.g, c.b, c.a);
        var mainTexST = properties.Vector(s_mainTexST, new Vector4(1, 1, 0, 0));
        if (!lit) return new InstanceLook(color, mainTexST, Vector3.Zero, -1);
        var emission = properties.Color(s_emission, new Color(0, 0, 0, 1));
        var layer = arrayLayers == 0 ? -1 : Math.Clamp(properties.Int(s_textureIndex), 0, arrayLayers - 1);
        return new InstanceLook(color, mainTexST, new Vector3(emission.r, emission.g, emission.b), layer);
    }

    /// <summary>The look of a single draw, which the programs take as uniforms.</summary>
    private static void SetLook(GlslProgram program, in InstanceLook look, bool lit)
    {
        program.Set(Uniform.color, look.color);
        program.Set(Uniform.mainTexST, look.mainTexST);
        if (!lit) return;
        program.Set(Uniform.emission, look.emission);
        program.Set(Uniform.textureLayer, (int)look.textureLayer);
    }

    /// <summary>The picture a lit material lays over its albedo inside a window of the mesh's UVs, or none.</summary>
    private void BindOverlay(GlslProgram program, in MaterialValues properties)
    {
        var overlay = properties.Texture(s_overlayTex);
        program.Set(Uniform.overlayOn, overlay is null ? 0 : 1);
        if (overlay is null) return;
        program.SetTexture(Uniform.overlayTex, OverlayUnit, _resources.TextureFor(overlay));
        program.Set(Uniform.overlayRect, properties.Vector(s_overlayRect, new Vector4(0, 0, 1, 1)));
    }

    /// <summary>Binds the block's or material's albedo array; its layer count, or 0 when there is none to sample.</summary>
    private int BindTextureArray(GlslProgram program, in MaterialValues properties)
    {
        program.Set(Uniform.mainTexArray, TextureArrayUnit);
        var array = properties.Texture(s_mainTexArray) as Texture2DArray;
        var id = _resources.TextureArrayFor(array);
        if (id == 0) return 0;
        GlTextureArrays.Bind(TextureArrayUnit, id);
        return array!.depth;
    }

    /// <summary>
    /// The properties the programs take as uniforms shared by every instance of a run: the textures and the
    /// surface values <see cref="SetSurface"/> reads. Kept apart from the renderer's own fields, so the ids
    /// exist when the set is made, whichever part of the renderer is initialised first.
    /// </summary>
    private static class RunWideProperties
    {
        private static readonly HashSet<int> s_ids =
        [
            s_mainTex, s_mainTexArray, s_overlayTex, s_overlayRect, s_normalMultiplier, s_shininess, s_world2Volume,
            s_brushCenter, s_brushSettings, s_brushColor, s_brushShape, .. s_materialColors,
        ];

        /// <summary>True when <paramref name="block"/> (if any) sets none of them, so its values all travel per instance.</summary>
        public static bool NoneIn(MaterialPropertyBlock? block)
        {
            if (block is null) return true;
            foreach (var id in block.table.ids)
                if (s_ids.Contains(id)) return false;
            return true;
        }
    }

    private void SetPlacement(GlslProgram program, in DrawItem item, bool meshHasBones)
    {
        var skinned = item.skinMatrices is { Length: > 0 } && meshHasBones;
        if (_state.SwitchPlacement(skinned ? PlacementMode.Skinned : PlacementMode.Single))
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

    /// <summary>Ambient, the lights whose culling mask holds the item's layer, and the sun's shadow when the item receives it.</summary>
    private void SetLighting(GlslProgram program, RenderFrame frame, in CameraUniforms camera, in DrawItem item)
    {
        var environment = frame.environment;
        var ambient = environment.ambientLight;
        program.Set(Uniform.ambient, new Vector3(ambient.r, ambient.g, ambient.b));

        var shadowedSun = camera.shadowed && item.receiveShadows ? environment.sunIndex : -1;
        var count = 0;
        var shadowLight = -1;
        var lights = frame.lights;
        for (var i = 0; i < lights.Length && count < MaxLights; i++)
        {
            ref readonly var light = ref lights[i];
            if ((light.cullingMask & (1 << item.layer)) == 0) continue;
            _lightPositionType[count] = new Vector4(light.position, (float)light.type);
            _lightDirectionRange[count] = new Vector4(light.direction, light.range);
            var c = light.color;
            _lightColor[count] = new Vector4(c.r * light.intensity, c.g * light.intensity, c.b * light.intensity, 0);
            if (i == shadowedSun) shadowLight = count;
            var halfAngle = light.spotAngle * (MathF.PI / 360f);
            _lightSpotCos[count] = new Vector2(MathF.Cos(halfAngle), MathF.Cos(halfAngle * 0.8f));
            count++;
        }
        program.Set(Uniform.lightCount, count);
        program.Set(Uniform.lightPositionType, _lightPositionType.AsSpan(0, count));
        program.Set(Uniform.lightDirectionRange, _lightDirectionRange.AsSpan(0, count));
        program.Set(Uniform.lightColor, _lightColor.AsSpan(0, count));
        program.Set(Uniform.lightSpotCos, _lightSpotCos.AsSpan(0, count));

        // The sun the layer's mask or the light limit leaves out casts no shadow on the draw either.
        if (shadowLight < 0)
        {
            program.Set(Uniform.shadowMode, 0);
            return;
        }
        var sun = lights[shadowedSun];
        program.Set(Uniform.shadowMode, sun.shadows == LightShadows.Soft ? 2 : 1);
        program.Set(Uniform.shadowLight, shadowLight);
        program.Set(Uniform.shadowStrength, Math.Clamp(sun.shadowStrength, 0f, 1f));
        program.Set(Uniform.shadowMatrix, camera.sunViewProjection);
        program.SetTexture(Uniform.shadowMap, 1, _shadows.depthTexture);
        Rlgl.ActiveTextureSlot(0);
        GlCallCount.stateCalls++;
    }
}
