using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// Uploads, render targets and read-back on the GPU. Engine objects get their GPU copy on first use or
/// when their version moved on; a replaced copy is freed at once. All of it runs on the main thread.
/// </summary>
public sealed unsafe class RaylibGpuResources : IGpuResources, IDisposable
{
    private readonly TextureUploader _textures;
    private readonly RaylibGpuTexture _white;
    /// <summary>A vertex array with no buffers: full-screen passes make their vertices from the vertex number.</summary>
    private readonly uint _emptyVertexArray;
    private RaylibPrograms? _programs;

    public bool keepsTexels => true;

    internal RaylibGpuResources(GpuObjectRegistry registry)
    {
        this.registry = registry;
        _textures = new TextureUploader(registry);
        var white = new Texture2D(1, 1, TextureFormat.RGBA32, false) { name = "White (back end)" };
        _white = _textures.UploadRgba(white, [255, 255, 255, 255], owner: null);
        _emptyVertexArray = Rlgl.LoadVertexArray();
    }

    public GpuObjectRegistry registry { get; }

    /// <summary>Compressed formats the GPU refused so far; they are decoded on the CPU.</summary>
    public IReadOnlyCollection<TextureFormat> cpuDecodedFormats => _textures.refusedFormats;

    internal RaylibPrograms programs
    {
        get => _programs ?? throw new InvalidOperationException("The back end's programs are not loaded yet.");
        set => _programs = value;
    }

    public IGpuMesh UploadMesh(Mesh mesh)
    {
        mesh.gpu?.Dispose();
        return new RaylibGpuMesh(mesh, registry);
    }

    public IGpuTexture UploadTexture(Texture2D texture)
    {
        texture.gpu?.Dispose();
        return _textures.Upload(texture);
    }

    public bool supportsTextureArrays => GlTextureArrays.supported;

    public IGpuTexture UploadTextureArray(Texture2DArray texture)
    {
        texture.gpu?.Dispose();
        var gpu = new RaylibGpuTextureArray(texture, registry);
        registry.Add(gpu);
        return gpu;
    }

    /// <summary>The GL array to sample for <paramref name="array"/>, uploading it when missing or stale; 0 for none.</summary>
    internal uint TextureArrayFor(Texture2DArray? array)
    {
        if (array is null)
            return 0;
        if (array.gpu is not RaylibGpuTextureArray { id: not 0 } gpu || gpu.version != array.version)
        {
            array.Apply();
            gpu = (RaylibGpuTextureArray)array.gpu!;
        }
        return gpu.id;
    }

    public IGpuRenderTexture CreateRenderTexture(RenderTexture texture) =>
        new RaylibGpuRenderTexture(texture.width, texture.height, texture.format == RenderTextureFormat.ARGBHalf,
            withColour: texture.format != RenderTextureFormat.Depth, depthTexture: texture.format == RenderTextureFormat.Depth,
            texture, texture.name, registry);

    /// <summary>
    /// The mesh's current GPU copy (its source's, for an unchanged copy), uploading it when missing or stale and
    /// still readable; null when there is nothing to draw.
    /// </summary>
    internal RaylibGpuMesh? MeshFor(Mesh mesh)
    {
        mesh = mesh.drawnContent;
        if (mesh.gpu is RaylibGpuMesh { isDisposed: false } current && (current.version == mesh.version || !mesh.isReadable)) return current;
        if (!mesh.isReadable) return null;
        mesh.gpu = UploadMesh(mesh);
        return (RaylibGpuMesh)mesh.gpu;
    }

    /// <summary>The GL texture to sample for <paramref name="texture"/>; white when there is none or it cannot be drawn.</summary>
    internal uint TextureFor(Texture? texture)
    {
        switch (texture)
        {
            case Texture2D t2:
                var gpu = t2.gpu as RaylibGpuTexture;
                if ((gpu is null || gpu.id == 0 || gpu.version != t2.version) && t2.isReadable)
                {
                    t2.gpu = UploadTexture(t2);
                    gpu = (RaylibGpuTexture)t2.gpu;
                }
                if (gpu is null || gpu.id == 0) return _white.id;
                gpu.ApplySampler(t2.wrapMode, t2.filterMode);
                return gpu.id;
            case RenderTexture rt:
                var target = LiveTarget(rt);
                return target.colour != 0 ? target.colour : _white.id;
            default:
                return _white.id;
        }
    }

    internal uint whiteTexture => _white.id;

    /// <summary>Binds the target to draw into (null = the window) and returns its size.</summary>
    /// <summary>
    /// The window's drawable size now. The GL layer's own framebuffer size keeps the window's first size (it
    /// only changes while drawing into a texture), so it would leave a grown window's picture in a corner.
    /// </summary>
    internal static (int width, int height) windowPixels => (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());

    internal (int width, int height) BindTarget(RenderTexture? target)
    {
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            return windowPixels;
        }
        var gpu = LiveTarget(target);
        Rlgl.EnableFramebuffer(gpu.framebuffer);
        return (gpu.width, gpu.height);
    }

    /// <summary>The render texture's framebuffer, made again when it was freed (a previous window's, say).</summary>
    private static RaylibGpuRenderTexture LiveTarget(RenderTexture texture)
    {
        if (texture.gpu is not null and not RaylibGpuRenderTexture { framebuffer: not 0 }) texture.Release();
        texture.Create();
        return (RaylibGpuRenderTexture)texture.gpu!;
    }

    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<byte> rgba)
    {
        Rlgl.DrawRenderBatchActive();
        if (source is null) ReadWindow(x, y, width, height, rgba);
        else ReadRenderTexture(source, x, y, width, height, rgba);
    }

    private static void ReadRenderTexture(RenderTexture source, int x, int y, int width, int height, Span<byte> rgba)
    {
        var gpu = LiveTarget(source);
        CheckInside(x, y, width, height, gpu.width, gpu.height, source.name);
        if (gpu.colour == 0) throw new InvalidOperationException($"Render texture '{source.name}' has no colour to read.");
        // Reads the whole level as GL stores it: the bottom row first, like our pixel rows.
        var pixels = (byte*)Rlgl.ReadTexturePixels(gpu.colour, gpu.width, gpu.height, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            for (var row = 0; row < height; row++)
                new ReadOnlySpan<byte>(pixels + ((y + row) * gpu.width + x) * 4, width * 4).CopyTo(rgba.Slice(row * width * 4));
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(pixels);
        }
    }

    private static void ReadWindow(int x, int y, int width, int height, Span<byte> rgba)
    {
        var (screenWidth, screenHeight) = windowPixels;
        CheckInside(x, y, width, height, screenWidth, screenHeight, "the window");
        Rlgl.DisableFramebuffer();
        // The native read returns the top row first; our rows count from the bottom.
        var pixels = Rlgl.ReadScreenPixels(screenWidth, screenHeight);
        try
        {
            for (var row = 0; row < height; row++)
            {
                var fromTop = screenHeight - 1 - (y + row);
                new ReadOnlySpan<byte>(pixels + (fromTop * screenWidth + x) * 4, width * 4).CopyTo(rgba.Slice(row * width * 4));
            }
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(pixels);
        }
    }

    private static void CheckInside(int x, int y, int width, int height, int fullWidth, int fullHeight, string what)
    {
        if (x < 0 || y < 0 || width < 1 || height < 1 || x + width > fullWidth || y + height > fullHeight)
            throw new ArgumentOutOfRangeException(nameof(width),
                $"Reading {width}x{height} at ({x}, {y}) falls outside {what} ({fullWidth}x{fullHeight}).");
    }

    public void Blit(Texture source, RenderTexture? destination, Material material)
    {
        Rlgl.DrawRenderBatchActive();
        var (width, height) = BindTarget(destination);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var program = programs.blit;
        program.Use();
        program.SetTexture(Uniform.mainTex, 0, TextureFor(source));
        DrawFullScreen();
        Rlgl.DisableShader();
        RestoreNativeState();
    }

    internal void DrawFullScreen()
    {
        Rlgl.EnableVertexArray(_emptyVertexArray);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Back to the state the native immediate-mode drawing expects (UI, cursor picture).</summary>
    internal static void RestoreNativeState()
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableFramebuffer();
        var (width, height) = windowPixels;
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlCull.GlBack);
        Rlgl.DisableScissorTest();
    }

    public void Dispose()
    {
        _programs?.Dispose();
        _white.Dispose();
        if (_emptyVertexArray != 0) Rlgl.UnloadVertexArray(_emptyVertexArray);
        registry.DisposeAll();
    }
}
