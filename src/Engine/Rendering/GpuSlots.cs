namespace Engine.Rendering;

/// <summary>
/// The back end's copy of a <see cref="Mesh"/>. It remembers which mesh version it holds,
/// so the back end re-uploads when <see cref="Mesh.version"/> moved on.
/// </summary>
public interface IGpuMesh : IDisposable
{
    int version { get; }
}

/// <summary>
/// The back end's copy of a <see cref="Texture2D"/>; keeps the size and format it was made with.
/// The back end makes it on first draw; afterwards only <see cref="Texture2D.Apply"/> refreshes it.
/// </summary>
public interface IGpuTexture : IDisposable
{
    int version { get; }
    int width { get; }
    int height { get; }
    TextureFormat format { get; }
}

/// <summary>A colour + depth target the back end draws cameras into.</summary>
public interface IGpuRenderTexture : IDisposable
{
    int width { get; }
    int height { get; }
}

/// <summary>
/// What the engine asks of the back end outside the frame's drawing: uploads, render targets and read-back.
/// The raylib back end implements it for real; the headless one keeps sizes only.
/// </summary>
public interface IGpuResources
{
    /// <summary>
    /// True when an uploaded texture's texels live in the back end, so a CPU copy may be dropped; a back end
    /// without a GPU keeps none, and there the CPU copy is a texture's only pixels.
    /// </summary>
    bool keepsTexels { get; }

    /// <summary>Creates or refreshes the GPU copy; called while the mesh is still readable.</summary>
    IGpuMesh UploadMesh(Mesh mesh);

    /// <summary>Creates or refreshes the GPU copy; called while the texture is still readable.</summary>
    IGpuTexture UploadTexture(Texture2D texture);

    /// <summary>True when <see cref="UploadTextureArray"/> makes arrays the back end can draw.</summary>
    bool supportsTextureArrays { get; }

    /// <summary>Creates or refreshes the GPU copy of every layer of the array.</summary>
    IGpuTexture UploadTextureArray(Texture2DArray texture);

    IGpuRenderTexture CreateRenderTexture(RenderTexture texture);

    /// <summary>
    /// Copies a block of <paramref name="source"/>'s colour into <paramref name="rgba"/> (RGBA32, rows bottom-up),
    /// <paramref name="x"/>/<paramref name="y"/> measured from the bottom-left; null source = the window's framebuffer.
    /// </summary>
    void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<byte> rgba);

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/> (null = the screen) with the material's shader.</summary>
    void Blit(Texture source, RenderTexture? destination, Material material);
}
