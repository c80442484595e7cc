namespace Engine.Backends.Raylib;

/// <summary>Our GLSL programs, one per way of drawing, built once when the back end starts.</summary>
internal sealed class RaylibPrograms : IDisposable
{
    public RaylibPrograms(GpuObjectRegistry registry)
    {
        lit = new GlslProgram("mesh.vert", "lit.frag", registry);
        unlit = new GlslProgram("mesh.vert", "unlit.frag", registry);
        sky = new GlslProgram("fullscreen.vert", "sky.frag", registry);
        blit = new GlslProgram("fullscreen.vert", "blit.frag", registry);
        depth = new GlslProgram("depth.vert", "depth.frag", registry);
    }

    public GlslProgram lit { get; }
    public GlslProgram unlit { get; }
    public GlslProgram sky { get; }
    public GlslProgram blit { get; }
    public GlslProgram depth { get; }

    public void Dispose()
    {
        lit.Dispose();
        unlit.Dispose();
        sky.Dispose();
        blit.Dispose();
        depth.Dispose();
    }
}
