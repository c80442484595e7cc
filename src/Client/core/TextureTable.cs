using vantor.sandbox.binding;
using Engine;
using Client.Core;

namespace Client.Core;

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

    /// <summary>
    /// Makes a texture from the resource and appends it; answers the new id. A resource the client refuses
    /// (figures that cannot describe a texture) is logged, answers -1 and keeps nothing: the texture takes a
    /// slot only once it is filled. Data that does not decode is logged and still answers the new id.
    /// </summary>
    public int Create(sTextureResource resource)
    {
        // The fill gives the texture its real size and format; until then (and for good without data) it is the placeholder.
        var texture = new Texture2D(PlaceholderSize, PlaceholderSize, TextureFormat.RGBA32, mipChain: true);
        if (!TryFill(texture, resource))
            return -1;
        _slots.Add(texture);
        return _slots.Count - 1;
    }

    /// <summary>
    /// Refills the texture of the id in place; the texture keeps its identity and id. A refused resource is
    /// logged and the texture keeps its content.
    /// </summary>
    public void Update(int id, sTextureResource resource)
    {
        var texture = Find(id) ?? throw new ArgumentOutOfRangeException(nameof(id), id, $"No texture has id {id}.");
        TryFill(texture, resource);
    }

    /// <summary>Raised with a texture's id before the texture is dropped: what was made from it goes first.</summary>
    public static event Action<int>? Releasing;

    /// <summary>
    /// Tells <see cref="Releasing"/>, then drops the texture itself; its GPU copy goes at the next unloading of
    /// unused assets, once no object still shows it.
    /// </summary>
    public void Release(int id)
    {
        Releasing?.Invoke(id);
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

    /// <summary>
    /// The player build keeps textures in GPU memory only, where the back end holds the texels; elsewhere the
    /// CPU copy is the texture's only pixels and stays, for average colours and read-backs.
    /// </summary>
    private static bool DropsCpuCopies => Setting.OnlyPlayer && EngineServices.gpu.keepsTexels;

    /// <summary>
    /// Reads the engine's bytes into one buffer that the texture then owns: raw blocks as they are, an encoded
    /// image decoded straight into the texture's rows. Everything is checked before the texture changes, so a
    /// refused resource (logged, false) leaves it as it was.
    /// </summary>
    private static unsafe bool TryFill(Texture2D texture, sTextureResource resource)
    {
        TextureSource source;
        try
        {
            source = TextureSource.Read(resource);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"The engine's texture resource was refused: {e.Message}");
            return false;
        }
        if (!source.hasData)
            return true;
        var bytes = GC.AllocateUninitializedArray<byte>(source.length);
        fixed (byte* start = bytes)
            resource.getRawData(start, bytes.Length);
        if (source.isRaw)
        {
            texture.AdoptRawTextureData(source.width, source.height, source.format, bytes);
            texture.Apply(updateMipmaps: false, makeNoLongerReadable: DropsCpuCopies);
            return true;
        }
        // Data that does not decode (or would decode past the pixel budget) is no refusal: the engine is
        // answered with the slot, which keeps the placeholder (or, on an update, its old content).
        if (!texture.LoadImage(bytes, markNonReadable: DropsCpuCopies))
            Log.Error(DecodeFailedMessage);
        return true;
    }
}
