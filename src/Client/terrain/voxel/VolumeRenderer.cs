namespace Tessarel;

/// <summary>
/// How a volume on the same scene object is drawn: its material for each level of detail, shadows and the
/// level-of-detail threshold. <see cref="hasChanged"/> tells the next sync to push the settings to the nodes.
/// </summary>
public class VolumeRenderer : Behaviour
{
    private static readonly int s_heightId = Shader.PropertyToID("_height");
    private static readonly int s_normalMultiplierId = Shader.PropertyToID("normalMultiplier");

    private Material? _material;
    private Material? _materialLod1;
    private Material? _materialLod2;
    private bool _castShadows = true;
    private bool _receiveShadows = true;
    private bool _showWireframe;
    private float _lodThreshold = 1.0f;
    private int _minimumLOD;

    public bool hasChanged { get; set; } = true;

    /// <summary>The level-0 material; reading it sets its "_height" to 0 and its "normalMultiplier" to 1.</summary>
    public Material? material
    {
        get
        {
            if (_material is { } m)
            {
                m.SetFloat(s_heightId, 0);
                m.SetFloat(s_normalMultiplierId, 1);
            }
            return _material;
        }
        set
        {
            if (value == _material)
                return;
            _material = value;
            _materialLod1 = _materialLod2 = null;
            hasChanged = true;
        }
    }

    public Material? materialLod1 => _materialLod1 ??= CopyForHeight(1);

    public Material? materialLod2 => _materialLod2 ??= CopyForHeight(2);

    public bool castShadows { get => _castShadows; set => Change(ref _castShadows, value); }

    public bool receiveShadows { get => _receiveShadows; set => Change(ref _receiveShadows, value); }

    public bool showWireframe { get => _showWireframe; set => Change(ref _showWireframe, value); }

    public int minimumLOD { get => _minimumLOD; set => Change(ref _minimumLOD, value); }

    /// <summary>Stored always; marks a change only past a millionth, so float noise does not resync the nodes.</summary>
    public float lodThreshold
    {
        get => _lodThreshold;
        set
        {
            if (MathF.Abs(value - _lodThreshold) > 0.000001f)
                hasChanged = true;
            _lodThreshold = value;
        }
    }

    /// <summary>Loads a copy of the resource material when none is set yet.</summary>
    protected void LoadDefaultMaterial(string resourcePath)
    {
        VolumeMaterials.Register();
        if (_material is null && BuiltinResources.Load<Material>(resourcePath) is { } shared)
            _material = new Material(shared);
    }

    protected override void OnEnable() => hasChanged = true;

    protected override void OnDisable() => hasChanged = true;

    private Material? CopyForHeight(int height)
    {
        if (material is not { } source)
            return null;
        var copy = new Material(source);
        copy.SetFloat(s_heightId, height);
        return copy;
    }

    private void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        hasChanged = true;
    }
}

public sealed class TerrainVolumeRenderer : VolumeRenderer
{
    protected override void Awake() => LoadDefaultMaterial(VolumeMaterials.Triplanar);
}

public sealed class TerrainWaterVolumeRenderer : VolumeRenderer
{
    protected override void Awake() => LoadDefaultMaterial(VolumeMaterials.TerrainWater);
}

public sealed class ColoredCubesVolumeRenderer : VolumeRenderer
{
    protected override void Awake() => LoadDefaultMaterial(VolumeMaterials.ColoredCubes);
}
