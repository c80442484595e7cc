using System.Numerics;
using Engine;
using Tessarel;

namespace Client.Terrain.Editor;

public sealed partial class TerrainEditingTools
{
    /// <summary>How far along the mouse ray the voxel surface is looked for.</summary>
    private const float PickDistance = 300;

    /// <summary>The world point under the mouse, worked out once a frame.</summary>
    public Vector3 GetMouseHitPosition()
    {
        if (lastMouseHitFrame != Time.frameCount)
        {
            lastMouseHitFrame = Time.frameCount;
            doHit();
        }
        return _manager.hitPosition;
    }

    /// <summary>The hit in the edited volume's voxel space, with the brush kept inside the volume at a voxel-centre height.</summary>
    public Vector3 GetMouseHitPositionInVolumeSpace()
    {
        var volume = _manager.currentVolume ?? throw new InvalidOperationException("No terrain volume is being edited.");
        var region = volume.data?.enclosingRegion ?? throw new InvalidOperationException($"The edited volume '{volume.sceneObject.name}' has no data.");
        var local = volume.transform.InverseTransformPoint(GetMouseHitPosition());
        return BrushPlacement.InsideRegion(local, _manager.brushOuterRadius, _manager.mBrushHeight, region);
    }

    /// <summary>
    /// The mouse ray meets the lock plane while a locked drag is held, else the voxel surface; a ray that meets
    /// neither ends at the last hit's distance. Without a camera, or with the mouse off its pixels, the hit stays.
    /// </summary>
    private void doHit()
    {
        var mouse = Input.mousePosition;
        var held = Input.GetMouseButton(0);
        if (EditCamera() is not { } camera || !camera.pixelRect.Contains(mouse))
            return;
        var ray = camera.ScreenPointToRay(new Vector3(mouse.X, camera.pixelHeight - (Screen.height - mouse.Y), 0));
        Vector3 result;
        if (held && _manager.planeLocked && livePlaneLock is { } planeLock)
        {
            if (!MeetsInFront(planeLock.plane, ray))
            {
                _manager.hitPosition = ray.GetPoint(lastHitDistance);
                return;
            }
            result = PlaneLock.GetIntersectWithLineAndPlane(ray.origin, ray.direction, planeLock.normal, planeLock.point);
        }
        else if (_manager.currentVolume is { } volume && Picking.PickSurface(volume, ray, PickDistance, out var picked))
        {
            result = picked.worldSpacePos;
        }
        else
        {
            _manager.hitPosition = ray.GetPoint(lastHitDistance);
            return;
        }
        _manager.hitPosition = result;
        lastHitDistance = Vector3.Distance(ray.origin, result);
    }

    /// <summary>
    /// Moves the lock plane through this frame's hit: level for the bulldozer, else facing the camera. While the
    /// button is held the next hit lies on this plane, so a drag stays on it.
    /// </summary>
    private void UpdatePlane()
    {
        Quaternion rotation;
        if (_manager.Operation == eTerrainOperation.kBulldoze)
            rotation = MathEx.Euler(90, 0, 0);
        else if (EditCamera() is { } camera)
            rotation = camera.transform.rotation;
        else
            return;
        var hit = GetMouseHitPosition();
        livePlaneLock?.SetPlanePosition(Vector3.Transform(Vector3.UnitZ, rotation), hit, rotation);
    }

    /// <summary>True when the ray meets the plane ahead of its origin.</summary>
    private static bool MeetsInFront(Plane plane, Ray ray)
    {
        var along = Vector3.Dot(plane.Normal, ray.direction);
        if (MathF.Abs(along) < 1e-6f)
            return false;
        return -(Vector3.Dot(plane.Normal, ray.origin) + plane.D) / along > 0;
    }
}
