using System.Numerics;

namespace Engine.Rendering;

/// <summary>One submesh to draw with one material, placed in the world. Fields are public for the back end's hot loop.</summary>
public struct DrawItem
{
    public Mesh mesh;
    public int submesh;
    public Material material;

    /// <summary>Overrides read before the material's own values; null when there are none.</summary>
    public MaterialPropertyBlock? properties;

    /// <summary>Object to world (the identity for skinned draws, whose vertices the bones place in the world).</summary>
    public Matrix4x4 matrix;

    /// <summary>For skinned draws, one matrix per bone taking bind-pose vertices to the world; null otherwise.</summary>
    public Matrix4x4[]? skinMatrices;

    public int layer;
    public bool castShadows;
    public bool receiveShadows;

    /// <summary>Distance of the world bounds' centre in front of the camera.</summary>
    public float depth;

    /// <summary>Opaque: render queue, then material, then mesh. Transparent: render queue, then far to near.</summary>
    public ulong sortKey;

    /// <summary>The component that asked for the draw; null for <see cref="Graphics.DrawMesh(Mesh, Matrix4x4, Material, int, Camera?)"/>.</summary>
    public Renderer? renderer;

    public readonly int renderQueue => (int)(sortKey >> 48);
}

/// <summary>A light as the frame sees it: placed in the world and with its settings read once.</summary>
public readonly record struct LightData(
    Light light,
    LightType type,
    Color color,
    float intensity,
    Vector3 position,
    Vector3 direction,
    float range,
    float spotAngle,
    int cullingMask,
    LightShadows shadows,
    float shadowStrength);

/// <summary>The scene-wide settings every camera in the frame shares.</summary>
public readonly record struct RenderEnvironment(
    Color ambientLight,
    bool fog,
    FogMode fogMode,
    Color fogColor,
    float fogStartDistance,
    float fogEndDistance,
    float shadowDistance,
    int sunIndex);
