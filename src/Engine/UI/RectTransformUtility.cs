using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Conversions between screen pixels (origin bottom-left, y up) and UI rectangles. Without a camera the
/// screen is the world's x/y plane, as under a screen canvas; with one, screen points become rays of that camera.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Where the screen point meets the rectangle's plane, in world space; false when the ray runs along the plane or away from it.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var t = rect.transform;
        var normal = Vector3.Transform(Vector3.UnitZ, t.rotation);
        var ray = camera is null
            ? new Ray(new Vector3(screenPoint, 0), Vector3.UnitZ)
            : camera.ScreenPointToRay(new Vector3(screenPoint, 0));
        worldPoint = default;
        var facing = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(facing) < 1e-6f) return false;
        var distance = Vector3.Dot(t.position - ray.origin, normal) / facing;
        // Without a camera the screen plane has no front: a rectangle at any depth is hit.
        if (camera is not null && distance < 0) return false;
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = Vector3.Transform(world, rect.transform.worldToLocalMatrix);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the screen point falls on the rectangle, its edges included.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return false;
        var r = rect.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>A world point in screen pixels: through the camera, or straight down the z axis without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The screen-aligned box around the rectangle's four corners.</summary>
    public static Rect ScreenBounds(RectTransform rect, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var corner in corners)
        {
            var screen = WorldToScreenPoint(camera, corner);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
