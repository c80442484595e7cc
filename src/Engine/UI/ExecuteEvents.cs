using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Sends an event to the handlers on an object, or to the nearest object up the hierarchy that has one. Handlers
/// are the object's enabled behaviours implementing the handler interface; a handler that throws is logged and the
/// others still run. Handlers may send further events from inside a handler (a drag forwarded to a parent).
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    // One list per nesting level, so a handler that sends another event does not clobber the list being walked.
    private static readonly List<List<Component>> s_lists = [];
    private static int s_depth;

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, e) => h.OnScroll((PointerEventData)e);
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = (h, e) => h.OnUpdateSelected(e);
    public static readonly EventFunction<IMoveHandler> moveHandler = (h, e) => h.OnMove((AxisEventData)e);
    public static readonly EventFunction<ISubmitHandler> submitHandler = (h, e) => h.OnSubmit(e);

    /// <summary>Sends the event to the handlers on <paramref name="target"/> only; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(function);
        if (target is null || !Objects.IsAlive(target)) return false;
        if (s_depth == s_lists.Count) s_lists.Add([]);
        var components = s_lists[s_depth++];
        var handled = false;
        try
        {
            target.GetComponents(components);
            foreach (var component in components)
            {
                if (component is not T handler || !Receives(component)) continue;
                handled = true;
                try { function(handler, eventData); }
                catch (Exception exception) { Log.Exception(exception); }
            }
        }
        finally
        {
            components.Clear();
            s_depth--;
        }
        return handled;
    }

    /// <summary>Sends the event to the nearest object from <paramref name="root"/> up that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        return handler is not null && Execute(handler, eventData, function) ? handler : null;
    }

    /// <summary>The nearest object from <paramref name="root"/> up with an enabled handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || !Objects.IsAlive(root)) return null;
        for (var node = root.transform; node is not null; node = node.parent)
            if (CanHandle<T>(node.sceneObject)) return node.sceneObject;
        return null;
    }

    /// <summary>True when the object has an enabled handler of type T.</summary>
    public static bool CanHandle<T>(SceneObject target) where T : class, IEventSystemHandler
    {
        if (!target.activeInHierarchy) return false;
        if (s_depth == s_lists.Count) s_lists.Add([]);
        var components = s_lists[s_depth];
        target.GetComponents(components);
        var found = false;
        foreach (var component in components)
            found |= component is T && Receives(component);
        components.Clear();
        return found;
    }

    private static bool Receives(Component component) => component is not Behaviour behaviour || behaviour.isActiveAndEnabled;

    internal static void Reset()
    {
        s_depth = 0;
        foreach (var list in s_lists) list.Clear();
    }
}
