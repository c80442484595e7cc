/*
 * Checks how mouse and touch input becomes enter, exit, press, click, scroll, drag and selection
 * events, and which object receives them. Recorder components on the scene's objects append every
 * event they get to one static journal; a test moves the pointer, runs frames and compares what
 * Take returns. Panel builds the usual scene, in which the pointer hits a child without a pointer
 * handler, so an entry from the panel shows that the event travelled up the hierarchy. The
 * selection test listens through an EventTrigger and a list of its own instead.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>Writes the pointer events it gets, with its object's name, to a shared journal.</summary>
public class PointerRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IScrollHandler
{
    /// <summary>
    /// All recorders share this list, so the order of events across different objects can be
    /// asserted; being static, it outlives a test and has to be cleared for the next.
    /// </summary>
    public static readonly List<string> Journal = [];

    /// <summary>
    /// An entry reads as object and event, for example panel.Down(0).
    /// </summary>
    protected void Write(string evt, PointerEventData data) => Journal.Add($"{name}.{evt}");

    public void OnPointerEnter(PointerEventData eventData) => Write("Enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Write("Exit", eventData);
    public void OnPointerDown(PointerEventData eventData) => Write($"Down({eventData.pointerId})", eventData);
    public void OnPointerUp(PointerEventData eventData) => Write("Up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Write($"Click({eventData.clickCount})", eventData);
    public void OnScroll(PointerEventData eventData) => Write("Scroll", eventData);
}

/// <summary>A drag target, as a scroll view is.</summary>
public class DragRecorder : PointerRecorder, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => Write("BeginDrag", eventData);
    /// <summary>
    /// The x position is part of the entry, so a test can see which pointer move each drag event
    /// belongs to.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Write($"Drag({eventData.position.X})", eventData);
    public void OnEndDrag(PointerEventData eventData) => Write("EndDrag", eventData);
}

/// <summary>Takes drags itself, then hands each on to the drag handler above it, as an item in a scroll view does.</summary>
public class DragForwarder : Behaviour, IDragHandler
{
    public void OnDrag(PointerEventData eventData)
    {
        PointerRecorder.Journal.Add($"{name}.Drag");
        // The search starts at the parent because starting here would find this same handler again
        // and recurse without end. The object must therefore have a parent.
        ExecuteEvents.ExecuteHierarchy(transform.parent!.sceneObject, eventData, ExecuteEvents.dragHandler);
    }
}

public sealed class EventSystemTests : UiTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with an empty journal.
    /// </summary>
    public EventSystemTests() => PointerRecorder.Journal.Clear();

    /// <summary>
    /// Emptying the journal along with reading it makes each assertion cover only the events since
    /// the previous one.
    /// </summary>
    private static string[] Take()
    {
        var entries = PointerRecorder.Journal.ToArray();
        PointerRecorder.Journal.Clear();
        return entries;
    }

    /// <summary>A panel 0..200 with a handler, and on it a plain image "item" 50..150 without one.</summary>
    private static void Panel<T>() where T : PointerRecorder, new()
    {
        var panel = Add<Image>(ScreenCanvas(), "panel", new Vector2(200, 200), new Vector2(100, 100));
        panel.sceneObject.AddComponent<T>();
        // The item covers the panel's centre, so a pointer at (100, 100) hits the item, while (20,
        // 20) hits the panel itself.
        Add<Image>(panel, "item", new Vector2(100, 100), new Vector2(100, 100));
    }

    private void Frame(Vector2 pointer)
    {
        Host.input.mousePosition = pointer;
        Host.RunFrame();
    }



    [Fact]
    public void Pointer_events_bubble_to_the_nearest_handler_up_the_hierarchy()
    {
        Panel<PointerRecorder>();
        Frame(new Vector2(100, 100));
        Assert.Equal(["panel.Enter"], Take());

        PressAt(new Vector2(100, 100));
        ReleaseAt(new Vector2(100, 100));
        ClickAt(new Vector2(100, 100));
        // The second click follows at the same place and counts as 2; there is no new Enter
        // because the pointer never left.
        Assert.Equal(["panel.Down(0)", "panel.Up", "panel.Click(1)", "panel.Down(0)", "panel.Up", "panel.Click(2)"], Take());

        Host.input.Scroll(new Vector2(0, 1));
        Frame(new Vector2(20, 20)); // still on the panel, off the item: no exit yet
        Frame(new Vector2(300, 300));
        Assert.Equal(["panel.Scroll", "panel.Exit"], Take());
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void A_press_released_elsewhere_is_no_click()
    {
        Panel<PointerRecorder>();
        PressAt(new Vector2(100, 100));
        ReleaseAt(new Vector2(300, 300));
        // Up still goes to the object that was pressed, although the pointer has already left it,
        // and no click follows.
        Assert.Equal(["panel.Enter", "panel.Down(0)", "panel.Exit", "panel.Up"], Take());
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_takes_the_press_and_can_be_forwarded_to_a_parent()
    {
        Panel<DragRecorder>();
        // The item now handles drags and lies nearer to the pointer than the panel, so it becomes
        // the drag target. It handles neither the beginning nor the end of a drag, which is why
        // the panel records no BeginDrag or EndDrag.
        SceneObject.Find("item")!.AddComponent<DragForwarder>();
        EventSystem.pixelDragThreshold = 10;
        PressAt(new Vector2(100, 100));
        Frame(new Vector2(109, 100)); // under the threshold
        Assert.Equal(["panel.Enter", "panel.Down(0)"], Take());

        // The distance is now exactly 10, which is enough to begin the drag; 9 was not. At this
        // point the panel gets its Up early, before the first drag event.
        Frame(new Vector2(110, 100));
        Frame(new Vector2(120, 100));
        ReleaseAt(new Vector2(120, 100));
        // The item's forwarder takes the drag and hands it on; the press ends without a click.
        Assert.Equal(["panel.Up", "item.Drag", "panel.Drag(110)", "item.Drag", "panel.Drag(120)"], Take());
    }

    [Fact]
    public void Touches_are_pointers_with_their_finger_ids()
    {
        Panel<PointerRecorder>();
        Host.input.AddTouch(new Touch(3, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began));
        Host.RunFrame();
        Assert.True(EventSystem.IsPointerOverGameObject(3));
        Host.input.AddTouch(new Touch(3, new Vector2(100, 100), Vector2.Zero, TouchPhase.Ended));
        Host.RunFrame();
        // The Exit after the click comes without any movement: a lifted finger is no longer over
        // anything.
        Assert.Equal(["panel.Enter", "panel.Down(3)", "panel.Up", "panel.Click(1)", "panel.Exit"], Take());
        Assert.False(EventSystem.IsPointerOverGameObject(3));

        // Two fingers at once; one stops being reported without ending and is lifted all the same.
        Host.input.AddTouch(new Touch(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began));
        // This finger goes down outside the panel, so it records nothing until it moves in.
        Host.input.AddTouch(new Touch(2, new Vector2(300, 300), Vector2.Zero, TouchPhase.Began));
        Host.RunFrame();
        // Only finger 2 is reported in this frame. It enters the panel, and finger 1 is lifted
        // where it was last seen, which is still over the panel and so counts as a click.
        Host.input.AddTouch(new Touch(2, new Vector2(150, 150), new Vector2(-150, -150), TouchPhase.Moved));
        Host.RunFrame();
        Host.RunFrame(); // no finger reported: finger 2, which went down elsewhere, lifts over the panel without a click
        Assert.Equal(["panel.Enter", "panel.Down(1)", "panel.Enter", "panel.Up", "panel.Click(1)", "panel.Exit", "panel.Exit"], Take());
        Assert.False(EventSystem.IsPointerOverGameObject(1) || EventSystem.IsPointerOverGameObject(2));
    }

    [Fact]
    public void Selection_moves_with_presses_and_clears_on_a_press_on_nothing_selectable()
    {
        var canvas = ScreenCanvas();
        var a = Add<Button>(canvas, "a", new Vector2(100, 100), new Vector2(50, 50));
        a.sceneObject.AddComponent<Image>();
        var trigger = a.sceneObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.AddListener(EventTriggerType.Select, _ => seen.Add("select"));
        trigger.AddListener(EventTriggerType.Deselect, _ => seen.Add("deselect"));
        trigger.AddListener(EventTriggerType.UpdateSelected, _ => seen.Add("update"));

        ClickAt(new Vector2(50, 50));
        Assert.Same(a.sceneObject, EventSystem.currentSelectedGameObject);
        // A button can be selected without taking text input, so the two properties are checked
        // separately.
        Assert.False(EventSystem.currentSelectedTakesText);
        Host.RunFrame();
        // Nothing lies at (500, 500), and a press there has to clear the selection.
        ClickAt(new Vector2(500, 500));
        Assert.Null(EventSystem.currentSelectedGameObject);
        Assert.Equal(["select", "update", "update", "deselect"], seen); // one update a frame while selected
    }
}
