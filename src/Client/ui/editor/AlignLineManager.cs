using System.Numerics;
using Client.Core;
using Engine;

namespace Client.UI.Editor;

/// <summary>
/// The alignment pass run after each drag step: the dragged selection snaps to the nearest edge or middle of
/// the edited UI's other widgets within the snap distance, or to a screen edge, and orange guides show what it
/// lies on, drawn where the selection ends up.
/// </summary>
public sealed class AlignLineManager : Singleton<AlignLineManager>
{
    public const float GuideOvershoot = 10f;
    private static readonly Color s_checkLineColor = new(0, 0, 1, 1);
    private static readonly Color s_selfLineColor = new(0, 1, 0, 1);
    private static readonly Color s_hitColor = new(0, 1, 0, 1);

    /// <summary>A snap resize is being applied; the drag operation makes no resize step of its own meanwhile.</summary>
    public bool isAlignLinesResizing { get; set; }

    public void updateAlignLines(List<SceneObject> objects) => doUpdateAlignLines(new UiScreenInfo(objects));

    public void doUpdateAlignLines(UiScreenInfo source)
    {
        isAlignLinesResizing = false;
        if (UiRenderLineManager.Instance is not { } overlay)
            return;
        var widgets = UiManager.curEditUiObjectChildren;
        if (widgets.Count == 1)
        {
            adsorbAlignLine(null, source, out _);
            hideAllLine();
            if (overlay.enableAnchorLine)
                overlay.drawAnchorLine();
            return;
        }
        if (widgets.Count == 0)
            return;
        AlignLineUtility.setUiDebugColor(source, AlignLineUtility.UnselectedDebugColor);
        var check = source.generateCheckRects();
        hideAllLine();
        if (overlay.enableDrawCheckRects)
            overlay.drawDebugRayRects(check, s_checkLineColor);
        if (overlay.enableAnchorLine)
            overlay.drawAnchorLine();
        var result = new IntersectResult();
        var selection = UiSelectManager.Instance;
        foreach (var widget in widgets)
        {
            if (Objects.IsAlive(widget) && !source.containUi(widget) && widget.activeSelf && selection?.isSelectedObject(widget) != true)
                handleOneUi(widget, result, check);
        }
        var hits = adsorbAlignLine(result, source, out var offset);
        var self = source.generateSelfRects();
        if (overlay.enableDrawSelfRects)
            overlay.drawDebugRayRects(self, s_selfLineColor);
        overlay.drawAlignRects(extendRectLength(getMaxAlignRect(hits, self, offset)));
    }

    public static void hideAllLine()
    {
        if (UiRenderLineManager.Instance is not { } overlay)
            return;
        overlay.hideAllLines();
        overlay.hideAllTexts();
    }

    /// <summary>Tests one widget against the six check lines, bottom to right; a hit tints it for debugging.</summary>
    public static void handleOneUi(SceneObject widget, IntersectResult result, Dictionary<eAlignCheckRect, RayAlignRect> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        AlignLineUtility.setUiDebugColor(widget, AlignLineUtility.UnselectedDebugColor);
        var target = new UiScreenInfo(widget);
        for (var line = eAlignCheckRect.kBottom; line <= eAlignCheckRect.kRight; line++)
        {
            if (check[line].FoundAlignPoint(target, line, result))
                AlignLineUtility.setUiDebugColor(widget, s_hitColor);
        }
    }

    /// <summary>Chooses the snap of each axis from the hits and the screen edges and applies it; answers the hits.</summary>
    public static Dictionary<eAlignCheckRect, List<AlignRectUiInfo>>? adsorbAlignLine(IntersectResult? result, UiScreenInfo source, out Vector2 offset)
    {
        offset = Vector2.Zero;
        var best = new BestOffsets();
        var bestPerLine = new Dictionary<eAlignCheckRect, float>();
        if (result is not null)
            foundBestOffset(result, ref best, bestPerLine);
        handleScreenAbsorb(source, ref best);
        if (best.foundH != eAlignCheckRect.Count || best.foundV != eAlignCheckRect.Count)
        {
            if (best.foundH != eAlignCheckRect.Count)
                offset.Y = best.bestH;
            if (best.foundV != eAlignCheckRect.Count)
                offset.X = best.bestV;
            doAbsorbTransform(source, offset.X, offset.Y, bestPerLine);
        }
        return result?.intersectResults;
    }

    /// <summary>
    /// The nearest hit of each axis, the first met winning a tie. Per line it keeps the most negative offset,
    /// not the nearest: the snap resize reads those.
    /// </summary>
    public static void foundBestOffset(IntersectResult result, ref BestOffsets best, Dictionary<eAlignCheckRect, float> bestPerLine)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(bestPerLine);
        foreach (var (line, hits) in result.intersectResults)
        {
            foreach (var hit in hits)
            {
                var offset = hit.absorbOffset;
                bestPerLine[line] = bestPerLine.TryGetValue(line, out var kept) ? MathF.Min(kept, offset) : offset;
                if (AlignLineUtility.isHorizonDir(line))
                {
                    if (MathF.Abs(offset) < MathF.Abs(best.bestH))
                        (best.bestH, best.foundH) = (offset, line);
                }
                else if (MathF.Abs(offset) < MathF.Abs(best.bestV))
                    (best.bestV, best.foundV) = (offset, line);
            }
        }
    }

    /// <summary>
    /// The screen edges compete within the snap distance, or within the signed best offset when that is smaller:
    /// a negative best offset keeps them out of that axis. Bottom wins over top, right over left.
    /// </summary>
    public static void handleScreenAbsorb(UiScreenInfo source, ref BestOffsets best)
    {
        if (UiRenderLineManager.Instance is not { enableScreenAbsorb: true } overlay)
            return;
        var tH = MathF.Min(best.bestH, overlay.collsionSize);
        var tV = MathF.Min(best.bestV, overlay.collsionSize);
        float width = Screen.width, height = Screen.height;
        if (MathF.Abs(height - source.topY) < tH)
            (best.foundH, best.bestH) = (eAlignCheckRect.kTop, height - source.topY);
        if (MathF.Abs(source.bottomY) < tH)
            (best.foundH, best.bestH) = (eAlignCheckRect.kBottom, -source.bottomY);
        if (MathF.Abs(source.leftX) < tV)
            (best.foundV, best.bestV) = (eAlignCheckRect.kLeft, -source.leftX);
        if (MathF.Abs(width - source.rightX) < tV)
            (best.foundV, best.bestV) = (eAlignCheckRect.kRight, width - source.rightX);
    }

    public static void doAbsorbTransform(UiScreenInfo source, float offsetX, float offsetY, Dictionary<eAlignCheckRect, float> bestPerLine)
    {
        if (UiRenderLineManager.Instance is { enableNormalAbsorb: true })
            source.setOffset(offsetX, offsetY, bestPerLine);
    }

    /// <summary>One guide per line with a hit: the selection's own line stretched over every hit edge, shifted by the snap.</summary>
    public static Dictionary<eAlignCheckRect, RayAlignRect> getMaxAlignRect(Dictionary<eAlignCheckRect, List<AlignRectUiInfo>>? hits, Dictionary<eAlignCheckRect, RayAlignRect> self, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(self);
        var guides = new Dictionary<eAlignCheckRect, RayAlignRect>();
        if (hits is null)
            return guides;
        foreach (var (line, list) in hits)
        {
            if (list.Count == 0)
                continue;
            var start = self[line].startScreenPos;
            var end = self[line].endScreenPos;
            var horizontal = AlignLineUtility.isHorizonDir(line);
            foreach (var hit in list)
            {
                if (horizontal)
                {
                    start.X = MathF.Min(start.X, hit.startScreenPos.X);
                    end.X = MathF.Max(end.X, hit.endScreenPos.X);
                }
                else
                {
                    start.Y = MathF.Min(start.Y, hit.startScreenPos.Y);
                    end.Y = MathF.Max(end.Y, hit.endScreenPos.Y);
                }
            }
            guides[line] = new RayAlignRect(start + offset, end + offset);
        }
        return guides;
    }

    /// <summary>Every guide runs <see cref="GuideOvershoot"/> pixels past both ends; the same map, changed in place.</summary>
    public static Dictionary<eAlignCheckRect, RayAlignRect> extendRectLength(Dictionary<eAlignCheckRect, RayAlignRect> guides)
    {
        ArgumentNullException.ThrowIfNull(guides);
        var along = new Vector2(GuideOvershoot, 0);
        var up = new Vector2(0, GuideOvershoot);
        foreach (var (line, guide) in guides)
        {
            var step = AlignLineUtility.isHorizonDir(line) ? along : up;
            guide.startScreenPos -= step;
            guide.endScreenPos += step;
        }
        return guides;
    }

    /// <summary>The best offset found so far on each axis and its line; <see cref="eAlignCheckRect.Count"/> for none.</summary>
    public struct BestOffsets()
    {
        public float bestH = float.MaxValue;
        public eAlignCheckRect foundH = eAlignCheckRect.Count;
        public float bestV = float.MaxValue;
        public eAlignCheckRect foundV = eAlignCheckRect.Count;
    }
}
