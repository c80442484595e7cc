namespace Engine.Rendering;

/// <summary>
/// Layers of one size and format sampled as one texture, a layer picked per draw. Each layer keeps a CPU copy
/// of its source's texels (level 0, and the mip levels a compressed source carries); <see cref="Apply"/>
/// sends them all to the GPU, which builds the mip chain where the layers do not carry one.
/// </summary>
public sealed class Texture2DArray : Texture
{
    private readonly byte[]?[] _layers;

    public Texture2DArray(int width, int height, int depth, TextureFormat format, bool mipChain)
    {
        if (width < 1 || height < 1 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture array '{name}': size {width}×{height} is outside 1…{Texture2D.MaxSize} on each edge.");
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, 1);
        if (!Enum.IsDefined(format))
            throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown texture format.");
        this.width = width;
        this.height = height;
        this.depth = depth;
        this.format = format;
        this.mipChain = mipChain;
        _layers = new byte[depth][];
    }

    /// <summary>True when the back end can draw texture arrays; without it, materials must not rely on them.</summary>
    public static bool supported => GraphicsBackend.gpu.supportsTextureArrays;

    public override int width { get; }
    public override int height { get; }
    public int depth { get; }
    public TextureFormat format { get; }
    public bool mipChain { get; }

    public IGpuTexture? gpu { get; internal set; }

    /// <summary>True when <paramref name="source"/> has this array's size and format, so it can be a layer.</summary>
    public bool Fits(Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.width == width && source.height == height && source.format == format;
    }

    /// <summary>Copies the texels of <paramref name="source"/> (all the levels it holds) into the layer.</summary>
    public void SetLayer(int layer, Texture2D source)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, depth);
        if (!Fits(source))
            throw new ArgumentException(
                $"Texture '{source.name}' ({source.width}×{source.height} {source.format}) cannot be layer {layer} of array '{name}' ({width}×{height} {format}).", nameof(source));
        _layers[layer] = source.ReadRawData().ToArray();
        version++;
    }

    /// <summary>The layer's texels, or empty for a layer never set (drawn as transparent black).</summary>
    public ReadOnlySpan<byte> ReadLayer(int layer) => _layers[layer];

    public void Apply() => gpu = GraphicsBackend.gpu.UploadTextureArray(this);
}
