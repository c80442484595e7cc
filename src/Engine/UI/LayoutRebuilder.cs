using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Runs the layout: once a frame, before the canvases batch, every enabled layout controller whose inputs changed
/// is rebuilt together with the layout groups around it. A rebuild reads sizes children first and sets them
/// parents first, widths before heights, so a text's height is taken at the width its group gave it.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<LayoutBehaviour> s_controllers = [];
    private static readonly List<RectTransform> s_roots = [];
    private static readonly Stack<List<Component>> s_lists = new();
    private static int s_elementChanges;
    private static int s_settledElementChanges = -1;

    /// <summary>Lays out <paramref name="layoutRoot"/> and the layout below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        Calculate(layoutRoot, RectTransform.Axis.Horizontal);
        Control(layoutRoot, RectTransform.Axis.Horizontal);
        Calculate(layoutRoot, RectTransform.Axis.Vertical);
        Control(layoutRoot, RectTransform.Axis.Vertical);
    }

    /// <summary>Asks for the layout at <paramref name="rect"/> to be rebuilt in the coming layout pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.sceneObject.GetComponent<LayoutBehaviour>() is { } controller) controller.SetDirty();
        else if (rect.transform.parent?.sceneObject.GetComponent<LayoutBehaviour>() is { } parent) parent.SetDirty();
    }

    /// <summary>
    /// A layout element's sizes may have changed (its settings, or it was enabled or disabled): the coming layout pass
    /// compares the elements' versions, which it skips on frames where none changed.
    /// </summary>
    public static void NoteElementChange() => s_elementChanges++;

    /// <summary>The frame's layout pass: rebuilds what changed since the last one.</summary>
    internal static void Update()
    {
        var elementsChanged = s_elementChanges != s_settledElementChanges;
        s_settledElementChanges = s_elementChanges;
        foreach (var controller in s_controllers)
        {
            if (!controller.Changed(elementsChanged)) continue;
            var root = LayoutRoot(controller.rectTransform);
            if (!s_roots.Contains(root)) s_roots.Add(root);
        }
        if (s_roots.Count == 0) return;
        foreach (var root in s_roots) ForceRebuildLayoutImmediate(root);
        s_roots.Clear();
        foreach (var controller in s_controllers) controller.Settle();
    }

    internal static void Add(LayoutBehaviour controller) => s_controllers.Add(controller);

    internal static void Remove(LayoutBehaviour controller) => s_controllers.Remove(controller);

    internal static void Reset()
    {
        s_controllers.Clear();
        s_roots.Clear();
        s_settledElementChanges = -1;
    }

    /// <summary>The outermost rectangle up the chain of enabled layout groups: its layout decides this one's size.</summary>
    private static RectTransform LayoutRoot(RectTransform rect)
    {
        var root = rect;
        while (root.transform.parent?.sceneObject is { } parent && parent.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true }
               && parent.GetComponent<RectTransform>() is { } shape)
            root = shape;
        return root;
    }

    /// <summary>Children first, down through layout groups only: elsewhere the children's sizes matter to no one here.</summary>
    private static void Calculate(RectTransform rect, RectTransform.Axis axis)
    {
        var obj = rect.sceneObject;
        if (!obj.activeInHierarchy) return;
        if (obj.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true })
            for (var i = 0; i < rect.transform.childCount; i++)
                if (rect.transform.GetChild(i).sceneObject.GetComponent<RectTransform>() is { } child) Calculate(child, axis);
        var components = Rent(obj);
        foreach (var component in components)
        {
            if (component is not ILayoutElement element || !LayoutUtility.IsActive(element)) continue;
            if (axis == RectTransform.Axis.Horizontal) element.CalculateLayoutInputHorizontal();
            else element.CalculateLayoutInputVertical();
        }
        Return(components);
    }

    /// <summary>Parents first, a rectangle's own size before its children's places; down wherever a controller is.</summary>
    private static void Control(RectTransform rect, RectTransform.Axis axis)
    {
        var obj = rect.sceneObject;
        if (!obj.activeInHierarchy) return;
        var components = Rent(obj);
        var controlled = false;
        foreach (var component in components)
            controlled |= component is ILayoutSelfController self && Apply(self, axis);
        foreach (var component in components)
            controlled |= component is ILayoutController controller and not ILayoutSelfController && Apply(controller, axis);
        Return(components);
        if (!controlled) return;
        for (var i = 0; i < rect.transform.childCount; i++)
            if (rect.transform.GetChild(i).sceneObject.GetComponent<RectTransform>() is { } child) Control(child, axis);
    }

    private static bool Apply(ILayoutController controller, RectTransform.Axis axis)
    {
        if (!LayoutUtility.IsActive(controller)) return false;
        if (axis == RectTransform.Axis.Horizontal) controller.SetLayoutHorizontal();
        else controller.SetLayoutVertical();
        return true;
    }

    private static List<Component> Rent(SceneObject obj)
    {
        var list = s_lists.Count > 0 ? s_lists.Pop() : [];
        obj.GetComponents(list);
        return list;
    }

    private static void Return(List<Component> list)
    {
        list.Clear();
        s_lists.Push(list);
    }
}
