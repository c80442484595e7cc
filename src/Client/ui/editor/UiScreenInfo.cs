/*
 * Measures one widget or a selection in screen pixels and applies alignment snaps to it. Both
 * public constructors reduce their input to four corners and pass them to the private one, which
 * derives the eight points and the size. Edge positions and guide lines are computed from those
 * corners on demand, so they show where the widgets stood at construction, not after a later move.
 * A snap goes through setOffset, which turns pixels into canvas units and then either moves each
 * widget or resizes through the selection rectangle's drag operation. A default value has no
 * corner arrays, so positions can be read only from a constructed one.
 */
using System.Numerics;
using Client.Render;
using Engine;

namespace Client.UI.Editor;

/// <summary>
/// One widget, or a group of widgets, on the screen: its upright bounds as four corners (bottom-left,
/// top-left, top-right, bottom-right) and as eight points (corners and edge middles), in pixels with the origin
/// bottom-left. A copy shares the arrays and the list, so they are never written after construction.
/// </summary>
public struct UiScreenInfo
{
    private readonly Vector3[] _fourBoundsCorners;
    private readonly Vector3[] _eightBoundsCorners;

    public float screenWidth;
    public float screenHeight;
    public List<SceneObject>? UiSceneObjects;

    public UiScreenInfo(SceneObject obj)
        : this(AlignLineUtility.getScreenBounds(Required(obj)), [obj])
    {
    }

    /// <summary>
    /// The spread copies the list, so widgets selected or dropped later do not change which ones
    /// this value covers.
    /// </summary>
    public UiScreenInfo(List<SceneObject> objects)
        : this(Corners(AlignLineUtility.calcMultiSelectBounds(objects)), [.. objects])
    {
    }

    private UiScreenInfo(Vector3[] four, List<SceneObject> objects)
    {
        _fourBoundsCorners = four;
        _eightBoundsCorners = AlignLineUtility.convertFourToEightCorners(four);
        // Corner 0 is bottom-left and corner 2 top-right, so their difference is the size: (100,
        // 50) and (300, 90) give 200 by 40.
        screenWidth = four[2].X - four[0].X;
        screenHeight = four[2].Y - four[0].Y;
        UiSceneObjects = objects;
    }

    public readonly Vector3[] FourBoundsCorners => _fourBoundsCorners;

    public readonly Vector3[] EightBoundsCorners => _eightBoundsCorners;

    public readonly float leftX => (_fourBoundsCorners[0].X + _fourBoundsCorners[1].X) / 2;
    public readonly float rightX => (_fourBoundsCorners[2].X + _fourBoundsCorners[3].X) / 2;
    public readonly float middleX => (_fourBoundsCorners[1].X + _fourBoundsCorners[2].X) / 2;
    public readonly float bottomY => (_fourBoundsCorners[0].Y + _fourBoundsCorners[3].Y) / 2;
    public readonly float topY => (_fourBoundsCorners[1].Y + _fourBoundsCorners[2].Y) / 2;
    /// <summary>
    /// Corners 0 and 1 are the ends of the left side, so their average lies half way up: 50 and 90
    /// give 70.
    /// </summary>
    public readonly float middleY => (_fourBoundsCorners[0].Y + _fourBoundsCorners[1].Y) / 2;

    public readonly bool containUi(SceneObject obj) => UiSceneObjects is { } objects && objects.Contains(obj);

    /// <summary>The six lines through the bounds' edges and middles, across the whole screen, in line order.</summary>
    public readonly Dictionary<eAlignCheckRect, RayAlignRect> generateCheckRects()
    {
        float width = Screen.width, height = Screen.height;
        return new()
        {
            [eAlignCheckRect.kBottom] = new(new(0, bottomY), new(width, bottomY)),
            [eAlignCheckRect.kHorizontalMiddle] = new(new(0, middleY), new(width, middleY)),
            [eAlignCheckRect.kTop] = new(new(0, topY), new(width, topY)),
            [eAlignCheckRect.kLeft] = new(new(leftX, 0), new(leftX, height)),
            [eAlignCheckRect.kVerticalMiddle] = new(new(middleX, 0), new(middleX, height)),
            [eAlignCheckRect.kRight] = new(new(rightX, 0), new(rightX, height)),
        };
    }

    /// <summary>The same six lines cut to the bounds' own extent.</summary>
    public readonly Dictionary<eAlignCheckRect, RayAlignRect> generateSelfRects()
    {
        var c = _fourBoundsCorners;
        return new()
        {
            [eAlignCheckRect.kBottom] = new(new(c[0].X, bottomY), new(c[3].X, bottomY)),
            [eAlignCheckRect.kHorizontalMiddle] = new(new(leftX, middleY), new(rightX, middleY)),
            [eAlignCheckRect.kTop] = new(new(c[1].X, topY), new(c[2].X, topY)),
            [eAlignCheckRect.kLeft] = new(new(leftX, c[0].Y), new(leftX, c[1].Y)),
            [eAlignCheckRect.kVerticalMiddle] = new(new(middleX, bottomY), new(middleX, topY)),
            [eAlignCheckRect.kRight] = new(new(rightX, c[3].Y), new(rightX, c[2].Y)),
        };
    }

    /// <summary>
    /// Applies a snap of (offsetX, offsetY) screen pixels to every covered widget: a move, reported to the engine
    /// when it is a small one; or, while a handle resizes the selection, a resize of the dragged edges to the
    /// nearest lines found, when that agrees with the pointer's last direction and is small.
    /// </summary>
    public readonly void setOffset(float offsetX, float offsetY, Dictionary<eAlignCheckRect, float> bestPerLine)
    {
        ArgumentNullException.ThrowIfNull(bestPerLine);
        // Clears isFreshed on the selected widgets before the loop. SnapMove sets it again, and a
        // widget that still carried it would be moved without its offset being reported.
        UiSelectManager.Instance?.refreshObject();
        if (UiSceneObjects is not { } objects)
            return;
        var factory = UiFactory.Instance;
        // Stays null without a factory, a selection rectangle or its drag component; the widgets
        // are then moved, not resized.
        var drag = factory?.SelectRect is { } selectRect ? UiSelectManager.Drag(selectRect) : null;
        foreach (var obj in objects)
        {
            if (!Objects.IsAlive(obj) || obj.GetComponent<RectTransform>() is not { } rect)
                continue;
            var d = CanvasOffset(rect, offsetX, offsetY);
            if (drag is { IsResizing: true })
                SnapResize(drag, factory!, d, bestPerLine);
            else
                SnapMove(obj, rect, d);
        }
    }

    private static Vector3 CanvasOffset(RectTransform rect, float offsetX, float offsetY)
    {
        // Without a parent canvas there is nothing to convert by, so pixels count as local units.
        if (UiFactory.getParentCanvas(rect) is not { } canvas)
            return new Vector3(offsetX, offsetY, 0);
        var lens = canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.rectTransform, new Vector2(offsetX, offsetY), lens, out var moved);
        // Converting the zero point as well and subtracting it cancels the canvas origin, leaving
        // a pure distance. On a centred canvas 1920 pixels wide at scale 2, x = 10 becomes -475
        // and x = 0 becomes -480, so the offset is 5.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.rectTransform, Vector2.Zero, lens, out var origin);
        return new Vector3(moved - origin, 0);
    }

    private static void SnapResize(UiDragOperation drag, UiFactory factory, Vector3 d, Dictionary<eAlignCheckRect, float> bestPerLine)
    {
        // A line missing from the dictionary counts as 0, which means no snap to it.
        float Best(eAlignCheckRect line) => bestPerLine.TryGetValue(line, out var value) ? value : 0;
        var direction = drag._resizeDirection;
        // A corner handle passes two of these four tests, one for each axis: top-left takes Y here
        // and X from the left edge. An axis the handle does not drag keeps its value from
        // CanvasOffset and still counts in the checks below.
        if (direction is ResizeDirection.Resize_TopLeft or ResizeDirection.Resize_Top or ResizeDirection.Resize_TopRight)
            d.Y = EdgeOrMiddle(Best(eAlignCheckRect.kTop), Best(eAlignCheckRect.kHorizontalMiddle));
        if (direction is ResizeDirection.Resize_BottomLeft or ResizeDirection.Resize_Bottom or ResizeDirection.Resize_BottomRight)
            d.Y = EdgeOrMiddle(Best(eAlignCheckRect.kBottom), Best(eAlignCheckRect.kHorizontalMiddle));
        if (direction is ResizeDirection.Resize_TopLeft or ResizeDirection.Resize_Left or ResizeDirection.Resize_BottomLeft)
            d.X = EdgeOrMiddle(Best(eAlignCheckRect.kLeft), Best(eAlignCheckRect.kVerticalMiddle));
        if (direction is ResizeDirection.Resize_TopRight or ResizeDirection.Resize_Right or ResizeDirection.Resize_BottomRight)
            d.X = EdgeOrMiddle(Best(eAlignCheckRect.kRight), Best(eAlignCheckRect.kVerticalMiddle));
        var agrees = Agrees(d.X, factory.DeltaXDirection) && Agrees(d.Y, factory.DeltaYDirection);
        var lengthSquared = d.LengthSquared();
        // The lower limit is included and the upper one is not: (3, 4) has the square 25 and
        // passes, while (8, 0) has 64 and is dropped.
        if (!agrees || lengthSquared < MinSnapSquared || lengthSquared >= MaxResizeSnapSquared)
            return;
        // The flag is up only while doResizeObject runs. The time below is stamped for accepted
        // snaps alone, because rejected ones have already returned.
        AlignLineManager.Instance.isAlignLinesResizing = true;
        drag.doResizeObject(d);
        AlignLineManager.Instance.isAlignLinesResizing = false;
        factory.LastAlignLineUpdateTime = Time.time;
    }

    private static void SnapMove(SceneObject obj, RectTransform rect, Vector3 d)
    {
        // The move comes first and has no size limit; the limits below decide only whether it is
        // reported. UiSelect.setOffset reads the anchored position, so it must run after this.
        obj.transform.localPosition += d;
        if (obj.GetComponent<UiSelect>() is not { } select)
            return;
        var lengthSquared = d.LengthSquared();
        if (lengthSquared >= MinSnapSquared && lengthSquared < MaxMoveSnapSquared && !select.isFreshed)
            select.setOffset(rect);
        // Set even when nothing was reported, so a second pass without refreshObject reports
        // nothing either.
        select.isFreshed = true;
    }

    /// <summary>
    /// The edge wins whenever it has a snap: edge 2 with middle 5 gives 2, edge 0 with middle 3
    /// gives 3.
    /// </summary>
    private static float EdgeOrMiddle(float edge, float middle) => middle != 0 && edge == 0 ? middle : edge;

    /// <summary>
    /// The comparison binds first, so this reads (component &gt; 0) == towardPlus: 3 agrees with
    /// true, -3 with false, and 0 with both.
    /// </summary>
    private static bool Agrees(float component, bool towardPlus) => component == 0 || component > 0 == towardPlus;

    // Squared pixel lengths: a snap below the first is noise; larger ones than the others are jumps, not snaps.
    private const float MinSnapSquared = 0.1f;
    private const float MaxMoveSnapSquared = 36f;
    private const float MaxResizeSnapSquared = 64f;

    private static RectTransform Required(SceneObject obj) =>
        obj.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The UI object '{obj.name}' has no rectangle to measure on the screen.");

    /// <summary>
    /// The order must match the indexes used above. A rect at (100, 50) sized 200 by 40 gives (100,
    /// 50), (100, 90), (300, 90), (300, 50).
    /// </summary>
    private static Vector3[] Corners(Rect r) =>
        [new(r.x, r.y, 0), new(r.x, r.y + r.height, 0), new(r.x + r.width, r.y + r.height, 0), new(r.x + r.width, r.y, 0)];
}
