using Engine.Scenes;

namespace Engine.Rendering;

public enum LightType { Directional, Point, Spot }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light shining along its transform's +z (directional and spot) or all around (point).
/// The back end lights with ambient + every light in the frame; only <see cref="RenderSettings.sun"/> casts shadows.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> s_lights = [];

    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = new(1, 1, 1, 1);
    public float intensity { get; set; } = 1f;

    /// <summary>Distance at which point and spot lights fade to nothing.</summary>
    public float range { get; set; } = 10f;

    /// <summary>Full cone angle in degrees.</summary>
    public float spotAngle { get; set; } = 30f;

    /// <summary>Layers this light illuminates.</summary>
    public int cullingMask { get; set; } = -1;

    public LightShadows shadows { get; set; } = LightShadows.None;
    public float shadowStrength { get; set; } = 1f;

    internal static ReadOnlySpan<Light> enabledLights => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_lights);

    internal static void ResetRegistry() => s_lights.Clear();

    protected internal override void OnEnable()
    {
        if (!s_lights.Contains(this)) s_lights.Add(this);
    }

    protected internal override void OnDisable() => s_lights.Remove(this);
}
