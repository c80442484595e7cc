using Engine;
using System.Numerics;

namespace Client.UI.Editor;

/// <summary>
/// Widget rectangles carried to the screen (pixels, origin bottom-left, y up). Corners of a widget on a
/// world-space canvas are projected through that canvas's camera; those under a screen canvas are screen
/// pixels already.
/// </summary>
public static class AlignLineUtility
{
    /// <summary>Debug tint of a selected widget, and of one that is not.</summary>
    public static readonly Color SelectedDebugColor = new(1, 0, 0, 1);
    public static readonly Color UnselectedDebugColor = new(1, 1, 1, 1);

    /// <summary>The upright screen box around one widget: bottom-left, top-left, top-right, bottom-right, each keeping its own depth.</summary>
    public static Vector3[] getScreenBounds(RectTransform rect)
    {
        var corners = new Vector3[4];
        getScreenBounds(rect, corners);
        return corners;
    }

    /// <summary>The same box written into four corners the caller owns, so a per-frame test makes nothing.</summary>
    public static void getScreenBounds(RectTransform rect, Span<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ScreenCorners(rect, corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y);
            maxY = MathF.Max(maxY, c.Y);
        }
        corners[0] = new Vector3(minX, minY, corners[0].Z);
        corners[1] = new Vector3(minX, maxY, corners[1].Z);
        corners[2] = new Vector3(maxX, maxY, corners[2].Z);
        corners[3] = new Vector3(maxX, minY, corners[3].Z);
    }

    /// <summary>
    /// The screen bounds of a group as (x, y, width, height); (0, 0, 0, 0) for none. Entries whose object no
    /// longer exists add nothing; when none exists the box is built from the untouched starting extremes.
    /// </summary>
    public static Rect calcMultiSelectBounds(List<SceneObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        if (objects.Count == 0)
            return new Rect(0, 0, 0, 0);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var obj in objects)
        {
            if (!Objects.IsAlive(obj) || obj.GetComponent<RectTransform>() is not { } rect)
                continue;
            ScreenCorners(rect, corners);
            foreach (var c in corners)
            {
                minX = MathF.Min(minX, c.X);
                maxX = MathF.Max(maxX, c.X);
                minY = MathF.Min(minY, c.Y);
                maxY = MathF.Max(maxY, c.Y);
            }
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Corners at even indices, the middle of the edge from each corner to the next at odd ones.</summary>
    public static Vector3[] convertFourToEightCorners(Vector3[] four)
    {
        ArgumentNullException.ThrowIfNull(four);
        var eight = new Vector3[8];
        for (var k = 0; k < 4; k++)
        {
            eight[2 * k] = four[k];
            eight[2 * k + 1] = (four[k] + four[(k + 1) % 4]) / 2;
        }
        return eight;
    }

    public static UiScreenInfo createUiScreenInfo(SceneObject obj) => new(obj);

    public static bool isHorizonDir(eAlignCheckRect line) => line is eAlignCheckRect.kBottom or eAlignCheckRect.kHorizontalMiddle or eAlignCheckRect.kTop;

    /// <summary>The index in the eight bounds points of the point a line is compared with: 0, 1, 2, 2, 3, 4 for the six lines.</summary>
    public static int getTargetEightConnerIndex(int line) => line > 2 ? line - 1 : line;

    /// <summary>
    /// Each local corner of the rectangle (bottom-left, top-left, top-right, bottom-right) moved by the offset of
    /// the same index, in the rectangle's own units, and carried to world space.
    /// </summary>
    public static Vector3[] convertRecttransOffsetToScreenOffset(RectTransform rect, Vector3[] offsets)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(offsets);
        Span<Vector3> local = stackalloc Vector3[4];
        rect.GetLocalCorners(local);
        var world = new Vector3[4];
        var toWorld = rect.transform.localToWorldMatrix;
        for (var i = 0; i < 4; i++)
            world[i] = Vector3.Transform(local[i] + offsets[i], toWorld);
        return world;
    }

    /// <summary>Debug tinting, only while the overlay lines ask for it: every listed object with an image takes the colour.</summary>
    public static void setUiDebugColor(UiScreenInfo info, Color color)
    {
        if (info.UiSceneObjects is not { } objects)
            return;
        foreach (var obj in objects)
            setUiDebugColor(obj, color);
    }

    public static void setUiDebugColor(SceneObject obj, Color color)
    {
        if (UiRenderLineManager.Instance is { enableColor: true } && Objects.IsAlive(obj) && obj.GetComponent<Image>() is { } image)
            image.color = color;
    }

    /// <summary>The four world corners, projected through the camera of a world-space canvas above them.</summary>
    private static void ScreenCorners(RectTransform rect, Span<Vector3> corners)
    {
        rect.GetWorldCorners(corners);
        if (UiFactory.getParentCanvas(rect) is not { renderMode: RenderMode.WorldSpace, worldCamera: { } camera })
            return;
        for (var i = 0; i < 4; i++)
            corners[i] = camera.WorldToScreenPoint(corners[i]);
    }
}
