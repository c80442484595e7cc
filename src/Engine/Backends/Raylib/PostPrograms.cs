namespace Engine.Backends.Raylib;

/// <summary>
/// The full-screen GLSL programs of the post-processing pass, built when a camera first needs them; the
/// GPU object registry frees them with the back end's other objects.
/// </summary>
internal sealed class PostPrograms(GpuObjectRegistry registry)
{
    public GlslProgram down { get; } = new("fullscreen.vert", "post_down.frag", registry);
    public GlslProgram up { get; } = new("fullscreen.vert", "post_up.frag", registry);
    public GlslProgram blur { get; } = new("fullscreen.vert", "post_blur.frag", registry);
    public GlslProgram lerp { get; } = new("fullscreen.vert", "post_lerp.frag", registry);
    public GlslProgram occlusion { get; } = new("fullscreen.vert", "post_ao.frag", registry);
    public GlslProgram uber { get; } = new("fullscreen.vert", "post_uber.frag", registry);
    public GlslProgram fxaa { get; } = new("fullscreen.vert", "post_fxaa.frag", registry);

    /// <summary>Antialiasing from a source of the viewport's own size, whose pixels it reads as whole texels.</summary>
    public GlslProgram fxaaExact { get; } = new("fullscreen.vert", "post_fxaa.frag", registry, "EXACT_TEXELS");
}
