using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// Null-object GPU: every upload succeeds and remembers what it was given, read-back yields
/// transparent black, so code runs unchanged without a window.
/// </summary>
public sealed class HeadlessGpuResources : IGpuResources
{
    public static readonly HeadlessGpuResources instance = new();

    private HeadlessGpuResources() { }

    public bool keepsTexels => false;

    public IGpuMesh UploadMesh(Mesh mesh) => new HeadlessGpuMesh(mesh.version);

    public IGpuTexture UploadTexture(Texture2D texture) =>
        new HeadlessGpuTexture(texture.version, texture.width, texture.height, texture.format);

    /// <summary>Arrays are kept by size like every headless texture, so the code that packs them runs as it would on a GPU.</summary>
    public bool supportsTextureArrays => true;

    public IGpuTexture UploadTextureArray(Texture2DArray texture) =>
        new HeadlessGpuTexture(texture.version, texture.width, texture.height, texture.format);

    public IGpuRenderTexture CreateRenderTexture(RenderTexture texture) =>
        new HeadlessGpuRenderTexture(texture.width, texture.height);

    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<byte> rgba) =>
        rgba[..(width * height * 4)].Clear();

    public void Blit(Texture source, RenderTexture? destination, Material material) { }

    private sealed record HeadlessGpuMesh(int version) : IGpuMesh
    {
        public void Dispose() { }
    }

    private sealed record HeadlessGpuTexture(int version, int width, int height, TextureFormat format) : IGpuTexture
    {
        public void Dispose() { }
    }

    private sealed record HeadlessGpuRenderTexture(int width, int height) : IGpuRenderTexture
    {
        public void Dispose() { }
    }
}
