using System.Numerics;
using Engine;
using Tessarel;

namespace Client.Terrain;

public sealed partial class TerrainManager
{
    /// <summary>The shortest step between the stamps of a drag, in voxels, however small the brush.</summary>
    private const float MinimumStampStep = 10;

    /// <summary>How often the smoothing brush stamps again while the pointer rests, in seconds.</summary>
    private const float PerOperationTimeStep = 0.1f;

    private float _lastOperationTime;

    public BrushOperation brushOperation { get; private set; }
    public int brushShape { get; private set; }
    public float brushHeight { get; private set; } = 5;
    public float brushOuterRadius { get; private set; } = 5;
    public float brushOpacity { get; private set; } = 1;
    public int material { get; private set; }
    public bool planeLockEnable { get; set; } = true;

    /// <summary>The brush position last computed from the pointer ray; reading it computes nothing.</summary>
    public Vector3 hitPosition { get; private set; }

    /// <summary>Where the drag stamped last, in the edited volume's space.</summary>
    public Vector3 lastHitPosInVolumeSpace { get; private set; }

    public void updateGizmoMode(int gizmoMode) => brushOperation = BrushOperations.FromGizmoMode(gizmoMode);

    public void updateBrushParams(float height, float outerRadius, float opacity)
    {
        brushHeight = height;
        brushOuterRadius = outerRadius;
        brushOpacity = opacity;
    }

    public void updateBrushShape(int shape) => brushShape = shape;

    public void updateMaterial(int texture) => material = texture;

    /// <summary>Moves the brush hit position; the editor's pointer ray sets it.</summary>
    public void SetHitPosition(Vector3 position) => hitPosition = position;

    /// <summary>A drag starts: an editing brush opens the engine's edit record, then stamps where the drag starts.</summary>
    public void OnBrushDragBegin(Vector3 positionInVolumeSpace)
    {
        if (brushOperation.EditsVoxels())
            _bindingObj?._sTerrainComponent?.beginRecord();
        handleOperator(true, positionInVolumeSpace);
    }

    /// <summary>A drag ends: an editing brush closes the engine's edit record, so a drag is one record.</summary>
    public void OnBrushDragEnd()
    {
        if (brushOperation.EditsVoxels())
            _bindingObj?._sTerrainComponent?.endRecord();
    }

    /// <summary>
    /// Stamps along the move from the last stamp to <paramref name="position"/>, then at it. The stamps in between
    /// lie one step apart, the step being half the radius but never under <see cref="MinimumStampStep"/>: each
    /// stamp advances by the step it consumes, so small brushes spread their stamps over the whole move rather
    /// than bunching them near its start. The first stamp of a drag (<paramref name="ignoreStep"/>) lays none in
    /// between. While the pointer rests, only smoothing stamps again, once per time step.
    /// </summary>
    public void handleOperator(bool ignoreStep, Vector3 position)
    {
        var radius = brushOuterRadius;
        var height = brushHeight;
        if (position != lastHitPosInVolumeSpace)
        {
            var move = position - lastHitPosInVolumeSpace;
            var length = move.Length();
            if (length > 1e-5f && !ignoreStep)
            {
                var step = MathF.Max(radius * 0.5f, MinimumStampStep);
                var advance = move / length * step;
                var point = lastHitPosInVolumeSpace;
                for (; length > step; length -= step)
                {
                    point += advance;
                    doHandleOperator(point, radius, height);
                }
            }
            doHandleOperator(position, radius, height);
            lastHitPosInVolumeSpace = position;
        }
        else if (brushOperation == BrushOperation.kSmooth && Time.realtimeSinceStartup - _lastOperationTime >= PerOperationTimeStep)
        {
            doHandleOperator(position, radius, height);
        }
    }

    /// <summary>One stamp while the pointer button is held: the box before, the edit, the box after, for the engine's record.</summary>
    private void doHandleOperator(Vector3 position, float sizeXZ, float sizeY)
    {
        if (!brushOperation.EditsVoxels() || !Input.GetMouseButton(0))
            return;
        var volume = currentVolume ?? throw new InvalidOperationException("The terrain brush has no shown volume to edit.");
        SnapshotTerrainVolume(position, sizeXZ, sizeY, true);
        Stamp(volume, position);
        if (brushOperation != BrushOperation.kBulldoze)
            _lastOperationTime = Time.realtimeSinceStartup;
        SnapshotTerrainVolume(position, sizeXZ, sizeY, false);
    }

    private void Stamp(Volume volume, Vector3 centre)
    {
        var shape = (eBrushShape)brushShape;
        var index = (uint)material;
        // Subtracting and eroding are adding and growing with a negative amount.
        var amount = brushOperation is BrushOperation.kSubtract or BrushOperation.kErode ? -brushOpacity : brushOpacity;
        switch (brushOperation)
        {
            case BrushOperation.kAdd or BrushOperation.kSubtract:
                TerrainVolumeEditor.AddOrSubtractTerrainVolume(volume, centre.X, centre.Y, centre.Z, brushHeight, brushOuterRadius, amount, shape, index);
                break;
            case BrushOperation.kPaint:
                TerrainVolumeEditor.PaintTerrainVolume(volume, centre.X, centre.Y, centre.Z, brushHeight, brushOuterRadius, amount, shape, index);
                break;
            case BrushOperation.kGrow or BrushOperation.kErode:
                TerrainVolumeEditor.GrowOrErodeTerrainVolume(volume, centre.X, centre.Y, centre.Z, brushHeight, brushOuterRadius, amount, shape, index);
                break;
            case BrushOperation.kSmooth:
                TerrainVolumeEditor.BlurTerrainVolume(volume, centre.X, centre.Y, centre.Z, brushHeight, brushOuterRadius, amount);
                break;
            case BrushOperation.kBulldoze:
                TerrainVolumeEditor.BulldozeTerrainVolume(volume, centre.X, centre.Y, centre.Z, brushHeight, brushOuterRadius, amount, shape, index);
                break;
        }
    }

    /// <summary>
    /// Tells the engine's edit record which box a stamp touches, before or after it. The box keeps its full size
    /// inside the volume's region: where it would pass the region's upper corner it is shifted back.
    /// </summary>
    private void SnapshotTerrainVolume(Vector3 position, float sizeXZ, float sizeY, bool isBeforeOp)
    {
        if (currentVolume?.data is not { volumeHandle: not null } data || _bindingObj?._sTerrainComponent is not { } component)
            return;
        var region = data.enclosingRegion;
        var across = Math.Max(1, (int)(2 * sizeXZ));
        var up = Math.Max(1, (int)(2 * sizeY));
        var extent = new Vector3i(across, up, across);
        var lower = Vector3i.Max(
            new Vector3i((int)MathF.Floor(position.X - sizeXZ), (int)MathF.Floor(position.Y - sizeY), (int)MathF.Floor(position.Z - sizeXZ)),
            region.lowerCorner);
        var upper = lower + extent;
        for (var axis = 0; axis < 3; axis++)
        {
            if (upper[axis] <= region.upperCorner[axis])
                continue;
            upper[axis] = region.upperCorner[axis];
            lower[axis] = upper[axis] - extent[axis];
        }
        if (isBeforeOp)
            component.recordPreOp(lower.x, lower.y, lower.z, upper.x, upper.y, upper.z, isEditorSolid);
        else
            component.recordAfterOp(lower.x, lower.y, lower.z, upper.x, upper.y, upper.z, isEditorSolid);
    }
}
