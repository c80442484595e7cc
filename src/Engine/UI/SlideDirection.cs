using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The way a slider's or scrollbar's value grows across its rectangle.</summary>
public enum SlideDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>What a slide direction means for the rectangles: the axis it runs along and whether it runs backwards.</summary>
public static class SlideDirections
{
    public static RectTransform.Axis Axis(this SlideDirection direction) =>
        direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical;

    public static bool IsReversed(this SlideDirection direction) => direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    /// <summary>The component of a vector along the direction's axis.</summary>
    internal static float Along(this SlideDirection direction, Vector2 vector) => direction.Axis() == RectTransform.Axis.Horizontal ? vector.X : vector.Y;

    /// <summary>Spans <paramref name="rect"/>'s anchors from <paramref name="from"/> to <paramref name="to"/> of its parent along the axis, all of it across.</summary>
    internal static void SetAnchorSpan(this SlideDirection direction, RectTransform rect, float from, float to)
    {
        if (direction.IsReversed()) (from, to) = (1 - to, 1 - from);
        var horizontal = direction.Axis() == RectTransform.Axis.Horizontal;
        rect.anchorMin = horizontal ? new Vector2(from, 0) : new Vector2(0, from);
        rect.anchorMax = horizontal ? new Vector2(to, 1) : new Vector2(1, to);
    }

    /// <summary>
    /// Where a screen point falls along the direction inside <paramref name="area"/>, 0 at its start and 1 at its end,
    /// less <paramref name="offset"/> (local units); null when the point does not map onto the area's plane.
    /// </summary>
    /// <summary>Where on the handle a press at the point grips it, from the handle's centre; zero for a press off the handle.</summary>
    internal static Vector2 GripOffset(RectTransform handle, Vector2 screenPoint, Camera? camera) =>
        RectTransformUtility.RectangleContainsScreenPoint(handle, screenPoint, camera)
        && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, screenPoint, camera, out var grip)
            ? grip - handle.rect.center
            : Vector2.Zero;

    internal static float? FractionAt(this SlideDirection direction, RectTransform area, Vector2 screenPoint, Camera? camera, Vector2 offset, float span)
    {
        if (span <= 0 || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPoint, camera, out var local)) return null;
        var fraction = direction.Along(local - area.rect.position - offset) / span;
        return direction.IsReversed() ? 1 - fraction : fraction;
    }
}
