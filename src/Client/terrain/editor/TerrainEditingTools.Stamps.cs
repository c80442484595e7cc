using System.Numerics;
using Tessarel;

namespace Client.Terrain.Editor;

public sealed partial class TerrainEditingTools
{
    /// <summary>The shortest distance between the stamps laid along a fast drag.</summary>
    private const float MinimumStep = 10;

    private void OnBeginDrag() => BeginDrag(GetMouseHitPositionInVolumeSpace());

    /// <summary>A drag of an editing tool opens one edit record, which its end closes; the first stamp goes where it began.</summary>
    public void BeginDrag(Vector3 positionInVolumeSpace)
    {
        if (_manager.Operation.EditsVoxels())
            _manager.engineTerrain?.beginRecord();
        handleOperator(true, positionInVolumeSpace);
    }

    public void EndDrag()
    {
        if (_manager.Operation.EditsVoxels())
            _manager.engineTerrain?.endRecord();
    }

    /// <summary>
    /// Stamps from the last position to <paramref name="position"/>: one every step along a long move, then one
    /// at the end. A smoothing brush at rest keeps stamping every <see cref="mPerOperationTimeStep"/> seconds.
    /// <paramref name="ignoreStep"/> starts a drag without a trail from the previous one.
    /// </summary>
    public void handleOperator(bool ignoreStep, Vector3 position)
    {
        var r = _manager.brushOuterRadius;
        var h = _manager.mBrushHeight;
        if (position != lastHitPosInVolumeSpace)
        {
            var move = position - lastHitPosInVolumeSpace;
            var length = move.Length();
            if (length > 1e-5f && !ignoreStep)
                StampAlong(lastHitPosInVolumeSpace, move / length, length, r, h);
            doHandleOperator(position, r, h);
            lastHitPosInVolumeSpace = position;
        }
        else if (_manager.Operation == eTerrainOperation.kSmooth && Time.realtimeSinceStartup - mLastOperationTime >= mPerOperationTimeStep)
        {
            doHandleOperator(position, r, h);
        }
    }

    /// <summary>
    /// The stamps between two drag positions, half a radius apart but never closer than <see cref="MinimumStep"/>.
    /// Each advances by the step it consumes: advancing by half a radius while consuming ten would bunch a small
    /// brush's stamps near the start and leave the rest of the move bare.
    /// </summary>
    private void StampAlong(Vector3 from, Vector3 direction, float length, float r, float h)
    {
        var step = MathF.Max(MathF.Abs(r) * 0.5f, MinimumStep);
        var point = from;
        while (length > step)
        {
            point += direction * step;
            doHandleOperator(point, r, h);
            length -= step;
        }
    }

    /// <summary>One stamp of the current tool while button 0 is held, between the edit record's before and after boxes.</summary>
    public void doHandleOperator(Vector3 position, float sizeXZ, float sizeY)
    {
        if (!_manager.Operation.EditsVoxels())
            return;
        livePlaneLock?.sceneObject.SetActive(_manager.planeLockVisible);
        if (!Input.GetMouseButton(0))
        {
            livePlaneLock?.locked = false;
            return;
        }
        SnapshotTerrainVolume(position, sizeXZ, sizeY, true);
        Edit(position);
        SnapshotTerrainVolume(position, sizeXZ, sizeY, false);
    }

    /// <summary>Reports the box one stamp edits, before or after it, to the engine's edit recording.</summary>
    public void SnapshotTerrainVolume(Vector3 position, float sizeXZ, float sizeY, bool isBeforeOp)
    {
        if (_manager.currentVolume is not { data: { volumeHandle: not null } data } || _manager.engineTerrain is not { } component)
            return;
        var (lower, upper) = BrushPlacement.EditBox(position, sizeXZ, sizeY, data.enclosingRegion);
        if (isBeforeOp)
            component.recordPreOp(lower.x, lower.y, lower.z, upper.x, upper.y, upper.z, _manager.isEditorSolid);
        else
            component.recordAfterOp(lower.x, lower.y, lower.z, upper.x, upper.y, upper.z, _manager.isEditorSolid);
    }

    /// <summary>Subtracting and eroding are adding and growing with the strength negated.</summary>
    private void Edit(Vector3 p)
    {
        if (_manager.currentVolume is not { } volume)
            return;
        var operation = _manager.Operation;
        var (inner, outer) = (_manager.mBrushHeight, _manager.brushOuterRadius);
        var amount = operation is eTerrainOperation.kSubtract or eTerrainOperation.kErode ? -_manager.brushOpacity : _manager.brushOpacity;
        var shape = (eBrushShape)_manager.mBrushType;
        var material = (uint)_manager.selectedTexture;
        switch (operation)
        {
            case eTerrainOperation.kAdd or eTerrainOperation.kSubtract:
                TerrainVolumeEditor.AddOrSubtractTerrainVolume(volume, p.X, p.Y, p.Z, inner, outer, amount, shape, material);
                break;
            case eTerrainOperation.kPaint:
                TerrainVolumeEditor.PaintTerrainVolume(volume, p.X, p.Y, p.Z, inner, outer, amount, shape, material);
                break;
            case eTerrainOperation.kGrow or eTerrainOperation.kErode:
                TerrainVolumeEditor.GrowOrErodeTerrainVolume(volume, p.X, p.Y, p.Z, inner, outer, amount, shape, material);
                break;
            case eTerrainOperation.kSmooth:
                TerrainVolumeEditor.BlurTerrainVolume(volume, p.X, p.Y, p.Z, inner, outer, amount);
                break;
            case eTerrainOperation.kBulldoze:
                TerrainVolumeEditor.BulldozeTerrainVolume(volume, p.X, p.Y, p.Z, inner, outer, amount, shape, material);
                return; // the bulldozer leaves the repeat clock alone
        }
        mLastOperationTime = Time.realtimeSinceStartup;
    }
}
