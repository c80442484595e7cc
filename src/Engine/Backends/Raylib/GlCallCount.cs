namespace Engine.Backends.Raylib;

/// <summary>
/// Counts what the back end submits to GL: draw calls, the triangles its vertex arrays draw, and every other call that changes GL state (program,
/// uniforms, textures, vertex arrays and attributes, depth, culling and blending). The native layer allows
/// one window, so there is one GL context per process and one count; <see cref="RaylibRenderer.lastFrameCounts"/>
/// reports the difference over one frame.
/// </summary>
internal static class GlCallCount
{
    public static long draws;
    public static long stateCalls;
    public static long triangles;
}

/// <summary>
/// What one drawn frame submitted to GL, with the side of the sun's shadow map it rendered (0 for no shadow pass),
/// the post-processing passes it drew into targets, the taps of the sun's map each shadowed fragment reads (0 with
/// no shadow pass, 1 hard, 9 soft) and the render scale the window's cameras drew their 3D view at.
/// </summary>
public readonly record struct DrawCounts(long draws, long instancedDraws, long stateCalls, int items, long triangles, int shadowMapSize, int postPasses,
    int shadowTaps, float renderScale);
