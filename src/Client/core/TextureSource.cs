using vantor.sandbox.binding;

namespace Client.Core;

/// <summary>
/// What the texture table needs of an engine texture resource, read once: the data length, the size and the
/// renderer format. Reading checks the engine's figures against each other, so a texture is never allocated
/// from sizes its data cannot fill or from a length no texture of that size has.
/// </summary>
public readonly record struct TextureSource(int length, int width, int height, TextureFormat format)
{
    /// <summary>An encoded image is never allowed more bytes than the largest image it may decode to holds as raw pixels.</summary>
    public const int MaxEncodedLength = Engine.Rendering.ImageCodec.MaxPixels * 4;

    public bool hasData => length > 0;

    /// <summary>Block formats load as they are; everything else is an encoded image.</summary>
    public bool isRaw => format != TextureFormat.RGBA32;

    /// <summary>Reads the resource's four figures and checks them; throws, naming the figures, when they cannot describe a texture.</summary>
    public static TextureSource Read(sTextureResource resource)
    {
        var source = new TextureSource(resource.rawDataSize, resource.TextureWidth, resource.TextureHeight,
            TextureTable.ConvertTextureFormat(resource.TextureFormat));
        if (source.hasData)
            source.Check();
        return source;
    }

    private void Check()
    {
        if (!isRaw)
        {
            if (length > MaxEncodedLength)
                throw new InvalidDataException($"The engine's encoded texture image of {length} bytes is larger than any image it may decode to ({MaxEncodedLength} bytes).");
            return;
        }
        if (width < 1 || height < 1 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
            throw new InvalidDataException($"The engine's {format} texture of {width}×{height} is outside 1…{Texture2D.MaxSize} on each edge.");
        var level0 = TextureFormats.LevelSize(format, width, height);
        var fullChain = TextureFormats.ChainSize(format, width, height, TextureFormats.FullMipCount(width, height));
        if (length < level0 || length > fullChain)
            throw new InvalidDataException(
                $"The engine's {width}×{height} {format} texture has {length} bytes of data; it takes {level0} (level 0) to {fullChain} (full mip chain).");
    }
}
