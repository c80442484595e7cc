using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// A texture on the GPU. Wrap and filter are re-applied at bind time when the engine texture's
/// settings changed since, so changing them needs no re-upload.
/// </summary>
internal sealed unsafe class RaylibGpuTexture : IGpuTexture, IGpuObject
{
    private readonly GpuObjectRegistry _registry;
    private readonly WeakReference<Texture>? _owner;
    private readonly string _name;
    private TextureWrapMode _wrap;
    private FilterMode _filter;
    private bool _samplerSet;

    public RaylibGpuTexture(uint id, int width, int height, TextureFormat format, int version, int mipLevels,
        Texture? owner, string name, GpuObjectRegistry registry)
    {
        this.id = id;
        this.width = width;
        this.height = height;
        this.format = format;
        this.version = version;
        this.mipLevels = mipLevels;
        _owner = owner is null ? null : new WeakReference<Texture>(owner);
        _name = name;
        _registry = registry;
        registry.Add(this);
    }

    public uint id { get; private set; }
    public int version { get; }
    public int width { get; }
    public int height { get; }
    public TextureFormat format { get; }
    public int mipLevels { get; }

    public string description => $"texture '{_name}' {width}x{height} {format}";

    /// <summary>Textures the back end made for itself (no owner) stay until shut-down.</summary>
    public bool ownerAlive => id != 0 && (_owner is null || _owner.TryGetTarget(out _));
    public object? engineObject => _owner is not null && _owner.TryGetTarget(out var texture) ? texture : null;

    /// <summary>
    /// Setting parameters binds and then unbinds the texture on the active unit, so it happens on a
    /// spare unit: the units our draws bind their textures to are left alone.
    /// </summary>
    private const int SetupUnit = 15;

    public void ApplySampler(TextureWrapMode wrap, FilterMode filter)
    {
        if (_samplerSet && wrap == _wrap && filter == _filter) return;
        _samplerSet = true;
        Rlgl.ActiveTextureSlot(SetupUnit);
        _wrap = wrap;
        _filter = filter;
        var glWrap = wrap == TextureWrapMode.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, glWrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, glWrap);
        var mips = mipLevels > 1;
        var (min, mag) = filter switch
        {
            FilterMode.Point => (mips ? Rlgl.TEXTURE_FILTER_MIP_NEAREST : Rlgl.TEXTURE_FILTER_NEAREST, Rlgl.TEXTURE_FILTER_NEAREST),
            FilterMode.Bilinear => (mips ? Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR, Rlgl.TEXTURE_FILTER_LINEAR),
            _ => (mips ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR, Rlgl.TEXTURE_FILTER_LINEAR),
        };
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
    }

    public void Dispose()
    {
        if (id == 0) return;
        Rlgl.UnloadTexture(id);
        id = 0;
        _registry.Remove(this);
    }
}
