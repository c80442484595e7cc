namespace Engine.Rendering;

public enum RenderTextureFormat { ARGB32, ARGBHalf, Depth, ARGB2101010 }

/// <summary>
/// A colour + depth target cameras and blits draw into. The GPU target is made on <see cref="Create"/>
/// or first use; <see cref="Release"/> frees it and the next use makes it again.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> s_temporaryPool = [];

    private int _width;
    private int _height;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        Validate(width, height, depth);
        _width = width;
        _height = height;
        this.depth = depth;
        this.format = format;
        wrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Where drawing and <see cref="Texture2D.ReadPixels"/> go; null = the window.</summary>
    public static RenderTexture? active { get; set; }

    public override int width => _width;
    public override int height => _height;

    /// <summary>Depth buffer bits: 0, 16, 24 or 32.</summary>
    public int depth { get; }

    public RenderTextureFormat format { get; }

    public IGpuRenderTexture? gpu { get; private set; }

    public bool IsCreated() => gpu is not null;

    public bool Create()
    {
        gpu ??= GraphicsBackend.gpu.CreateRenderTexture(this);
        return true;
    }

    public void Release()
    {
        gpu?.Dispose();
        gpu = null;
        if (active == this) active = null;
    }

    /// <summary>Resizes in place (keeping identity); the GPU target is remade at the new size.</summary>
    public void Resize(int width, int height)
    {
        Validate(width, height, depth);
        if (width == _width && height == _height) return;
        Release();
        _width = width;
        _height = height;
        version++;
    }

    /// <summary>A pooled target for a short effect; hand it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        for (var i = 0; i < s_temporaryPool.Count; i++)
        {
            var candidate = s_temporaryPool[i];
            if (candidate._width != width || candidate._height != height || candidate.depth != depth || candidate.format != format)
                continue;
            s_temporaryPool.RemoveAt(i);
            return candidate;
        }
        return new RenderTexture(width, height, depth, format) { name = "Temporary" };
    }

    public static void ReleaseTemporary(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!s_temporaryPool.Contains(texture)) s_temporaryPool.Add(texture);
    }

    /// <summary>Frees every pooled target (at shut-down or between tests).</summary>
    public static void ReleaseTemporaryPool()
    {
        foreach (var texture in s_temporaryPool) texture.Release();
        s_temporaryPool.Clear();
        active = null;
    }

    private static void Validate(int width, int height, int depth)
    {
        if (width < 1 || height < 1 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}×{height} is outside 1…{Texture2D.MaxSize}.");
        if (depth is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "Depth bits must be 0, 16, 24 or 32.");
    }
}
