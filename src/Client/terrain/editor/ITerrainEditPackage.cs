using System.Numerics;
using Engine;
using Tessarel;

namespace Client.Terrain.Editor;

/// <summary>
/// What the brush tools use of the voxel package's editing side: the brush edits on a volume (centres in its
/// voxel space), the surface pick along a ray, and the brush outline component.
/// </summary>
public interface ITerrainEditPackage
{
    void AddOrSubtractTerrainVolume(Volume volume, float centreX, float centreY, float centreZ, float innerRadius, float outerRadius, float amount, int shape, int material);

    void GrowOrErodeTerrainVolume(Volume volume, float centreX, float centreY, float centreZ, float innerRadius, float outerRadius, float amount, int shape, int material);

    void PaintTerrainVolume(Volume volume, float centreX, float centreY, float centreZ, float innerRadius, float outerRadius, float amount, int shape, int material);

    void BulldozeTerrainVolume(Volume volume, float centreX, float centreY, float centreZ, float innerRadius, float outerRadius, float amount, int shape, int material);

    void BlurTerrainVolume(Volume volume, float centreX, float centreY, float centreZ, float innerRadius, float outerRadius, float amount);

    /// <summary>The first surface point along the ray within <paramref name="distance"/>, in world space.</summary>
    bool PickSurface(Volume volume, Ray ray, float distance, out Vector3 worldSpacePos);

    /// <summary>Adds the brush outline component to <paramref name="owner"/>.</summary>
    IBrushOutline AddBrushOutline(SceneObject owner);
}

/// <summary>The brush outline shown at the brush: one shape at a time, sized in voxels.</summary>
public interface IBrushOutline
{
    SceneObject sceneObject { get; }

    int shapeType { get; set; }

    void Show(Transform target);

    void SetSize(float size, float height);
}
