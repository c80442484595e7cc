using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A rectangle's layout sizes as its elements report them: per property, the elements with an opinion (a value of
/// zero or more) at the highest priority decide, the largest of them winning; disabled elements have none.
/// </summary>
public static class LayoutUtility
{
    private static readonly List<ILayoutElement> s_elements = [];

    public static float GetMinSize(RectTransform rect, RectTransform.Axis axis) =>
        axis == RectTransform.Axis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>Never below the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rect, RectTransform.Axis axis) =>
        axis == RectTransform.Axis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, RectTransform.Axis axis) =>
        axis == RectTransform.Axis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, static e => e.minWidth);

    public static float GetPreferredWidth(RectTransform rect) => Math.Max(GetMinWidth(rect), Property(rect, static e => e.preferredWidth));

    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, static e => e.flexibleWidth);

    public static float GetMinHeight(RectTransform rect) => Property(rect, static e => e.minHeight);

    public static float GetPreferredHeight(RectTransform rect) => Math.Max(GetMinHeight(rect), Property(rect, static e => e.preferredHeight));

    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, static e => e.flexibleHeight);

    /// <summary>Whether a layout element on the object asks to be left out of its parent's layout.</summary>
    public static bool IgnoresLayout(RectTransform rect) =>
        rect.sceneObject.GetComponent<LayoutElement>() is { isActiveAndEnabled: true, ignoreLayout: true };

    /// <summary>Whether the element takes part in layout: components that are not behaviours always do.</summary>
    internal static bool IsActive(object element) => element is not Behaviour behaviour || behaviour.isActiveAndEnabled;

    private static float Property(RectTransform rect, Func<ILayoutElement, float> read)
    {
        var elements = s_elements;
        rect.sceneObject.GetComponents(elements);
        var value = 0f;
        var priority = int.MinValue;
        foreach (var element in elements)
        {
            if (!IsActive(element)) continue;
            var v = read(element);
            if (v < 0) continue;
            var p = element.layoutPriority;
            if (p > priority)
            {
                priority = p;
                value = v;
            }
            else if (p == priority && v > value) value = v;
        }
        elements.Clear();
        return value;
    }
}
