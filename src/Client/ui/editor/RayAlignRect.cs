using System.Numerics;
using Engine;

namespace Client.UI.Editor;

/// <summary>
/// One reference line of the dragged selection, in screen pixels, with its hit test against another widget's
/// matching edge or middle.
/// </summary>
public sealed class RayAlignRect(Vector2 start, Vector2 end)
{
    public Vector2 startScreenPos = start;
    public Vector2 endScreenPos = end;

    /// <summary>The line as a rectangle round its middle: as long as the line, and the snap distance across.</summary>
    public Rect GetDebugRect()
    {
        var size = SnapDistance;
        var dx = MathF.Abs(endScreenPos.X - startScreenPos.X);
        var dy = MathF.Abs(endScreenPos.Y - startScreenPos.Y);
        var width = dx < dy ? size : dx;
        var height = dy < dx ? size : dy;
        var centre = (startScreenPos + endScreenPos) / 2;
        return new Rect(centre.X - width / 2, centre.Y - height / 2, width, height);
    }

    /// <summary>How far the selection must move (y for a horizontal line, x for a vertical one) to lie on the target's matching edge or middle.</summary>
    public float getAbsorbOffset(eAlignCheckRect line, UiScreenInfo target)
    {
        var point = target.EightBoundsCorners[AlignLineUtility.getTargetEightConnerIndex((int)line)];
        return AlignLineUtility.isHorizonDir(line) ? point.Y - startScreenPos.Y : point.X - startScreenPos.X;
    }

    public static Vector2 getMaybeStartPos(eAlignCheckRect line, UiScreenInfo target)
    {
        var point = target.EightBoundsCorners[AlignLineUtility.getTargetEightConnerIndex((int)line)];
        return new Vector2(point.X, point.Y);
    }

    /// <summary>The other end of the target's edge or middle: across the box for a horizontal line, down it for a vertical one.</summary>
    public static Vector2 getMaybeEndPos(eAlignCheckRect line, UiScreenInfo target)
    {
        var i = AlignLineUtility.getTargetEightConnerIndex((int)line);
        var point = target.EightBoundsCorners[AlignLineUtility.isHorizonDir(line) ? 6 - i : (10 - i) % 8];
        return new Vector2(point.X, point.Y);
    }

    /// <summary>Enters a hit on the line when the target lies within the snap distance; the line's list is made even without one.</summary>
    public bool FoundAlignPoint(UiScreenInfo target, eAlignCheckRect line, IntersectResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!result.intersectResults.TryGetValue(line, out var hits))
        {
            hits = [];
            result.intersectResults.Add(line, hits);
        }
        var offset = getAbsorbOffset(line, target);
        if (MathF.Abs(offset) > SnapDistance)
            return false;
        hits.Add(maekAlignRectUiInfo(target, line, offset));
        return true;
    }

    /// <summary>The hit with the target's edge or middle ordered from its lower to its higher end along the line.</summary>
    public static AlignRectUiInfo maekAlignRectUiInfo(UiScreenInfo target, eAlignCheckRect line, float offset)
    {
        var start = getMaybeStartPos(line, target);
        var end = getMaybeEndPos(line, target);
        var reversed = AlignLineUtility.isHorizonDir(line) ? end.X < start.X : start.Y > end.Y;
        return new AlignRectUiInfo
        {
            targetUiInfo = target,
            absorbOffset = offset,
            startScreenPos = reversed ? end : start,
            endScreenPos = reversed ? start : end,
        };
    }

    private static float SnapDistance => UiRenderLineManager.Instance?.collsionSize ?? UiRenderLineManager.DefaultCollisionSize;
}

/// <summary>One widget that a check line of the selection hit.</summary>
public sealed class AlignRectUiInfo
{
    public UiScreenInfo targetUiInfo;
    public float absorbOffset;
    public Vector2 startScreenPos;
    public Vector2 endScreenPos;
}

/// <summary>The hits of one alignment pass by check line, lines and hits both in the order they were entered.</summary>
public sealed class IntersectResult
{
    public Dictionary<eAlignCheckRect, List<AlignRectUiInfo>> intersectResults { get; } = [];
}
