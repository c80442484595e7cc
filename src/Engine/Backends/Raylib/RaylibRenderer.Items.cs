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

    private static readonly int s_color = InstanceValues.color;
    private static readonly int s_mainTex = Shader.PropertyToID("_MainTex");
    private static readonly int s_mainTexST = InstanceValues.mainTexST;
    private static readonly int s_emission = InstanceValues.emission;
    private static readonly int s_mainTexArray = Shader.PropertyToID("_MainTexArray");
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
    private int[] _runEnds = new int[256];
    private BlockRead[] _blockReads = new BlockRead[256];
    private InstancePlace[] _runPlaces = new InstancePlace[256];
    private byte[] _runLevels = new byte[256];
    /// <summary>The first draw of each of a queue's small runs, and where the run starts and ends in the queue.</summary>
    private DrawItem[] _smallRunFirsts = new DrawItem[64];
    private (int start, int end)[] _smallRuns = new (int, int)[64];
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
    /// ones in list order. Neighbours of one mesh (or its unchanged copies), submesh, material (or ones that draw like
    /// it, <see cref="Material.DrawsLike"/>), layer and shadow receiving (not skinned) draw as one instanced run,
    /// whatever their blocks or materials give them of what travels per instance (<see cref="InstanceLook"/>);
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
    /// One render queue's opaque draws: its large runs first, then the moving merges (<see cref="GatherMoving"/>),
    /// then the rest, when every draw of the queue writes depth and blends nothing, so the order changes nothing
    /// drawn; else in list order.
    /// </summary>
    private void DrawOpaqueQueue(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> queue, bool orderFree)
    {
        if (!orderFree)
        {
            DrawRuns(frame, in camera, queue, RunSizes.All);
            return;
        }
        var ends = RunEnds(queue);
        GatherMoving(queue, ends);
        DrawRuns(frame, in camera, queue, ends, RunSizes.Large);
        DrawMoving(frame, in camera, queue);
        DrawSmallRunsNearestFirst(frame, in camera, queue, ends);
    }

    /// <summary>
    /// The queue's runs below <see cref="LargeRun"/>, nearest first by their first draws (<see cref="NearestFirstOrder"/>):
    /// the depth test then turns away what the near ones hide of the far ones, a floor under the things on it, before
    /// it is shaded. Every draw of an order-free queue writes depth and blends nothing, so the order changes no pixel.
    /// </summary>
    private void DrawSmallRunsNearestFirst(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> queue, ReadOnlySpan<int> ends)
    {
        if (_smallRunFirsts.Length < ends.Length)
        {
            _smallRunFirsts = new DrawItem[Math.Max(ends.Length, _smallRunFirsts.Length * 2)];
            _smallRuns = new (int, int)[_smallRunFirsts.Length];
        }
        var count = 0;
        var start = 0;
        foreach (var end in ends)
        {
            if (end - start < LargeRun && !MergedMovingRun(start))
            {
                _smallRunFirsts[count] = queue[start];
                _smallRuns[count++] = (start, end);
            }
            start = end;
        }
        var firsts = _smallRunFirsts.AsSpan(0, count);
        foreach (var at in _nearestFirst.Of(firsts))
            DrawRunAt(frame, in camera, queue, _smallRuns[at].start, _smallRuns[at].end);
        // The copies must not keep the frame's meshes and materials alive until the next frame.
        firsts.Clear();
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

    private enum RunSizes { All, Large }

    /// <summary>The runs of <paramref name="items"/>, in list order.</summary>
    private void DrawRuns(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> items, RunSizes sizes) =>
        DrawRuns(frame, in camera, items, RunEnds(items), sizes);

    /// <summary>The runs of <paramref name="items"/> of the given sizes, in list order; <paramref name="ends"/> from <see cref="RunEnds"/>.</summary>
    private void DrawRuns(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> items, ReadOnlySpan<int> ends, RunSizes sizes)
    {
        var start = 0;
        foreach (var end in ends)
        {
            var large = end - start >= LargeRun;
            if (sizes == RunSizes.All || large) DrawRunAt(frame, in camera, items, start, end);
            start = end;
        }
    }

    /// <summary>
    /// The run of <paramref name="items"/> from <paramref name="start"/> to <paramref name="end"/>: a single draw or an
    /// instanced one; nothing when a moving merge draws it.
    /// </summary>
    private void DrawRunAt(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> items, int start, int end)
    {
        if (MergedMovingRun(start)) return;
        if (end - start == 1) DrawSingle(frame, in camera, in items[start]);
        else DrawRun(frame, in camera, items[start..end], _blockReads.AsSpan(start, end - start));
    }

    /// <summary>
    /// Where each run of <paramref name="items"/> ends, in list order; valid until the next call, as are the reads of
    /// the items' blocks it leaves in <see cref="_blockReads"/> (and the marks of <see cref="_mergedMoving"/>, all clear).
    /// Each block is read once a frame: thousands of objects with a block each make reading it the larger part of the
    /// work per draw, since every block lies elsewhere in memory.
    /// </summary>
    private ReadOnlySpan<int> RunEnds(ReadOnlySpan<DrawItem> items)
    {
        if (_runEnds.Length < items.Length)
        {
            _runEnds = new int[Math.Max(items.Length, _runEnds.Length * 2)];
            _blockReads = new BlockRead[_runEnds.Length];
            _mergedMoving = new bool[_runEnds.Length];
        }
        _mergedMoving.AsSpan(0, items.Length).Clear();
        var reads = _blockReads.AsSpan(0, items.Length);
        for (var i = 0; i < items.Length; i++)
            reads[i] = i > 0 && items[i].properties == items[i - 1].properties ? reads[i - 1] : BlockRead.Of(items[i].properties);
        var runs = 0;
        var start = 0;
        while (start < items.Length)
        {
            var end = start + 1;
            while (end < items.Length && SameRun(in items[start], in items[end], reads[start].setsRunWide || reads[end].setsRunWide)) end++;
            _runEnds[runs++] = end;
            start = end;
        }
        return _runEnds.AsSpan(0, runs);
    }

    /// <param name="eitherSetsRunWide">Whether either draw's block sets a value the run shares.</param>
    private static bool SameRun(in DrawItem first, in DrawItem next, bool eitherSetsRunWide) =>
        first.skinMatrices is null && next.skinMatrices is null
        && first.mesh.drawnContent == next.mesh.drawnContent && first.submesh == next.submesh && first.material.DrawsLike(next.material)
        && first.layer == next.layer && first.receiveShadows == next.receiveShadows
        && (first.properties == next.properties || !eitherSetsRunWide);

    private void DrawSingle(RenderFrame frame, in CameraUniforms camera, in DrawItem item)
    {
        if (Prepare(frame, in camera, in item, MeshUse.Single) is not { } gpu) return;
        var skinned = Skins(in item, gpu);
        SetPlacement(_state.program!, in item, skinned);
        // Coarse levels are cut from the bind pose, which a posed body leaves behind: a skinned draw goes whole.
        foreach (var draw in gpu.Submesh(item.submesh, skinned ? 0 : camera.detail.LevelOf(in item)))
            draw.array.Draw(draw.first, draw.count);
    }

    /// <summary>
    /// One instanced draw per part of the run's submesh; each item's look is read once per block in a row. An opaque
    /// run's instances go nearest first; a transparent one keeps the list's order, far to near. Where fog covers a
    /// lit standard surface wholly (every point of the draw's bounds at or past the fog's end), it shows the fog's
    /// colour alone: those instances go in a second draw whose program writes just that, and in a large run those of
    /// them that <see cref="MergedFarFog"/> keeps placed in the world go in a single draw of their own, drawn last.
    /// </summary>
    private void DrawRun(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> run, ReadOnlySpan<BlockRead> reads)
    {
        if (Prepare(frame, in camera, in run[0], MeshUse.Run) is not { } gpu) return;
        var looks = LooksOf(run, reads, _arrayLayers);
        var order = run[0].material.isTransparent ? default : _nearestFirst.Of(run);
        var fogEnd = WholeFogFrom(frame.environment, run[0].material);
        var merged = run.Length >= LargeRun && !float.IsPositiveInfinity(fogEnd) ? _farFog.Of(run, looks, gpu, camera.position, fogEnd) : null;
        var places = PlacesOf(run, camera.position, fogEnd, merged, out var inFog);
        DrawInstances(frame, in camera, run, looks, order, places, InstancePlace.Lit);
        // A large opaque run's lit instances are the frame's heaviest shading: it starts while the rest is drawn.
        if (run.Length >= LargeRun && !run[0].material.isTransparent) GlFlush.Now();
        if (inFog > 0) DrawInstances(frame, in camera, run, looks, order, places, InstancePlace.InFog);
        if (merged is not null) DrawMerged(frame, in camera, in run[0], merged);
    }

    /// <summary>Which draw of a run an instance goes in.</summary>
    private enum InstancePlace : byte { Lit, InFog, Merged }

    /// <summary>
    /// Where each instance of <paramref name="run"/> is drawn: lit, in the draw of those wholly past
    /// <paramref name="fogEnd"/>, or in <paramref name="merged"/>; valid until the next run. A merged instance is
    /// always one wholly past the fog's end too (the merge holds only while the camera stays within its margin).
    /// </summary>
    private ReadOnlySpan<InstancePlace> PlacesOf(ReadOnlySpan<DrawItem> run, Vector3 camera, float fogEnd, MergedFarRun? merged, out int inFog)
    {
        if (_runPlaces.Length < run.Length) _runPlaces = new InstancePlace[Math.Max(run.Length, _runPlaces.Length * 2)];
        var held = merged is null ? default : merged.held;
        inFog = 0;
        for (var i = 0; i < run.Length; i++)
        {
            var place = !held.IsEmpty && held[i] ? InstancePlace.Merged
                : WhollyPast(in run[i], camera, fogEnd) ? InstancePlace.InFog
                : InstancePlace.Lit;
            if (place == InstancePlace.InFog) inFog++;
            _runPlaces[i] = place;
        }
        return _runPlaces.AsSpan(0, run.Length);
    }

    /// <summary>
    /// The look of each draw of the run from the reads of its blocks, valid until the next run: its material's own
    /// look, read once for each row of draws of one material, with what each block sets of it; a batched material's
    /// layers are clamped to the <paramref name="arrayLayers"/> of its albedo array.
    /// </summary>
    private ReadOnlySpan<InstanceLook> LooksOf(ReadOnlySpan<DrawItem> run, ReadOnlySpan<BlockRead> reads, int arrayLayers)
    {
        if (_runLooks.Length < run.Length) _runLooks = new InstanceLook[Math.Max(run.Length, _runLooks.Length * 2)];
        var lit = run[0].material.shader.isLit;
        var materialLook = MaterialLook(run[0].material, lit, arrayLayers);
        for (var i = 0; i < run.Length; i++)
        {
            var sameMaterial = i == 0 || run[i].material == run[i - 1].material;
            if (!sameMaterial) materialLook = MaterialLook(run[i].material, lit, arrayLayers);
            _runLooks[i] = i > 0 && sameMaterial && run[i].properties == run[i - 1].properties ? _runLooks[i - 1] : reads[i].Over(in materialLook, lit, arrayLayers);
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
    /// Draws the instances of <paramref name="run"/> that <paramref name="places"/> puts at <paramref name="place"/>,
    /// in <paramref name="order"/>: one instanced draw per level of detail they stand at, the whole mesh first.
    /// </summary>
    private void DrawInstances(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> run, ReadOnlySpan<InstanceLook> looks,
        ReadOnlySpan<int> order, ReadOnlySpan<InstancePlace> places, InstancePlace place)
    {
        var use = place == InstancePlace.InFog ? MeshUse.RunInFog : MeshUse.Run;
        if (Prepare(frame, in camera, in run[0], use) is not { } gpu) return;
        var levels = LevelsOf(run, in camera, gpu);
        for (var level = 0; level < ScreenDetail.Levels; level++)
        {
            _instances.StartRun();
            for (var i = 0; i < run.Length; i++)
            {
                var at = order.IsEmpty ? i : order[i];
                if (places[at] == place && levels[at] == level) _instances.Add(in run[at].matrix, in looks[at]);
            }
            if (_instances.runLength == 0) continue;
            _instances.DrawRun(gpu.Submesh(run[0].submesh, level));
            _instancedRuns++;
        }
    }

    /// <summary>
    /// The level of detail each draw of <paramref name="run"/> stands at for the camera, the finest of those that draw
    /// the same triangles; valid until the next run.
    /// </summary>
    private ReadOnlySpan<byte> LevelsOf(ReadOnlySpan<DrawItem> run, in CameraUniforms camera, RaylibGpuMesh gpu)
    {
        if (_runLevels.Length < run.Length) _runLevels = new byte[Math.Max(run.Length, _runLevels.Length * 2)];
        var submesh = run[0].submesh;
        for (var i = 0; i < run.Length; i++)
            _runLevels[i] = (byte)gpu.FinestAlike(submesh, camera.detail.LevelOf(in run[i]));
        return _runLevels.AsSpan(0, run.Length);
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
        var lightsOn = lit ? LightsOn(frame.lights, in item, use) : 0UL;
        var features = SurfaceFeaturesOf(material, item.properties);
        if (lit && ShadowedSunOf(frame, in camera, in item, lightsOn) >= 0) features |= SurfaceFeatures.SunShadow;
        var program = _programs.MeshProgram(kind, use == MeshUse.Single && Skins(in item, gpu) ? MeshUse.Skinned : use, features);
        _state.Apply(material);
        if (_state.SwitchProgram(program, out var firstUse))
        {
            program.Use();
            if (firstUse)
            {
                program.Set(Uniform.viewProjection, camera.viewProjection);
                program.Set(Uniform.cameraPosition, camera.position);
                SetFog(program, frame.environment);
            }
        }
        // Runs of one material whose blocks set only what travels per instance (a part's colour) share its textures and surface.
        if (_state.SwitchMaterial(material, RunWideProperties.SetBy(item.properties) ? item.properties : null))
        {
            var properties = new MaterialValues(material, item.properties);
            program.SetTexture(Uniform.mainTex, 0, kind == ShaderKind.UnlitColor ? _resources.whiteTexture : _resources.TextureFor(properties.Texture(s_mainTex)));
            _arrayLayers = lit ? BindTextureArray(program, properties) : 0;
            if (lit)
            {
                SetSurface(program, material, properties);
                BindOverlay(program, properties);
            }
        }
        // Instanced programs take the look per instance: only single draws are given it as uniforms.
        if (use is MeshUse.Single && _state.SwitchLook(material, item.properties))
            SetLook(program, LookOf(material, item.properties, lit, _arrayLayers), lit);
        if (lit && _state.SwitchLights(lightsOn, item.receiveShadows))
            SetLighting(program, frame, in camera, in item, lightsOn);
        return gpu;
    }

    /// <summary>
    /// What a draw's instance carries: what its block sets, over its material's look. A batched material samples its
    /// albedo from the array at the object's layer; others (<paramref name="arrayLayers"/> 0) sample their 2D texture.
    /// </summary>
    private static InstanceLook LookOf(Material material, MaterialPropertyBlock? block, bool lit, int arrayLayers) =>
        BlockRead.Of(block).Over(MaterialLook(material, lit, arrayLayers), lit, arrayLayers);

    /// <summary>The look of a draw whose block sets none of it.</summary>
    private static InstanceLook MaterialLook(Material material, bool lit, int arrayLayers)
    {
        var values = material.instanceValues;
        if (!lit) return new InstanceLook(values.color, values.mainTexST, Vector3.Zero, -1);
        var layer = arrayLayers == 0 ? -1 : Math.Clamp(values.textureIndex, 0, arrayLayers - 1);
        return new InstanceLook(values.color, values.mainTexST, values.emission, layer);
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
        if (overlay is null) return;
        program.SetTexture(Uniform.overlayTex, OverlayUnit, _resources.TextureFor(overlay));
        program.Set(Uniform.overlayRect, properties.Vector(s_overlayRect, new Vector4(0, 0, 1, 1)));
    }

    /// <summary>Binds the block's or material's albedo array; its layer count, or 0 when there is none to sample.</summary>
    private int BindTextureArray(GlslProgram program, in MaterialValues properties)
    {
        program.Set(Uniform.mainTexArray, TextureArrayUnit);
        var (id, layers) = TextureArrayOf(in properties);
        if (id != 0) GlTextureArrays.Bind(TextureArrayUnit, id);
        return layers;
    }

    /// <summary>The layer count of the albedo array a lit draw of <paramref name="material"/> and <paramref name="block"/> samples, or 0 when there is none.</summary>
    private int ArrayLayersOf(Material material, MaterialPropertyBlock? block) => TextureArrayOf(new MaterialValues(material, block)).layers;

    /// <summary>The GL texture of the block's or material's albedo array and its layer count; 0 and 0 when there is none to sample.</summary>
    private (uint id, int layers) TextureArrayOf(in MaterialValues properties)
    {
        var array = properties.Texture(s_mainTexArray) as Texture2DArray;
        var id = _resources.TextureArrayFor(array);
        return id == 0 ? (0, 0) : (id, array!.depth);
    }

    /// <summary>
    /// What a draw's block sets of its instance's look, and whether it sets a value the programs share across a run
    /// (<see cref="RunWideProperties"/>), read in one pass over the block's ids.
    /// </summary>
    private readonly struct BlockRead
    {
        private const byte SetsColor = 1, SetsMainTexST = 2, SetsEmission = 4, SetsLayer = 8;

        public readonly bool setsRunWide;
        private readonly byte _sets;
        private readonly Vector4 _color;
        private readonly Vector4 _mainTexST;
        private readonly Vector3 _emission;
        private readonly int _layer;

        private BlockRead(bool setsRunWide, byte sets, Vector4 color, Vector4 mainTexST, Vector3 emission, int layer) =>
            (this.setsRunWide, _sets, _color, _mainTexST, _emission, _layer) = (setsRunWide, sets, color, mainTexST, emission, layer);

        public static BlockRead Of(MaterialPropertyBlock? block)
        {
            if (block is null) return default;
            var (runWide, sets, color, mainTexST, emission, layer) = (false, (byte)0, Vector4.Zero, Vector4.Zero, Vector3.Zero, 0);
            foreach (var id in block.table.ids)
            {
                runWide |= RunWideProperties.Has(id);
                if (!InstanceValues.Has(id)) continue;
                block.table.TryGet(id, out var value);
                if (id == s_color) (sets, color) = ((byte)(sets | SetsColor), value.vector);
                else if (id == s_mainTexST) (sets, mainTexST) = ((byte)(sets | SetsMainTexST), value.vector);
                else if (id == s_emission) (sets, emission) = ((byte)(sets | SetsEmission), new Vector3(value.vector.X, value.vector.Y, value.vector.Z));
                else (sets, layer) = ((byte)(sets | SetsLayer), value.type == MaterialPropertyType.Int ? value.integer : (int)value.vector.X);
            }
            return new BlockRead(runWide, sets, color, mainTexST, emission, layer);
        }

        /// <summary><paramref name="materialLook"/> with what the block sets of it: a value the block sets comes before the material's.</summary>
        public InstanceLook Over(in InstanceLook materialLook, bool lit, int arrayLayers)
        {
            if (_sets == 0) return materialLook;
            var color = (_sets & SetsColor) != 0 ? _color : materialLook.color;
            var mainTexST = (_sets & SetsMainTexST) != 0 ? _mainTexST : materialLook.mainTexST;
            if (!lit) return new InstanceLook(color, mainTexST, materialLook.emission, materialLook.textureLayer);
            var emission = (_sets & SetsEmission) != 0 ? _emission : materialLook.emission;
            var layer = (_sets & SetsLayer) != 0 && arrayLayers > 0 ? Math.Clamp(_layer, 0, arrayLayers - 1) : materialLook.textureLayer;
            return new InstanceLook(color, mainTexST, emission, layer);
        }
    }

    /// <summary>
    /// The properties the programs take as uniforms shared by every instance of a run: the textures and the
    /// surface values <see cref="SetSurface"/> reads. Kept apart from the renderer's own fields, so the ids
    /// exist when the set is made, whichever part of the renderer is initialised first.
    /// </summary>
    private static class RunWideProperties
    {
        /// <summary>Indexed by property id (ids count up from 0): true for the ids the programs share across a run.</summary>
        private static readonly bool[] s_runWide = Table(
        [
            s_mainTex, s_mainTexArray, s_overlayTex, s_overlayRect, s_normalMultiplier, s_shininess, s_world2Volume,
            s_brushCenter, s_brushSettings, s_brushColor, s_brushShape, .. s_materialColors,
        ]);

        /// <summary>Whether the property of <paramref name="id"/> is one of them.</summary>
        public static bool Has(int id) => (uint)id < (uint)s_runWide.Length && s_runWide[id];

        /// <summary>Whether <paramref name="block"/> sets any of them.</summary>
        public static bool SetBy(MaterialPropertyBlock? block)
        {
            if (block is null) return false;
            foreach (var id in block.table.ids)
                if (Has(id)) return true;
            return false;
        }

        private static bool[] Table(int[] ids)
        {
            var table = new bool[ids.Max() + 1];
            foreach (var id in ids) table[id] = true;
            return table;
        }
    }

    /// <summary>Whether the bones place <paramref name="item"/>'s vertices: it has bone matrices and its mesh bone weights.</summary>
    private static bool Skins(in DrawItem item, RaylibGpuMesh gpu) => item.skinMatrices is { Length: > 0 } && gpu.hasBones;

    /// <summary>The bones of a skinned draw, else its placement in the world; the program for either is in use.</summary>
    private void SetPlacement(GlslProgram program, in DrawItem item, bool skinned)
    {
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

    /// <summary>The frame's lights <see cref="LightsOn"/> tells apart; a light past them lights no draw.</summary>
    private const int MaxFrameLights = 64;

    /// <summary>
    /// Which of the frame's lights fall on a draw, a bit for each: those whose culling mask holds its layer, and of the
    /// point and spot lights only those whose range reaches its world bounds, as a forward renderer lists an object's
    /// lights, so a fragment out of every lamp's reach pays for none of them. A run's instances stand apart, and a
    /// draw queued without a renderer has no bounds kept: they take every light their layer has.
    /// </summary>
    private static ulong LightsOn(ReadOnlySpan<LightData> lights, in DrawItem item, MeshUse use)
    {
        var bounded = use is MeshUse.Single or MeshUse.Skinned && item.renderer is { registryIndex: >= 0 };
        var bounds = bounded ? RendererRegistry.WorldBounds(item.renderer!.registryIndex) : default;
        var on = 0UL;
        for (var i = 0; i < lights.Length && i < MaxFrameLights; i++)
        {
            ref readonly var light = ref lights[i];
            if ((light.cullingMask & (1 << item.layer)) == 0) continue;
            if (bounded && light.type != LightType.Directional && !Reaches(in light, in bounds)) continue;
            on |= 1UL << i;
        }
        return on;
    }

    /// <summary>Whether the light's range comes within the box.</summary>
    private static bool Reaches(in LightData light, in Bounds bounds)
    {
        var outside = Vector3.Max(Vector3.Abs(light.position - bounds.center) - bounds.extents, Vector3.Zero);
        return outside.LengthSquared() <= light.range * light.range;
    }

    /// <summary>The first <paramref name="most"/> lights of <paramref name="on"/>, in the frame's order.</summary>
    private static ulong FirstLights(ulong on, int most)
    {
        var taken = 0UL;
        for (var left = on; left != 0 && most-- > 0; left &= left - 1)
            taken |= left & (~left + 1);
        return taken;
    }

    /// <summary>
    /// Writes the taken lights of one kind into the uniform arrays from <paramref name="at"/> on, in the frame's order,
    /// and returns where the next kind starts. A point light gets a cone wider than any direction, so the program lights
    /// point and spot lights in one loop that needs no branch on the kind.
    /// </summary>
    private int PackLights(ReadOnlySpan<LightData> lights, ulong taken, bool directional, int shadowedSun, ref int shadowLight, int at)
    {
        for (var i = 0; i < lights.Length && i < MaxFrameLights; i++)
        {
            ref readonly var light = ref lights[i];
            if ((taken & (1UL << i)) == 0 || (light.type == LightType.Directional) != directional) continue;
            _lightPositionType[at] = new Vector4(light.position, (float)light.type);
            _lightDirectionRange[at] = new Vector4(light.direction, light.range);
            var c = light.color;
            _lightColor[at] = new Vector4(c.r * light.intensity, c.g * light.intensity, c.b * light.intensity, 0);
            if (i == shadowedSun) shadowLight = at;
            var halfAngle = light.spotAngle * (MathF.PI / 360f);
            _lightSpotCos[at] = light.type == LightType.Spot ? new Vector2(MathF.Cos(halfAngle), MathF.Cos(halfAngle * 0.8f)) : s_everyDirection;
            at++;
        }
        return at;
    }

    /// <summary>Cone edges no direction falls outside: the cone's factor is 1 for every direction.</summary>
    private static readonly Vector2 s_everyDirection = new(-2f, -1.5f);

    /// <summary>
    /// The frame's index of the sun whose shadow falls on the item, or -1: none when the camera draws no shadows, the
    /// item receives none, or the layer's mask or the light limit leaves the sun out of the lights that fall on it
    /// (<paramref name="on"/>). Only a draw with such a sun is drawn by a program that reads the shadow map.
    /// </summary>
    private static int ShadowedSunOf(RenderFrame frame, in CameraUniforms camera, in DrawItem item, ulong on)
    {
        var sun = camera.shadowed && item.receiveShadows ? frame.environment.sunIndex : -1;
        return sun is >= 0 and < MaxFrameLights && (FirstLights(on, MaxLights) & (1UL << sun)) != 0 ? sun : -1;
    }

    /// <summary>Ambient, the lights that fall on the item (<see cref="LightsOn"/>), and the sun's shadow when the item receives it.</summary>
    private void SetLighting(GlslProgram program, RenderFrame frame, in CameraUniforms camera, in DrawItem item, ulong on)
    {
        var environment = frame.environment;
        var ambient = environment.ambientLight;
        program.Set(Uniform.ambient, new Vector3(ambient.r, ambient.g, ambient.b));

        var shadowedSun = ShadowedSunOf(frame, in camera, in item, on);
        var lights = frame.lights;
        var taken = FirstLights(on, MaxLights);
        var shadowLight = -1;
        var directional = PackLights(lights, taken, directional: true, shadowedSun, ref shadowLight, 0);
        var count = PackLights(lights, taken, directional: false, shadowedSun, ref shadowLight, directional);
        program.Set(Uniform.lightCount, count);
        program.Set(Uniform.directionalCount, directional);
        program.Set(Uniform.lightPositionType, _lightPositionType.AsSpan(0, count));
        program.Set(Uniform.lightDirectionRange, _lightDirectionRange.AsSpan(0, count));
        program.Set(Uniform.lightColor, _lightColor.AsSpan(0, count));
        program.Set(Uniform.lightSpotCos, _lightSpotCos.AsSpan(0, count));

        // A draw without the sun's shadow has a program that reads no shadow map.
        if (shadowLight < 0) return;
        var sun = lights[shadowedSun];
        program.Set(Uniform.shadowMode, ShadowTaps(sun) == SoftShadowTaps ? 2 : 1);
        program.Set(Uniform.shadowLight, shadowLight);
        program.Set(Uniform.shadowStrength, Math.Clamp(sun.shadowStrength, 0f, 1f));
        program.Set(Uniform.shadowMatrix, camera.sunViewProjection);
        program.SetTexture(Uniform.shadowMap, 1, _shadows.depthTexture);
        Rlgl.ActiveTextureSlot(0);
        GlCallCount.stateCalls++;
    }
}
