using System.Numerics;
using Client.Core;

namespace Client.UI;

/// <summary>The UI editor's selection rectangle, which the editor drags to move and resize widgets.</summary>
public sealed class UiDragOperation : Behaviour
{
    /// <summary>The widget the rectangle follows; none while it frames a multiple selection.</summary>
    public SceneObject? target { get; set; }

    public void setSizeZero() => Rect.sizeDelta = Vector2.Zero;

    /// <summary>In UI editor mode, fits the rectangle again to its target, or to the selection when it has none.</summary>
    public void updateRect()
    {
        if (!UiEditorModes.IsUiEditorMode)
            return;
        if (Objects.IsAlive(target))
            Fit([target!]);
        else if (UiSelectManager.Instance is { } selection)
            Fit(selection.selectedObjects);
    }

    private RectTransform Rect => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    private void Fit(IReadOnlyList<SceneObject> framed)
    {
        Rect? bounds = null;
        foreach (var widget in framed)
        {
            if (!Objects.IsAlive(widget) || widget.GetComponent<RectTransform>() is not { } widgetRect)
                continue;
            var r = RectTransformUtility.ScreenBounds(widgetRect);
            bounds = bounds is { } b ? Union(b, r) : r;
        }
        if (bounds is not { } fitted)
            return;
        var rect = Rect;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = fitted.size;
        transform.position = new Vector3(fitted.center, transform.position.Z);
    }

    private static Rect Union(Rect a, Rect b)
    {
        var xMin = Math.Min(a.xMin, b.xMin);
        var yMin = Math.Min(a.yMin, b.yMin);
        return new Rect(xMin, yMin, Math.Max(a.xMax, b.xMax) - xMin, Math.Max(a.yMax, b.yMax) - yMin);
    }
}
