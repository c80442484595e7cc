/*
 * Relays UI events that reach an object to listeners added at run time, so code can react without
 * its own handler component. The event system finds the component through the handler interfaces;
 * each interface method passes its data to one shared dispatch step, which picks the listener list
 * by event type. The lists sit in an array indexed by the enum's numeric value, so the enum and
 * the array must stay in step.
 */
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Values double as array indexes, so they must run from 0 without gaps: PointerEnter is 0, Drag is
/// 7 and UpdateSelected is 12, giving 13 lists.
/// </summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    InitializePotentialDrag,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
    Select,
    Deselect,
    UpdateSelected,
}

/// <summary>
/// Listeners per event type on any object. It handles every event type, so it takes the events that reach its
/// object, drags included, instead of letting them bubble further up.
/// </summary>
public sealed class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private UiEvent<BaseEventData>[] _events = NewEvents();

    /// <summary>The listeners of one event type.</summary>
    public UiEvent<BaseEventData> this[EventTriggerType type] => _events[(int)type];

    /// <summary>
    /// Listeners receive the base type and must cast for pointer details. The event system resets
    /// and reuses its records, so copy values out rather than keeping the object.
    /// </summary>
    public void AddListener(EventTriggerType type, Action<BaseEventData> listener) => this[type].AddListener(listener);

    public bool RemoveListener(EventTriggerType type, Action<BaseEventData> listener) => this[type].RemoveListener(listener);

    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);

    public void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);

    public void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);

    public void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);

    public void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);

    /// <summary>Listeners belong to the code that added them: a copy starts without.</summary>
    protected internal override void CopyFrom(Component source) => _events = NewEvents();

    /// <summary>
    /// An event with no listeners ends here quietly, yet ExecuteEvents still counts it as handled,
    /// so it does not bubble to a parent.
    /// </summary>
    private void Run(EventTriggerType type, BaseEventData eventData)
    {
        var listeners = _events[(int)type];
        if (listeners.listenerCount > 0) listeners.Invoke(eventData);
    }

    private static UiEvent<BaseEventData>[] NewEvents()
    {
        // Sized from the enum, so a new type gets its list here but still needs an interface
        // method that calls Run.
        var events = new UiEvent<BaseEventData>[Enum.GetValues<EventTriggerType>().Length];
        for (var i = 0; i < events.Length; i++) events[i] = new UiEvent<BaseEventData>();
        return events;
    }
}
