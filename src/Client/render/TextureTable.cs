using vantor.sandbox.binding;
using Client.Host;
using Client.Presentation;
using Engine;

namespace Client.Render;

/// <summary>
/// The engine's textures as renderer textures; a texture id is a slot index from 0. A released slot stays
/// null, so ids are never reused and live ids never change.
/// </summary>
public sealed class TextureTable
{
    public const string DecodeFailedMessage = "Image Conversion Failed!";

    private const int PlaceholderSize = 4;
    private readonly List<Texture2D?> _slots = [];

    public int count => _slots.Count;

    /// <summary>The texture of the id; null for a released, negative or too large id.</summary>
    public Texture2D? Find(int id) => (uint)id < (uint)_slots.Count ? _slots[id] : null;

    /// <summary>Appends a texture for the resource and fills it; answers the new id.</summary>
    public int Create(sTextureResource resource)
    {
        var texture = resource.rawDataSize > 0
            ? new Texture2D(resource.TextureWidth, resource.TextureHeight, ConvertTextureFormat(resource.TextureFormat), mipChain: true)
            : new Texture2D(PlaceholderSize, PlaceholderSize, TextureFormat.RGBA32, mipChain: true);
        var id = _slots.Count;
        _slots.Add(texture);
        Fill(texture, resource);
        return id;
    }

    /// <summary>Refills the texture of the id in place; the texture keeps its identity and id.</summary>
    public void Update(int id, sTextureResource resource)
    {
        var texture = Find(id) ?? throw new ArgumentOutOfRangeException(nameof(id), id, $"No texture has id {id}.");
        Fill(texture, resource);
    }

    /// <summary>
    /// Drops the material manager's materials of the id, then the texture itself; its GPU copy goes at the
    /// next unloading of unused assets, once no object still shows it.
    /// </summary>
    public void Release(int id)
    {
        MaterialManager.Instance?.DestroyMeshMaterial(id);
        if ((uint)id >= (uint)_slots.Count)
            return;
        _slots[id] = null;
    }

    /// <summary>The renderer format of an engine format: the block formats load raw, everything else is an encoded image.</summary>
    public static TextureFormat ConvertTextureFormat(int format) => format switch
    {
        3 => TextureFormat.DXT1,
        4 => TextureFormat.DXT5,
        5 => TextureFormat.ETC2_RGB,
        6 => TextureFormat.ETC2_RGBA8,
        7 or 13 => TextureFormat.ASTC_4x4,
        8 or 14 => TextureFormat.ASTC_5x5,
        9 or 15 => TextureFormat.ASTC_6x6,
        10 or 16 => TextureFormat.ASTC_8x8,
        11 or 17 => TextureFormat.ASTC_10x10,
        12 or 18 => TextureFormat.ASTC_12x12,
        _ => TextureFormat.RGBA32,
    };

    private static unsafe void Fill(Texture2D texture, sTextureResource resource)
    {
        var length = resource.rawDataSize;
        if (length <= 0)
            return;
        var format = ConvertTextureFormat(resource.TextureFormat);
        // A texture that dropped its CPU copy takes new texels only after re-initialising.
        if (format != texture.format || texture.width != resource.TextureWidth || texture.height != resource.TextureHeight || !texture.isReadable)
            texture.Reinitialize(resource.TextureWidth, resource.TextureHeight, format, hasMipMap: true);
        var buffer = new byte[length];
        fixed (byte* start = buffer)
            resource.getRawData(start, length);
        if (format != TextureFormat.RGBA32)
        {
            texture.LoadRawTextureData(buffer);
            texture.Apply(updateMipmaps: false, makeNoLongerReadable: Setting.OnlyPlayer);
        }
        else if (!texture.LoadImage(buffer, markNonReadable: Setting.OnlyPlayer))
        {
            Log.Error(DecodeFailedMessage);
        }
    }
}
