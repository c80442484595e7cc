using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.PostProcessing;
using Engine.Rendering;
using Engine.Services;

/// <summary>
/// Draws each frame's render lists with our own GLSL programs: the sun's shadow map once for the frame,
/// then per camera its target and viewport, the clear (colour or depth), opaque draws, the sky behind them,
/// transparent draws, lines and world-space canvases; then the screen canvases over the whole frame.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IFrameDrawer
{
    private readonly RaylibWindow _window;
    private readonly RaylibGpuResources _resources;
    private readonly RaylibCursor _cursor;
    private readonly ShadowMap _shadows;
    private readonly InstanceBuffer _instances;
    private readonly MergedFarFog _farFog;
    private long _instancedRuns;

    internal RaylibRenderer(RaylibWindow window, RaylibGpuResources resources, RaylibCursor cursor)
    {
        _window = window;
        _resources = resources;
        _cursor = cursor;
        _shadows = new ShadowMap(resources);
        _instances = new InstanceBuffer(resources.registry);
        _farFog = new MergedFarFog(resources.registry);
    }

    /// <summary>What the last <see cref="Draw"/> submitted to GL, and how many draws its lists held.</summary>
    public DrawCounts lastFrameCounts { get; private set; }

    public void Render()
    {
        _window.BeginFrame();
        DrawWindowContents();
        TakeCapture();
        _window.EndFrame();
        RenderPipeline.EndFrame();
    }

    private Action<Texture2D>? _capture;

    /// <summary>
    /// Hands what the next frame draws in the window to <paramref name="taken"/>, read back before the frame
    /// is shown (once shown, the drawn picture is no longer there to read), one-frame draws included.
    /// </summary>
    public void CaptureNextFrame(Action<Texture2D> taken) => _capture = taken;

    private void TakeCapture()
    {
        if (_capture is not { } taken) return;
        _capture = null;
        var picture = new Texture2D(Screen.width, Screen.height, TextureFormat.RGBA32, mipChain: false);
        picture.ReadPixels(new Rect(0, 0, picture.width, picture.height), 0, 0);
        taken(picture);
    }

    /// <summary>Everything the window shows in a frame: the cameras, the screen UI over them and the cursor's picture.</summary>
    private void DrawWindowContents()
    {
        Draw(RenderPipeline.BuildFrame());
        DrawScreenCanvases();
        _cursor.DrawPicture(_resources);
    }

    public void Draw(RenderFrame frame)
    {
        var (draws, stateCalls, runs, triangles) = (GlCallCount.draws, GlCallCount.stateCalls, _instancedRuns, GlCallCount.triangles);
        _postPasses = 0;
        Rlgl.DrawRenderBatchActive();
        _instances.BeginFrame();
        _nearestFirst.BeginFrame();
        _farFog.BeginFrame();
        _movingParts?.BeginFrame();
        var shadowed = ShadowCameraOf(frame) is { } shadowCamera && _shadows.Render(frame, shadowCamera, _programs, _instances);
        _scaledViews = 0;
        var items = 0;
        foreach (var list in frame.cameras)
        {
            DrawCamera(frame, list, shadowed);
            items += list.items.Length;
        }
        Rlgl.DisableShader();
        RaylibGpuResources.RestoreNativeState();
        lastFrameCounts = new DrawCounts(GlCallCount.draws - draws, _instancedRuns - runs, GlCallCount.stateCalls - stateCalls, items, GlCallCount.triangles - triangles,
            shadowed ? _shadows.size : 0, _postPasses, shadowed ? SunShadowTaps(frame) : 0, _scaledViews > 0 ? QualitySettings.pipeline.renderScale : 1f);
    }

    private const int SoftShadowTaps = 9;

    /// <summary>Soft shadows read the nine taps round a fragment where the shader level allows them, else one.</summary>
    private static int ShadowTaps(in LightData sun) => sun.shadows == LightShadows.Soft && QualitySettings.softShadows ? SoftShadowTaps : 1;

    private static int SunShadowTaps(RenderFrame frame) =>
        frame.environment.sunIndex is var sun && sun >= 0 && sun < frame.lights.Length ? ShadowTaps(frame.lights[sun]) : 0;

    /// <summary>
    /// The camera the sun's shadow map follows: the last one drawn to the window (the one the player looks
    /// through), else the last one. The map is rendered once per frame and every camera samples it.
    /// </summary>
    private static RenderList? ShadowCameraOf(RenderFrame frame)
    {
        var cameras = frame.cameras;
        for (var i = cameras.Length - 1; i >= 0; i--)
            if (cameras[i].targetTexture is null) return cameras[i];
        return cameras.IsEmpty ? null : cameras[^1];
    }

    public void UnloadUnusedAssets() => _resources.registry.DisposeOrphans();

    private void DrawCamera(RenderFrame frame, RenderList list, bool shadowed)
    {
        var scale = RenderScaleOf(list);
        if (list.camera.postProcessLayer is PostProcessLayer layer)
        {
            DrawWithPostProcessing(frame, list, shadowed, layer, scale);
            return;
        }
        var (targetWidth, targetHeight) = _resources.BindTarget(list.targetTexture);
        var view = Viewport(list.pixelRect, targetWidth, targetHeight);
        if (scale >= 1f)
        {
            DrawCameraView(frame, list, shadowed, view);
            return;
        }
        var scaled = ScaledTarget(Scaled(view.width, scale), Scaled(view.height, scale));
        Rlgl.EnableFramebuffer(scaled.framebuffer);
        DrawCameraView(frame, list, shadowed, (0, 0, scaled.width, scaled.height));
        Rlgl.DrawRenderBatchActive();
        _resources.BindTarget(list.targetTexture);
        ScaleUp(scaled.colour, view);
    }

    /// <summary>
    /// A camera drawing to the window renders at the profile's render scale; one drawing into a texture, or one that
    /// keeps what an earlier camera drew beneath it (clearing depth alone, or nothing), at its full size.
    /// </summary>
    private float RenderScaleOf(RenderList list)
    {
        var scale = DrawnScale(list);
        if (scale < 1f) _scaledViews++;
        return scale;
    }

    /// <summary>The share of its view's width and height the camera of <paramref name="list"/> draws (see <see cref="RenderScaleOf"/>).</summary>
    internal static float DrawnScale(RenderList list)
    {
        var scale = QualitySettings.pipeline.renderScale;
        return scale >= 1f || list.targetTexture is not null || list.clearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor) ? 1f : scale;
    }

    private static int Scaled(int pixels, float scale) => Math.Max(1, (int)MathF.Round(pixels * scale));

    /// <summary>The window's cameras drawn at a render scale below one in this frame.</summary>
    private int _scaledViews;
    private RaylibGpuRenderTexture? _scaledTarget;

    private RaylibGpuRenderTexture ScaledTarget(int width, int height)
    {
        if (_scaledTarget is { framebuffer: not 0 } kept && kept.width == width && kept.height == height) return kept;
        _scaledTarget?.Dispose();
        return _scaledTarget = new RaylibGpuRenderTexture(width, height, hdr: false, withColour: true, depthTexture: false, null, "scaled camera view", _resources.registry);
    }

    /// <summary>Copies a view drawn at the render scale into <paramref name="view"/> of the bound target, filtered.</summary>
    private void ScaleUp(uint colour, (int x, int y, int width, int height) view)
    {
        BeginCopyInto(view);
        _programs.blit.Use();
        _programs.blit.SetTexture(Uniform.mainTex, 0, Sampled(colour));
        _resources.DrawFullScreen();
        Rlgl.DisableScissorTest();
        RaylibGpuResources.RestoreNativeState();
    }

    /// <summary>Clears and draws the camera's list into the bound target's <paramref name="view"/>.</summary>
    private void DrawCameraView(RenderFrame frame, RenderList list, bool shadowed, (int x, int y, int width, int height) view)
    {
        Rlgl.Viewport(view.x, view.y, view.width, view.height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.x, view.y, view.width, view.height);
        Clear(list);

        var camera = new CameraUniforms(list, shadowed ? _shadows.lightViewProjection : null);
        DrawItems(frame, in camera, list);
        DrawLines(list);
        DrawParticles(list);
        DrawWorldCanvases(list);
        Rlgl.DisableScissorTest();
    }

    private RaylibPrograms _programs => _resources.programs;

    private static (int x, int y, int width, int height) Viewport(Rect rect, int targetWidth, int targetHeight)
    {
        var x = Math.Clamp((int)MathF.Round(rect.x), 0, targetWidth - 1);
        var y = Math.Clamp((int)MathF.Round(rect.y), 0, targetHeight - 1);
        var width = Math.Clamp((int)MathF.Round(rect.width), 1, targetWidth - x);
        var height = Math.Clamp((int)MathF.Round(rect.height), 1, targetHeight - y);
        return (x, y, width, height);
    }

    private static void Clear(RenderList list)
    {
        Rlgl.EnableDepthMask();
        switch (list.clearFlags)
        {
            case CameraClearFlags.Skybox when list.skybox is not null:
                // The sky covers every pixel the opaque draws leave, after them (DrawItems).
                ClearDepthOnly();
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Color32 c = list.backgroundColor;
                Rlgl.ClearColor(c.r, c.g, c.b, c.a);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                ClearDepthOnly();
                break;
        }
    }

    private static void ClearDepthOnly()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }
}
