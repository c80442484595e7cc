namespace Engine.Rendering;

/// <summary>
/// A 2D texture with a CPU copy in its own format. Pixel changes reach the GPU on <see cref="Apply"/>
/// (or the first draw of a never-uploaded texture), not on every write. Uncompressed formats store level 0 only (the back end
/// builds the mip chain); compressed formats keep the raw blocks as loaded, possibly with their mip levels.
/// </summary>
public sealed partial class Texture2D : Texture
{
    /// <summary>The longest edge a texture takes; larger are refused up front rather than failing deep in an upload.</summary>
    public const int MaxSize = TextureFormats.MaxSize;

    private int _width;
    private int _height;
    private byte[]? _data;
    private byte[]? _decodedRgba;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true)
    {
        Allocate(width, height, format, mipChain);
    }

    public override int width => _width;
    public override int height => _height;
    public TextureFormat format { get; private set; }
    public bool mipChain { get; private set; }

    /// <summary>Levels the back end should have: the full chain when <see cref="mipChain"/>, else one.</summary>
    public int mipCount => mipChain ? TextureFormats.FullMipCount(_width, _height) : 1;

    public bool isReadable => _data is not null;

    /// <summary>True after <see cref="Apply"/> asked for mipmaps the back end has not rebuilt yet.</summary>
    public bool mipmapsRequested { get; private set; }

    public IGpuTexture? gpu { get; internal set; }

    /// <summary>
    /// A promise from whoever filled the texture that every pixel is fully opaque, so a picture of it hides what
    /// lies behind. Nobody can know that of pixels written since, so every change of the pixels takes it back.
    /// </summary>
    public bool everyPixelOpaque { get; set; }

    /// <summary>
    /// Changes size and format in place, so materials and renderers holding this texture see the new content.
    /// Pixels become transparent black.
    /// </summary>
    public bool Reinitialize(int width, int height, TextureFormat format, bool hasMipMap)
    {
        Allocate(width, height, format, hasMipMap);
        Changed();
        return true;
    }

    public bool Reinitialize(int width, int height) => Reinitialize(width, height, format, mipChain);

    /// <summary>Uploads the changes; optionally drops the CPU copy, after which reads and writes throw.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        ReadableData();
        mipmapsRequested = updateMipmaps && mipChain;
        gpu = GraphicsBackend.gpu.UploadTexture(this);
        if (!makeNoLongerReadable) return;
        _data = null;
        _decodedRgba = null;
    }

    /// <summary>The texels exactly as stored (compressed blocks stay compressed).</summary>
    public ReadOnlySpan<byte> ReadRawData() => ReadableData();

    public byte[] GetRawTextureData() => ReadableData().ToArray();

    /// <summary>
    /// Replaces the texels with data in this texture's format: at least level 0, optionally followed by
    /// its mip levels (as block-compressed files usually carry them).
    /// </summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        ReadableData();
        RequireLevel0(format, _width, _height, data.Length);
        _data = data.ToArray();
        Changed();
    }

    /// <summary>
    /// Takes <paramref name="data"/> as the texels of this texture at a new size and format, without copying:
    /// the caller hands the array over and writes to it no more. As with <see cref="LoadRawTextureData"/>, the
    /// data holds at least level 0, optionally followed by its mip levels. The texture keeps its identity, so
    /// materials and renderers holding it see the new content.
    /// </summary>
    public void AdoptRawTextureData(int width, int height, TextureFormat format, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        CheckShape(width, height, format);
        RequireLevel0(format, width, height, data.Length);
        Adopt(width, height, format, mipChain, data);
        Changed();
    }

    private void Allocate(int width, int height, TextureFormat format, bool hasMipMap)
    {
        CheckShape(width, height, format);
        Adopt(width, height, format, hasMipMap, new byte[TextureFormats.LevelSize(format, width, height)]);
    }

    private void CheckShape(int width, int height, TextureFormat format)
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width),
                $"Texture '{name}': size {width}×{height} is outside 1…{MaxSize} on each edge.");
        if (!Enum.IsDefined(format))
            throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown texture format.");
    }

    private void RequireLevel0(TextureFormat format, int width, int height, int length)
    {
        var level0 = TextureFormats.LevelSize(format, width, height);
        if (length < level0)
            throw new ArgumentException(
                $"Texture '{name}' ({width}×{height} {format}) needs at least {level0} bytes of raw data; got {length}.", "data");
    }

    private void Adopt(int width, int height, TextureFormat format, bool hasMipMap, byte[] data)
    {
        _width = width;
        _height = height;
        this.format = format;
        mipChain = hasMipMap;
        _data = data;
        _decodedRgba = null;
    }

    private byte[] ReadableData() => _data ?? throw new InvalidOperationException(
        $"Texture '{name}' is not readable: Apply(makeNoLongerReadable: true) dropped its CPU copy.");

    private void Changed()
    {
        _decodedRgba = null;
        everyPixelOpaque = false;
        version++;
    }
}
