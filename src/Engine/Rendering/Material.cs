using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader plus the property values and render state to draw with. Properties a material has not set
/// read the shader's declared defaults, then zero. Copies made with <see cref="Material(Material)"/>
/// are independent: changing one never shows through the other.
/// </summary>
public sealed partial class Material
{
    private static readonly int s_colorId = Shader.PropertyToID("_Color");
    private static readonly int s_mainTexId = Shader.PropertyToID("_MainTex");
    private static int s_nextId;

    private readonly PropertyTable _properties = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;
    private int? _renderQueue;
    private BlendMode? _blendMode;
    private bool? _zWrite;
    private CullMode? _cull;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader), "A material needs a shader; Shader.Find returned null?");
        name = shader.name;
        contentSource = this;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        name = source.name;
        contentSource = source.contentSource;
        CopyPropertiesFromMaterial(source);
    }

    public string name { get; set; }

    /// <summary>Stable per material; draws sort by it so one material's draws stay together.</summary>
    public int instanceId { get; } = Interlocked.Increment(ref s_nextId);

    public Shader shader
    {
        get => _shader;
        set
        {
            var queue = renderQueue;
            _shader = value ?? throw new ArgumentNullException(nameof(value), $"Material '{name}': shader cannot be null.");
            SortedAgainIfMoved(queue);
        }
    }

    /// <summary>The shader's queue unless set; setting -1 returns to the shader's.</summary>
    public int renderQueue
    {
        get => _renderQueue ?? _shader.renderQueue;
        set
        {
            var queue = renderQueue;
            _renderQueue = value < 0 ? null : Math.Min(value, 5000);
            SortedAgainIfMoved(queue);
        }
    }

    public BlendMode blendMode { get => _blendMode ?? _shader.blendMode; set => _blendMode = value; }
    public bool zWrite { get => _zWrite ?? _shader.zWrite; set => _zWrite = value; }
    public CullMode cull { get => _cull ?? _shader.cull; set => _cull = value; }

    /// <summary>Drawn after the opaque pass, back to front.</summary>
    public bool isTransparent => renderQueue > RenderQueue.GeometryLast;

    public bool enableInstancing { get; set; }

    public Color color { get => GetColor(s_colorId); set => SetColor(s_colorId, value); }
    public Texture? mainTexture { get => GetTexture(s_mainTexId); set => SetTexture(s_mainTexId, value); }

    public Vector2 mainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }
    public Vector2 mainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    /// <summary>Replaces this material's shader, properties, keywords and render state with <paramref name="source"/>'s.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var queue = renderQueue;
        _shader = source._shader;
        _properties.CopyFrom(source._properties);
        _keywords.Clear();
        _keywords.UnionWith(source._keywords);
        _renderQueue = source._renderQueue;
        _blendMode = source._blendMode;
        _zWrite = source._zWrite;
        _cull = source._cull;
        enableInstancing = source.enableInstancing;
        CopyTagsFrom(source);
        SortedAgainIfMoved(queue);
    }

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public string[] shaderKeywords
    {
        get => [.. _keywords];
        set
        {
            _keywords.Clear();
            _keywords.UnionWith(value);
        }
    }

    public override string ToString() => $"Material '{name}' ({_shader.name})";

    /// <summary>Draws sort by queue (and transparency follows it): a new queue makes the kept lists sort again.</summary>
    private void SortedAgainIfMoved(int queueBefore)
    {
        if (renderQueue != queueBefore) RendererRegistry.SortKeysChanged();
    }
}
