using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// A framebuffer with a colour texture and a depth attachment. The depth is a texture when it is
/// to be sampled (the sun's shadow map) and a render buffer otherwise.
/// </summary>
internal sealed unsafe class RaylibGpuRenderTexture : IGpuRenderTexture, IGpuObject
{
    private readonly GpuObjectRegistry _registry;
    private readonly WeakReference<RenderTexture>? _owner;
    private readonly string _name;

    /// <param name="fullFloat">With <paramref name="hdr"/>: 32-bit float channels instead of half floats.</param>
    public RaylibGpuRenderTexture(int width, int height, bool hdr, bool withColour, bool depthTexture,
        RenderTexture? owner, string name, GpuObjectRegistry registry, bool fullFloat = false)
    {
        this.width = width;
        this.height = height;
        _name = name;
        _owner = owner is null ? null : new WeakReference<RenderTexture>(owner);
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) throw new InvalidOperationException($"The GPU refused a framebuffer for render texture '{name}'.");
        if (withColour)
        {
            colour = Rlgl.LoadTexture(null, width, height,
                !hdr ? PixelFormat.UncompressedR8G8B8A8 : fullFloat ? PixelFormat.UncompressedR32G32B32A32 : PixelFormat.UncompressedR16G16B16A16, 1);
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        depth = Rlgl.LoadTextureDepth(width, height, !depthTexture);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth,
            depthTexture ? FramebufferAttachTextureType.Texture2D : FramebufferAttachTextureType.Renderbuffer, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        _registry = registry;
        registry.Add(this);
        if (complete) return;
        Dispose();
        throw new InvalidOperationException($"Render texture '{name}' ({width}x{height}) is not a complete framebuffer on this GPU.");
    }

    public int width { get; }
    public int height { get; }
    public uint framebuffer { get; private set; }
    public uint colour { get; private set; }
    public uint depth { get; private set; }

    public string description => $"render texture '{_name}' {width}x{height}";
    public bool ownerAlive => framebuffer != 0 && (_owner is null || _owner.TryGetTarget(out _));
    public object? engineObject => _owner is not null && _owner.TryGetTarget(out var texture) ? texture : null;

    public void Dispose()
    {
        if (framebuffer == 0) return;
        // The native layer frees the depth attachment (texture or render buffer) with the framebuffer.
        Rlgl.UnloadFramebuffer(framebuffer);
        if (colour != 0) Rlgl.UnloadTexture(colour);
        framebuffer = colour = depth = 0;
        _registry.Remove(this);
    }
}
