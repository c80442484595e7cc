using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Finds the UI graphics under a screen point, front-most first: screen canvases before world-space ones, a higher
/// sorting order first (equal orders: the later enabled), inside a canvas the later drawn first; world-space
/// canvases nearest their camera first. Only active, enabled graphics with <see cref="Graphic.raycastTarget"/>
/// count, and a point that an enabled rect mask or mask above a graphic clips away does not hit it.
/// </summary>
public static class GraphicRaycaster
{
    private struct Hit
    {
        public RaycastResult result;
        public bool overlay;
        public int sortingOrder;
        public int canvasIndex;
        public int depth;
    }

    private static Hit[] s_hits = new Hit[16];
    private static int s_count;
    private static int s_depth;
    private static readonly Comparison<Hit> s_frontFirst = FrontFirst;

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit at the point, front-most first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        s_count = 0;
        var canvases = CanvasRegistry.enabled;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isRootCanvas) continue;
            var camera = canvas.eventCamera;
            if (canvas.renderMode != RenderMode.ScreenSpaceOverlay && camera is null) continue;
            s_depth = 0;
            Walk(canvas.transform, canvas, i, screenPoint, camera);
        }
        s_hits.AsSpan(0, s_count).Sort(s_frontFirst);
        for (var i = 0; i < s_count; i++) results.Add(s_hits[i].result);
        Array.Clear(s_hits, 0, s_count);
        s_count = 0;
    }

    /// <summary>In drawing order, as the canvas batches; a node whose mask misses the point hides its subtree.</summary>
    private static void Walk(Transform node, Canvas root, int canvasIndex, Vector2 point, Camera? camera)
    {
        var obj = node.sceneObject;
        if (!obj.activeInHierarchy) return;
        if (node != root.transform && obj.GetComponent<Canvas>() is { } nested && (!nested.enabled || nested.overrideSorting)) return;

        var depth = s_depth++;
        if (obj.GetComponent<Graphic>() is { isActiveAndEnabled: true, raycastTarget: true } graphic
            && RectTransformUtility.ScreenPointToWorldPointInRectangle(graphic.rectTransform, point, camera, out var world)
            && Contains(graphic.rectTransform, world))
            Record(graphic, root, canvasIndex, depth, point, world, camera);
        if (Masks(obj) && obj.GetComponent<RectTransform>() is { } area && !RectTransformUtility.RectangleContainsScreenPoint(area, point, camera)) return;
        for (var i = 0; i < node.childCount; i++) Walk(node.GetChild(i), root, canvasIndex, point, camera);
    }

    private static bool Masks(SceneObject obj)
        => obj.GetComponent<Mask>() is { } mask && mask.MaskEnabled() || obj.GetComponent<RectMask>() is { isActiveAndEnabled: true };

    private static bool Contains(RectTransform rect, Vector3 world)
    {
        var local = Vector3.Transform(world, rect.transform.worldToLocalMatrix);
        var r = rect.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    private static void Record(Graphic graphic, Canvas root, int canvasIndex, int depth, Vector2 point, Vector3 world, Camera? camera)
    {
        if (s_count == s_hits.Length) Array.Resize(ref s_hits, s_count * 2);
        var distance = camera is null ? 0 : Vector3.Distance(camera.transform.position, world);
        s_hits[s_count++] = new Hit
        {
            result = new RaycastResult(graphic.sceneObject, graphic, root, point, world, distance),
            overlay = camera is null,
            sortingOrder = root.sortingOrder,
            canvasIndex = canvasIndex,
            depth = depth,
        };
    }

    private static int FrontFirst(Hit a, Hit b)
    {
        if (a.overlay != b.overlay) return a.overlay ? -1 : 1;
        if (!a.overlay && a.canvasIndex != b.canvasIndex && a.result.distance != b.result.distance)
            return a.result.distance.CompareTo(b.result.distance);
        if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        if (a.canvasIndex != b.canvasIndex) return b.canvasIndex.CompareTo(a.canvasIndex);
        return b.depth.CompareTo(a.depth);
    }
}
