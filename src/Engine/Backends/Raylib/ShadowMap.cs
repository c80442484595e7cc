using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// The sun's shadow map: an orthographic depth render from the sun covering a sphere of the shadow
/// distance in front of one camera, rendered once per frame. Only draws that camera sees cast shadows
/// (culling is the camera's), and of those only the ones whose bounds reach into the map's box (the rest would
/// only be clipped, after the vertex work) and whose shadow can land short of the fog's end
/// (<see cref="ShadowCasterReach"/>). Casters keep their material's culling: the faces turned away from the sun
/// lie behind its front faces in a closed mesh, so they change no depth the map keeps, and the faces the camera
/// never shows cast nothing either. Skinned draws with more bones than the programs take are left out.
/// Unskinned draws of one mesh and culling draw as one instanced run, whatever their materials (<see cref="CasterOrder"/>).
/// Most casters stand still from frame to frame while the camera and sun do too (the ground, the buildings), and in the
/// software renderer their depth over the whole map costs more than anything else in it: their depth is drawn into a map
/// of its own and kept while they and the map's box stay (<see cref="StillCasters"/>), and each frame the moving casters
/// are drawn over a copy of it, of which only the texels they covered the frame before need copying again.
/// The render-pipeline profile of <see cref="QualitySettings"/> turns the map off or sets its size, read each frame.
/// </summary>
internal sealed class ShadowMap(RaylibGpuResources resources)
{
    private readonly Matrix4x4[] _boneScratch = new Matrix4x4[RaylibRenderer.MaxBones];
    private readonly CasterOrder _order = new();
    private readonly StillCasters _still = new();
    /// <summary>What each caster takes of the frame's render, by its position in the camera's list.</summary>
    private CasterKind[] _kinds = new CasterKind[256];
    /// <summary>The map the frame's casters are drawn into: a copy of the still casters' with the moving ones over it.</summary>
    private RaylibGpuRenderTexture? _target;
    /// <summary>The still casters' depth alone, kept while they and the box stay (<see cref="StillCasters"/>).</summary>
    private RaylibGpuRenderTexture? _stillTarget;
    /// <summary>The texels the moving casters may have drawn over the copy in the last frame.</summary>
    private TexelRect _dirty;
    /// <summary>The depth program in use while the map renders; null before its first draw.</summary>
    private GlslProgram? _program;
    /// <summary>The faces GL culls while the map renders.</summary>
    private CullMode _cull;

    public Matrix4x4 lightViewProjection { get; private set; }

    public uint depthTexture => _target?.depth ?? resources.whiteTexture;

    /// <summary>The side of the map, in texels, as last rendered.</summary>
    public int size => _target?.width ?? 0;

    /// <summary>Renders the map around this camera when the sun casts shadows and the quality has them; false when there is none.</summary>
    public bool Render(RenderFrame frame, RenderList list, RaylibPrograms programs, InstanceBuffer instances)
    {
        var side = QualitySettings.pipeline.shadowMapSize;
        if (side <= 0 || frame.sun is not { shadows: not LightShadows.None } sun || frame.environment.shadowDistance <= 0) return false;
        if (_target?.width != side)
        {
            _target?.Dispose();
            _stillTarget?.Dispose();
            _target = new RaylibGpuRenderTexture(side, side, hdr: false, withColour: false, depthTexture: true, null, "sun shadow map", resources.registry);
            _stillTarget = new RaylibGpuRenderTexture(side, side, hdr: false, withColour: false, depthTexture: true, null, "still casters' shadow map", resources.registry);
        }

        var radius = frame.environment.shadowDistance * 0.5f;
        var centre = list.cameraPosition + list.cameraForward * radius;
        var up = MathF.Abs(sun.direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAtLeftHanded(centre - sun.direction * radius * 2f, centre, up);
        var projection = Matrix4x4.CreateOrthographicLeftHanded(radius * 2f, radius * 2f, 0.01f, radius * 4f);
        lightViewProjection = view * GlMatrices.ToGlClip(projection);
        var box = new Frustum(view * projection);
        var reach = new ShadowCasterReach(frame, sun.direction, texel: radius * 2f / side);
        // A caster's shadow stands on screen about as large as the caster does, so it goes at the caster's detail.
        var detail = new ScreenDetail(list);
        var casters = list.opaque;
        var order = _order.Of(casters, in detail);
        Classify(casters, order, in box, in reach);

        BeginDepthPass();
        var copy = _dirty;
        if (!_still.Holds(lightViewProjection, side))
        {
            // The still casters changed, or the box did: their map is drawn again, and copied whole.
            Rlgl.EnableFramebuffer(_stillTarget!.framebuffer);
            Rlgl.ClearScreenBuffers();
            DrawCasters(casters, order, programs, instances, CasterKind.Still);
            _still.Keep(lightViewProjection, side);
            copy = TexelRect.Whole(side);
        }
        // Only what the moving casters drew over the copy last frame needs the still casters' depth again.
        DepthCopy.Copy(_stillTarget!.framebuffer, _target.framebuffer, copy);
        Rlgl.EnableFramebuffer(_target.framebuffer);
        _dirty = DrawCasters(casters, order, programs, instances, CasterKind.Moving);
        // The camera's draws set their culling again; what draws before them finds none, as it did.
        SetCull(CullMode.Off);
        return true;
    }

    /// <summary>The state of every depth draw of the map; the program and culling are set as the draws want them.</summary>
    private void BeginDepthPass()
    {
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        _program = null;
        _cull = CullMode.Off;
        GlCallCount.stateCalls += 6;
    }

    /// <summary>Sorts the frame's casters into those that cast nothing, the still and the moving (<see cref="CasterKind"/>).</summary>
    private void Classify(ReadOnlySpan<DrawItem> casters, ReadOnlySpan<int> order, in Frustum box, in ShadowCasterReach reach)
    {
        if (_kinds.Length < casters.Length) _kinds = new CasterKind[Math.Max(casters.Length, _kinds.Length * 2)];
        _still.BeginFrame();
        var levels = _order.levels;
        foreach (var at in order)
        {
            ref readonly var item = ref casters[at];
            var gpu = resources.MeshFor(item.mesh);
            _kinds[at] = gpu is null || !Casts(in box, in reach, in item) ? CasterKind.None
                : _still.Take(in item, gpu, levels[at]) ? CasterKind.Still : CasterKind.Moving;
        }
    }

    /// <summary>
    /// The casters of <paramref name="kind"/>: the runs of at least <see cref="RaylibRenderer.LargeRun"/> draws first,
    /// so the depth test turns away the ground they stand on before it is rasterised (the map keeps the nearest depth
    /// whatever the order). Returns the texels they may have drawn.
    /// </summary>
    private TexelRect DrawCasters(ReadOnlySpan<DrawItem> casters, ReadOnlySpan<int> order, RaylibPrograms programs, InstanceBuffer instances, CasterKind kind)
    {
        var drawn = TexelRect.None;
        DrawCasters(casters, order, programs, instances, kind, large: true, ref drawn);
        DrawCasters(casters, order, programs, instances, kind, large: false, ref drawn);
        return drawn;
    }

    /// <summary>The runs of casters of <paramref name="kind"/>, in <paramref name="order"/>, with at least <see cref="RaylibRenderer.LargeRun"/> draws, or the others.</summary>
    private void DrawCasters(ReadOnlySpan<DrawItem> casters, ReadOnlySpan<int> order, RaylibPrograms programs, InstanceBuffer instances, CasterKind kind,
        bool large, ref TexelRect drawn)
    {
        var levels = _order.levels;
        var i = 0;
        while (i < order.Length)
        {
            ref readonly var item = ref casters[order[i]];
            var level = levels[order[i]];
            var gpu = resources.MeshFor(item.mesh);
            var end = i + 1;
            while (end < order.Length && SameRun(in item, in casters[order[end]]) && SameTriangles(gpu, item.submesh, level, levels[order[end]])) end++;
            if ((end - i >= RaylibRenderer.LargeRun) == large && gpu is not null)
            {
                if (end - i > 1) DrawRun(programs.depthInstanced, casters, order[i..end], kind, gpu, level, instances, ref drawn);
                else if (_kinds[order[i]] == kind) DrawSingle(programs, in item, gpu, level, ref drawn);
            }
            i = end;
        }
    }

    /// <summary>Whether two levels of a submesh draw the same triangles (a mesh with no coarser set draws whole at every level).</summary>
    private static bool SameTriangles(RaylibGpuMesh? gpu, int submesh, int level, int other) =>
        level == other || (gpu is not null && gpu.Submesh(submesh, level).SequenceEqual(gpu.Submesh(submesh, other)));

    private static bool SameRun(in DrawItem first, in DrawItem next) =>
        first.skinMatrices is null && next.skinMatrices is null && first.mesh.drawnContent == next.mesh.drawnContent
        && first.submesh == next.submesh && first.material.cull == next.material.cull;

    /// <summary>One instanced draw of the run's casters of <paramref name="kind"/>; nothing when it has none.</summary>
    private void DrawRun(GlslProgram depthProgram, ReadOnlySpan<DrawItem> casters, ReadOnlySpan<int> run, CasterKind kind,
        RaylibGpuMesh gpu, int level, InstanceBuffer instances, ref TexelRect drawn)
    {
        instances.StartRun();
        foreach (var at in run)
        {
            if (_kinds[at] != kind) continue;
            instances.Add(in casters[at].matrix, in InstanceLook.Plain);
            drawn = drawn.Union(Reach(in casters[at]));
        }
        if (instances.runLength == 0) return;
        Use(depthProgram);
        SetCull(casters[run[0]].material.cull);
        instances.DrawRun(gpu.Submesh(casters[run[0]].submesh, level));
    }

    private void SetCull(CullMode cull)
    {
        if (cull == _cull) return;
        _cull = cull;
        DrawStateCache.SendCull(cull);
    }

    /// <summary>Switches to <paramref name="depthProgram"/> with the map's matrix, unless it is the one in use.</summary>
    private void Use(GlslProgram depthProgram)
    {
        if (depthProgram == _program) return;
        _program = depthProgram;
        depthProgram.Use();
        depthProgram.Set(Uniform.viewProjection, lightViewProjection);
    }

    /// <summary>
    /// Whether a renderer's draw reaches into the map's box by its world bounds (those the camera culls with, which
    /// cover a skinned draw's bones too) and its shadow can land short of the fog's end. A draw queued without a
    /// renderer has no bounds kept, and is always drawn.
    /// </summary>
    private static bool Casts(in Frustum box, in ShadowCasterReach reach, in DrawItem item)
    {
        if (item.renderer is not { registryIndex: >= 0 } renderer) return true;
        ref readonly var bounds = ref RendererRegistry.WorldBounds(renderer.registryIndex);
        return box.Intersects(in bounds) && reach.Lands(in bounds);
    }

    /// <summary>The texels a caster's depth may cover: those under its world bounds, or the whole map for a draw without a renderer.</summary>
    private TexelRect Reach(in DrawItem item)
    {
        if (item.renderer is not { registryIndex: >= 0 } renderer) return TexelRect.Whole(size);
        return TexelRect.Under(in RendererRegistry.WorldBounds(renderer.registryIndex), lightViewProjection, size);
    }

    private void DrawSingle(RaylibPrograms programs, in DrawItem item, RaylibGpuMesh gpu, int level, ref TexelRect drawn)
    {
        drawn = drawn.Union(Reach(in item));
        var skinned = gpu.hasBones && item.skinMatrices is { Length: > 0 and <= RaylibRenderer.MaxBones };
        var depthProgram = skinned ? programs.depthSkinned : programs.depth;
        Use(depthProgram);
        SetCull(item.material.cull);
        if (skinned) depthProgram.Set(Uniform.bones, item.skinMatrices, _boneScratch);
        else depthProgram.Set(Uniform.model, item.matrix);
        // As in the camera's draws: coarse levels are cut from the bind pose, so a skinned caster goes whole.
        foreach (var draw in gpu.Submesh(item.submesh, skinned ? 0 : level))
            draw.array.Draw(draw.first, draw.count);
    }
}
