using System.Numerics;
using Tessarel;

namespace Client.Terrain.Editor;

public sealed partial class TerrainEditingTools
{
    private static readonly int s_brushCenterId = Shader.PropertyToID("BrushCenter");
    private static readonly int s_brushSettingsId = Shader.PropertyToID("BrushSettings");
    private static readonly int s_brushColorId = Shader.PropertyToID("BrushColor");
    private static readonly int s_brushShapeId = Shader.PropertyToID("BrushShape");

    /// <summary>
    /// Shows the brush at <paramref name="position"/> (volume space) on the edited volume: the marker in its
    /// material and the outline object for the editing tools; neither for the others.
    /// </summary>
    public void updateBrushMaterial(Vector3 position)
    {
        if (_manager.currentVolume is not { } volume || volume.GetComponent<VolumeRenderer>() is not { } renderer)
            return;
        var material = renderer.material;
        var world = volume.transform.TransformPoint(position);
        string[] keywords;
        if (_manager.Operation.EditsVoxels())
        {
            var (r, alpha) = (_manager.brushOuterRadius, _manager.brushAlpha);
            material?.SetVector(s_brushCenterId, new Vector4(world, 0));
            material?.SetVector(s_brushSettingsId, new Vector4(r * r, r, alpha, 0));
            material?.SetVector(s_brushColorId, new Vector4(0, 0.5f, 1, alpha));
            material?.SetInt(s_brushShapeId, _manager.mBrushType);
            ShowOutline(world);
            keywords = BRUSH_MARKER_ON_keywords;
        }
        else
        {
            liveBrushShape?.sceneObject.SetActive(false);
            keywords = BRUSH_MARKER_OFF_keywords;
        }
        if (material is not null)
            material.shaderKeywords = keywords;
    }

    /// <summary>
    /// Turns the marker off on the solid and the water volume where the brush is not (on both when
    /// <paramref name="forceDisableAll"/>), so it shows only on the volume being edited.
    /// </summary>
    public void disableBrush(bool forceDisableAll)
    {
        var edited = _manager.currentVolume;
        var solid = Alive(_manager.terrainVolume);
        var water = Alive(_manager.waterVolume);
        if (forceDisableAll || edited != solid)
            MarkerOff(solid?.GetComponent<TerrainVolumeRenderer>());
        if (forceDisableAll || edited != water)
            MarkerOff(water?.GetComponent<TerrainWaterVolumeRenderer>());
    }

    private void MarkerOff(VolumeRenderer? renderer)
    {
        if (renderer?.material is { } material)
            material.shaderKeywords = BRUSH_MARKER_OFF_keywords;
    }

    /// <summary>The outline is made on first use and kept; it takes the brush's shape and its size in whole voxels.</summary>
    private void ShowOutline(Vector3 world)
    {
        var outline = liveBrushShape ?? (m_brushShape = new SceneObject("brushShape").AddComponent<BrushShapeRenderer>());
        outline.transform.position = world;
        outline.sceneObject.SetActive(true);
        outline.shapeType = (eBrushShape)_manager.mBrushType;
        if (EditCamera() is { } camera)
            outline.Show(camera.transform);
        outline.SetSize((int)(2 * _manager.brushOuterRadius), (int)(2 * _manager.mBrushHeight));
    }
}
