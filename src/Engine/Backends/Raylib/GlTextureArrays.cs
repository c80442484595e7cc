using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// 2D texture arrays, which raylib's own layer does not offer (<see cref="GladEntries"/>). Arrays need GL 3.3 (the
/// version our programs are written for) and go up as RGBA8 with the mip chain built by the GPU; compressed layers
/// are decoded on the CPU first. Colour layers are not marked sRGB: like every 2D
/// texture here they are sampled as stored, so a batched primitive looks as its unbatched material does.
/// </summary>
internal static unsafe class GlTextureArrays
{
    public const int Target = 0x8C1A; // GL_TEXTURE_2D_ARRAY
    private const int Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Linear = 0x2601, LinearMipLinear = 0x2703, Repeat = 0x2901;

    private static bool s_loaded;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void> s_texImage3D;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void*, void> s_texSubImage3D;
    private static delegate* unmanaged<int, uint, void> s_bindTexture;
    private static delegate* unmanaged<int, uint*, void> s_genTextures;
    private static delegate* unmanaged<int, uint*, void> s_deleteTextures;
    private static delegate* unmanaged<int, void> s_generateMipmap;
    private static delegate* unmanaged<int, int, int, void> s_texParameteri;

    /// <summary>True when the context is GL 3.3 or later and the loader found every entry point used here.</summary>
    public static bool supported
    {
        get
        {
            Load();
            return s_texImage3D != null && s_texSubImage3D != null && s_bindTexture != null && s_genTextures != null
                && s_deleteTextures != null && s_generateMipmap != null && s_texParameteri != null
                && Rlgl.GetVersion() >= GlVersion.OpenGl33;
        }
    }

    public static uint Upload(Texture2DArray array)
    {
        if (!supported)
            throw new InvalidOperationException($"Texture array '{array.name}' cannot be uploaded: the GL context has no texture arrays.");
        uint id;
        s_genTextures(1, &id);
        Rlgl.ActiveTextureSlot(RaylibGpuTextureArray.SetupUnit);
        s_bindTexture(Target, id);
        s_texImage3D(Target, 0, Rgba8, array.width, array.height, array.depth, 0, Rgba, UnsignedByte, null);
        for (var layer = 0; layer < array.depth; layer++)
        {
            var texels = array.ReadLayer(layer);
            if (texels.IsEmpty)
                continue;
            ReadOnlySpan<byte> rgba = array.format != TextureFormat.RGBA32
                ? TextureDecoders.DecodeToRgba32(array.format, array.width, array.height, texels)
                : texels;
            fixed (byte* pixels = rgba)
                s_texSubImage3D(Target, 0, 0, 0, layer, array.width, array.height, 1, Rgba, UnsignedByte, pixels);
        }
        if (array.mipChain)
            s_generateMipmap(Target);
        s_texParameteri(Target, MinFilter, array.mipChain ? LinearMipLinear : Linear);
        s_texParameteri(Target, MagFilter, Linear);
        s_texParameteri(Target, WrapS, Repeat);
        s_texParameteri(Target, WrapT, Repeat);
        s_bindTexture(Target, 0);
        GlCallCount.stateCalls++;
        return id;
    }

    /// <summary>Binds the array to the unit, or nothing (0) there.</summary>
    public static void Bind(int unit, uint id)
    {
        Rlgl.ActiveTextureSlot(unit);
        s_bindTexture(Target, id);
        Rlgl.ActiveTextureSlot(0);
        GlCallCount.stateCalls++;
    }

    public static void Delete(uint id) => s_deleteTextures(1, &id);

    private static void Load()
    {
        if (s_loaded)
            return;
        s_loaded = true;
        s_texImage3D = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void>)GladEntries.Find("glad_glTexImage3D");
        s_texSubImage3D = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void*, void>)GladEntries.Find("glad_glTexSubImage3D");
        s_bindTexture = (delegate* unmanaged<int, uint, void>)GladEntries.Find("glad_glBindTexture");
        s_genTextures = (delegate* unmanaged<int, uint*, void>)GladEntries.Find("glad_glGenTextures");
        s_deleteTextures = (delegate* unmanaged<int, uint*, void>)GladEntries.Find("glad_glDeleteTextures");
        s_generateMipmap = (delegate* unmanaged<int, void>)GladEntries.Find("glad_glGenerateMipmap");
        s_texParameteri = (delegate* unmanaged<int, int, int, void>)GladEntries.Find("glad_glTexParameteri");
    }
}

/// <summary>A texture array on the GPU; the back end enters it into its registry once made.</summary>
internal sealed class RaylibGpuTextureArray(Texture2DArray array, GpuObjectRegistry registry) : IGpuTexture, IGpuObject
{
    /// <summary>The unit uploads bind on, away from the units draws use.</summary>
    public const int SetupUnit = 15;

    private readonly WeakReference<Texture> _owner = new(array);
    private readonly string _shape = $"'{array.name}' {array.width}x{array.height}x{array.depth} {array.format}";

    public uint id { get; private set; } = GlTextureArrays.Upload(array);
    public int version { get; } = array.version;
    public int width { get; } = array.width;
    public int height { get; } = array.height;
    public TextureFormat format { get; } = array.format;

    public string description => $"texture array {_shape}";
    public bool ownerAlive => id != 0 && _owner.TryGetTarget(out _);
    public object? engineObject => _owner.TryGetTarget(out var texture) ? texture : null;

    public void Dispose()
    {
        if (id == 0) return;
        GlTextureArrays.Delete(id);
        id = 0;
        registry.Remove(this);
    }
}
