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
        var shadowed = ShadowCameraOf(frame) is { } shadowCamera && _shadows.Render(frame, shadowCamera, _programs, _instances);
        var items = 0;
        foreach (var list in frame.cameras)
        {
            DrawCamera(frame, list, shadowed);
            items += list.items.Length;
        }
        Rlgl.DisableShader();
        RaylibGpuResources.RestoreNativeState();
        lastFrameCounts = new DrawCounts(GlCallCount.draws - draws, _instancedRuns - runs, GlCallCount.stateCalls - stateCalls, items, GlCallCount.triangles - triangles,
            shadowed ? _shadows.size : 0, _postPasses);
    }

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
        if (list.camera.postProcessLayer is PostProcessLayer layer)
        {
            DrawWithPostProcessing(frame, list, shadowed, layer);
            return;
        }
        var (targetWidth, targetHeight) = _resources.BindTarget(list.targetTexture);
        DrawCameraView(frame, list, shadowed, Viewport(list.pixelRect, targetWidth, targetHeight));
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
