/*
 * Forwards the engine's terrain editing requests to the running terrain host. Each call reads
 * TerrainRequests.Host anew, so nothing is cached here and a request made while no host exists
 * fails instead of being dropped. Arguments pass through unchecked and unconverted, which leaves
 * ranges and the meaning of each mode, shape or texture number to the host. Most requests only
 * push values in; the hit position is the one that hands data back.
 */
using vantor.sandbox.binding;

namespace Client.Callbacks;

/// <summary>The engine control interface's terrain editor requests, the gizmo mode (the terrain operation) among them: they go to the terrain host through <see cref="TerrainRequests"/>.</summary>
public sealed unsafe class TerrainEditorHandler : ITerrainEditorHandler
{
    public void editorSelectGizmoMode(ssClientApi service, int gizmoMode) => TerrainRequests.Host.updateGizmoMode(gizmoMode);
    public void editorTerrainGenerate(ssClientApi service, int size, int height, int depth) => TerrainRequests.Host.GenerateTerrain(size, height, depth);
    public void editorTerrainClear(ssClientApi service) => TerrainRequests.Host.ClearTerrain();
    public void editorTerrainBrush(ssClientApi service, float height, float outerRadius, float opacity) => TerrainRequests.Host.updateBrushParams(height, outerRadius, opacity);
    public void editorTerrainBrushShape(ssClientApi service, int shape) => TerrainRequests.Host.updateBrushShape(shape);
    public void editorTerrainMaterial(ssClientApi service, int texture) => TerrainRequests.Host.updateMaterial(texture);
    public void editorTerrainPlaneLock(ssClientApi service, bool locked) => TerrainRequests.Host.planeLockEnable = locked;
    /// <summary>
    /// The result goes out through the pointer, which must have room for three floats; they are
    /// written in the order X, Y, Z.
    /// </summary>
    public void editorTerrainHitPos(ssClientApi service, float* vector3) => TerrainRequests.WriteHitPosition(vector3);
    public void editorUpdateVolume(ssClientApi service, int solidHandle, int waterHandle) => TerrainRequests.Host.updateVolume(solidHandle, waterHandle);
    public void editorTerrainSolid(ssClientApi service, bool solid) => TerrainRequests.Host.editorSolid(solid);
    public void editorTerrainSolidActive(ssClientApi service, bool active) => TerrainRequests.Host.setSolidActive(active);
    public void editorTerrainWaterActive(ssClientApi service, bool active) => TerrainRequests.Host.setWaterActive(active);
}
