using System.Numerics;
namespace Client.UI.Editor;

/// <summary>
/// What the editor's scene holds beside the factory: the selection, the box drag with its four blue lines,
/// and the overlay canvas of the editor's lines with its three pools and their templates.
/// </summary>
public static class UiEditorScene
{
    /// <summary>Draws over every UI root's canvas.</summary>
    public const int OverlaySortingOrder = 100;

    /// <summary>
    /// The selection rectangle's canvas: over every UI root's canvas, so a press on a selected widget reaches the
    /// rectangle's drag rather than the widget, and under the editor's lines.
    /// </summary>
    public const int SelectionSortingOrder = OverlaySortingOrder - 1;

    public static void Build(UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var host = factory.sceneObject;
        factory.IdeCanvasPanel ??= Child(ScreenCanvas(host.transform, "IdeCanvas", SelectionSortingOrder).transform, "IdeCanvasPanel");
        Child(host.transform, nameof(UiSelectManager)).AddComponent<UiSelectManager>();
        var overlay = factory.UiRoot?.GetComponent<UiRenderLineManager>() ?? Overlay(factory);
        var box = Child(host.transform, nameof(UiBoxSelect)).AddComponent<UiBoxSelect>();
        var mouseLines = Child(overlay.transform, "MouseLinesRoot");
        box.MouseLineRenders = [Line(mouseLines.transform), Line(mouseLines.transform), Line(mouseLines.transform), Line(mouseLines.transform)];
        mouseLines.SetActive(false);
        box.MouseLinesRoot = mouseLines;
        box.SelectLinesRoot = Child(overlay.transform, "SelectLinesRoot");
    }

    private static UiRenderLineManager Overlay(UiFactory factory)
    {
        var canvas = ScreenCanvas(factory.transform, "UiRoot", OverlaySortingOrder);
        var root = canvas.sceneObject;
        factory.UiRoot = root.transform;
        var lines = root.AddComponent<UiRenderLineManager>();
        lines.AlignmentLineCanvas = canvas;
        // Debug tinting writes over the engine's own image colours: the editor's scene leaves it off.
        lines.enableColor = false;
        lines.CacheLinesRoot = Child(root.transform, "CacheLinesRoot").transform;
        lines.CornerLinesRoot = Child(root.transform, "CornerLinesRoot").transform;
        lines.CacheTextRoot = Child(root.transform, "CacheTextRoot").transform;
        var templates = Child(root.transform, "Templates");
        templates.SetActive(false);
        lines.LineTemplate = Line(templates.transform).sceneObject;
        var text = Child(templates.transform, "TextTemplate");
        text.AddComponent<Text>().raycastTarget = false;
        lines.TextTemplate = text;
        return lines;
    }

    private static Canvas ScreenCanvas(Transform parent, string name, int sortingOrder)
    {
        var canvas = Child(parent, name).AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.overrideSorting = true;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    private static UILineRenderer Line(Transform parent)
    {
        var line = Child(parent, "Line").AddComponent<UILineRenderer>();
        line.raycastTarget = false;
        return line;
    }

    /// <summary>A child filling its parent with its origin at the parent's bottom-left, where the overlay's pixel coordinates start.</summary>
    private static SceneObject Child(Transform parent, string name)
    {
        var child = new SceneObject(name);
        var shape = child.AddComponent<RectTransform>();
        shape.anchorMin = shape.pivot = Vector2.Zero;
        shape.anchorMax = Vector2.One;
        child.transform.SetParent(parent, false);
        return child;
    }
}
