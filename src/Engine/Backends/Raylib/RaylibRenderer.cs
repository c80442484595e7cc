using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Draws each frame's render lists with our own GLSL programs: per camera its target and viewport,
/// the clear (colour, depth or sky), the sun's shadow map, opaque then transparent draws, and lines.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IFrameDrawer
{
    private readonly RaylibWindow _window;
    private readonly RaylibGpuResources _resources;
    private readonly RaylibCursor _cursor;
    private readonly ShadowMap _shadows;

    internal RaylibRenderer(RaylibWindow window, RaylibGpuResources resources, RaylibCursor cursor)
    {
        _window = window;
        _resources = resources;
        _cursor = cursor;
        _shadows = new ShadowMap(resources);
    }

    public void Render()
    {
        _window.BeginFrame();
        Draw(RenderPipeline.BuildFrame());
        _cursor.DrawPicture(_resources);
        _window.EndFrame();
        RenderPipeline.EndFrame();
    }

    public void Draw(RenderFrame frame)
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var list in frame.cameras)
            DrawCamera(frame, list);
        Rlgl.DisableShader();
        RaylibGpuResources.RestoreNativeState();
    }

    public void UnloadUnusedAssets() => _resources.registry.DisposeOrphans();

    private void DrawCamera(RenderFrame frame, RenderList list)
    {
        var shadowed = _shadows.Render(frame, list, _programs.depth);
        var (targetWidth, targetHeight) = _resources.BindTarget(list.targetTexture);
        var view = Viewport(list.pixelRect, targetWidth, targetHeight);
        Rlgl.Viewport(view.x, view.y, view.width, view.height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.x, view.y, view.width, view.height);
        Clear(frame, list);

        var camera = new CameraUniforms(list, shadowed ? _shadows.lightViewProjection : null);
        foreach (ref readonly var item in list.items)
            DrawItem(frame, in camera, in item);
        DrawLines(list);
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

    private void Clear(RenderFrame frame, RenderList list)
    {
        Rlgl.EnableDepthMask();
        switch (list.clearFlags)
        {
            case CameraClearFlags.Skybox when list.skybox is not null:
                ClearDepthOnly();
                DrawSky(frame, list, list.skybox);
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
