using System.Numerics;
using Engine.Scenes;
using Engine.Services;

namespace Engine.UI;

/// <summary>
/// Turns each frame's input into UI events, once a frame before the behaviours update, in the order the input
/// happened: the frame's events are walked, and each press or release of a mouse button is handled at its own
/// position between the keys and text typed before it and those typed after it. The mouse is pointer 0 (one record
/// per button; enter and exit follow the left one); while fingers touch the screen they are the pointers instead,
/// each with its finger id. Every pointer raycasts the canvases, gets enter and exit as it moves between objects,
/// and down, up, click, drag and scroll bubble to the nearest handler up the hierarchy. Also keeps the selected
/// object, which gets each run of keys as its update (<see cref="KeyboardEventData"/>) and, unless it used them (as
/// a focused input field does), is moved by them (arrows and Tab) and submitted (Return and Space). Nothing is
/// allocated on frames without a new finger.
/// </summary>
public static class EventSystem
{
    private static readonly List<RaycastResult> s_hits = [];
    private static readonly PointerEventData[] s_mouse = [Pointer(PointerEventData.InputButton.Left), Pointer(PointerEventData.InputButton.Right), Pointer(PointerEventData.InputButton.Middle)];
    private static readonly Dictionary<int, PointerEventData> s_touches = [];
    private static readonly BaseEventData s_baseData = new();
    private static readonly AxisEventData s_axisData = new();
    private static readonly KeyboardEventData s_keyboardData = new();
    // The mouse buttons that went down or up at an event this frame: their movement since then is the event's to the frame's end.
    private static readonly bool[] s_buttonEventSeen = new bool[3];
    private static bool s_selecting;

    /// <summary>Pixels a pressed pointer moves before a drag begins.</summary>
    public static int pixelDragThreshold { get; set; } = 10;

    /// <summary>Seconds between presses that still count as one multi-click.</summary>
    public static float multiClickTime { get; set; } = 0.3f;

    public static SceneObject? currentSelectedGameObject { get; private set; }

    /// <summary>True when the selected object takes typed text.</summary>
    public static bool currentSelectedTakesText
        => currentSelectedGameObject is { } selected && Objects.IsAlive(selected) && ExecuteEvents.CanHandle<ITextEntryHandler>(selected);

    /// <summary>True while the mouse, or the given finger, is over a UI object.</summary>
    public static bool IsPointerOverGameObject(int pointerId = 0)
        => (s_touches.TryGetValue(pointerId, out var finger) ? finger : s_mouse[0]).pointerEnter is not null;

    /// <summary>The mouse's record for a button, as of the last frame.</summary>
    public static PointerEventData MousePointer(PointerEventData.InputButton button) => s_mouse[(int)button];

    /// <summary>Every hit at the screen point, front-most first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => GraphicRaycaster.RaycastAll(screenPoint, results);

    /// <summary>Selects the object: the old selection gets deselect, the new one select. Selecting from inside a select handler is refused.</summary>
    public static void SetSelectedGameObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (s_selecting)
            throw new InvalidOperationException($"'{selected?.name}' cannot be selected while a selection is being made.");
        if (selected == currentSelectedGameObject) return;
        var data = eventData ?? Fresh(s_baseData);
        s_selecting = true;
        try
        {
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            currentSelectedGameObject = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            s_selecting = false;
        }
    }

    /// <summary>One frame's events; the engine loop calls it after sampling input.</summary>
    internal static void Process()
    {
        // Fingers still tracked are lifted first when the source stops reporting them.
        if (Input.touchCount > 0 || s_touches.Count > 0)
        {
            UpdateSelected(0, Input.events.Length, always: true);
            ProcessTouches();
            return;
        }
        var events = Input.events;
        var runStart = 0;
        Array.Clear(s_buttonEventSeen);
        for (var i = 0; i < events.Length; i++)
        {
            if (!events[i].isPointerButton || events[i].button >= s_mouse.Length) continue;
            UpdateSelected(runStart, i - runStart, always: false);
            ProcessMouseButton(events[i]);
            runStart = i + 1;
        }
        UpdateSelected(runStart, events.Length - runStart, always: true);
        ProcessMouse();
    }

    internal static void Reset()
    {
        Selectable.Reset();
        foreach (var data in s_mouse) Clear(data);
        s_touches.Clear();
        s_hits.Clear();
        currentSelectedGameObject = null;
        s_selecting = false;
        pixelDragThreshold = 10;
        multiClickTime = 0.3f;
        ExecuteEvents.Reset();
    }

    /// <summary>
    /// Gives the selected object a run of the frame's events as its update, and lets the keys in it move or submit the
    /// selection if it did not use them. A run without keys is sent only when <paramref name="always"/> (the frame's
    /// last), so the selected object is updated every frame.
    /// </summary>
    private static void UpdateSelected(int first, int count, bool always)
    {
        if (currentSelectedGameObject is { } selected && !Objects.IsAlive(selected)) currentSelectedGameObject = null;
        if (currentSelectedGameObject is null || (!always && !HasKeyboard(Input.events.Slice(first, count)))) return;
        var data = s_keyboardData.For(first, count);
        ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.updateSelectedHandler);
        if (data.used) return;
        foreach (var inputEvent in data.events)
            if (inputEvent.kind == InputEventKind.KeyDown && !inputEvent.repeat && currentSelectedGameObject is not null)
                ProcessKey(inputEvent);
    }

    private static bool HasKeyboard(ReadOnlySpan<InputEvent> events)
    {
        foreach (var inputEvent in events)
            if (inputEvent.isKeyboard) return true;
        return false;
    }

    /// <summary>An arrow moves the selection that way; Tab moves it right, else down (with Shift: left, else up); Return and Space submit.</summary>
    private static void ProcessKey(in InputEvent key)
    {
        switch (key.key)
        {
            case KeyCode.LeftArrow: Move(MoveDirection.Left); break;
            case KeyCode.RightArrow: Move(MoveDirection.Right); break;
            case KeyCode.UpArrow: Move(MoveDirection.Up); break;
            case KeyCode.DownArrow: Move(MoveDirection.Down); break;
            case KeyCode.Tab:
                var backwards = (key.modifiers & KeyModifiers.Shift) != 0;
                var before = currentSelectedGameObject;
                Move(backwards ? MoveDirection.Left : MoveDirection.Right);
                if (currentSelectedGameObject == before) Move(backwards ? MoveDirection.Up : MoveDirection.Down);
                break;
            case KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Space:
                ExecuteEvents.Execute(currentSelectedGameObject, Fresh(s_baseData), ExecuteEvents.submitHandler);
                break;
        }
    }

    private static void Move(MoveDirection direction)
    {
        var data = Fresh(s_axisData);
        data.moveDir = direction;
        ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.moveHandler);
    }

    /// <summary>One press or release of a mouse button, where the pointer was when it happened.</summary>
    private static void ProcessMouseButton(in InputEvent button)
    {
        var hit = Raycast(button.position);
        var data = Fresh(s_mouse[button.button]);
        data.delta = button.position - data.position;
        data.position = button.position;
        data.scrollDelta = Vector2.Zero;
        data.pointerCurrentRaycast = hit;
        s_buttonEventSeen[button.button] = true;
        if (button.button == 0) HandleEnterExit(data, hit.sceneObject);
        ProcessButton(data, pressed: button.kind == InputEventKind.PointerDown, released: button.kind == InputEventKind.PointerUp);
    }

    /// <summary>The mouse where the frame leaves it: enter and exit, drags of held buttons, and the frame's wheel.</summary>
    private static void ProcessMouse()
    {
        var position = Input.mousePosition;
        var hit = Raycast(position);
        for (var b = 0; b < s_mouse.Length; b++)
        {
            var data = Fresh(s_mouse[b]);
            data.delta = s_buttonEventSeen[b] ? position - data.position : Input.mouseDelta;
            data.position = position;
            data.scrollDelta = b == 0 ? Input.mouseScrollDelta : Vector2.Zero;
            data.pointerCurrentRaycast = hit;
            if (b == 0) HandleEnterExit(data, hit.sceneObject);
            ProcessButton(data, pressed: false, released: false);
            if (b == 0 && data.scrollDelta != Vector2.Zero) ExecuteEvents.ExecuteHierarchy(hit.sceneObject, data, ExecuteEvents.scrollHandler);
        }
    }

    private static void ProcessTouches()
    {
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (!s_touches.TryGetValue(touch.fingerId, out var data))
                s_touches[touch.fingerId] = data = new PointerEventData { pointerId = touch.fingerId, button = PointerEventData.InputButton.Left };
            Fresh(data);
            data.position = touch.position;
            data.delta = touch.deltaPosition;
            var hit = Raycast(touch.position);
            data.pointerCurrentRaycast = hit;
            data.lastSeenFrame = Time.frameCount;
            var ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            HandleEnterExit(data, hit.sceneObject);
            ProcessButton(data, touch.phase == TouchPhase.Began, ended);
            if (ended) Lift(data);
        }
        // A finger the source stopped reporting without an end is lifted where it was last seen.
        foreach (var data in s_touches.Values)
        {
            if (data.lastSeenFrame == Time.frameCount) continue;
            Fresh(data);
            data.pointerCurrentRaycast = Raycast(data.position);
            ProcessButton(data, pressed: false, released: true);
            Lift(data);
        }
    }

    /// <summary>A lifted finger leaves everything it was over and is forgotten.</summary>
    private static void Lift(PointerEventData data)
    {
        HandleEnterExit(data, null);
        s_touches.Remove(data.pointerId);
    }

    private static RaycastResult Raycast(Vector2 position)
    {
        GraphicRaycaster.RaycastAll(position, s_hits);
        var hit = s_hits.Count > 0 ? s_hits[0] : default;
        s_hits.Clear();
        return hit;
    }

    /// <summary>Down and up in one frame (a tap) make a press and a release, in that order.</summary>
    private static void ProcessButton(PointerEventData data, bool pressed, bool released)
    {
        var current = data.pointerCurrentRaycast.sceneObject;
        if (pressed) Press(data, current);
        if (!pressed && !released && data.pointerPress is null && data.pointerDrag is null) return;
        if (!released) Drag(data);
        else Release(data, current);
    }

    private static void Press(PointerEventData data, SceneObject? current)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(current) != currentSelectedGameObject) SetSelectedGameObject(null, data);

        var pressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        var now = Time.unscaledTime;
        data.clickCount = pressed is not null && pressed == data.lastPress && now - data.clickTime < multiClickTime ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.lastPress = pressed;
        data.rawPointerPress = current;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private static void Drag(PointerEventData data)
    {
        if (data.pointerDrag is null) return;
        if (!data.dragging)
        {
            // Only a moving pointer starts a drag, so a press that skips the threshold is not yet a drag.
            if (!data.IsPointerMoving()) return;
            var moved = (data.position - data.pressPosition).LengthSquared();
            if (data.useDragThreshold && moved < pixelDragThreshold * pixelDragThreshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.IsPointerMoving() && data.useDragThreshold) return;
        // A drag is no click: the pressed object lets go of the press.
        if (data.pointerPress != data.pointerDrag && data.pointerPress is not null)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        data.eligibleForClick = false;
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static void Release(PointerEventData data, SceneObject? current)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.pointerPress is not null && data.pointerPress == clickHandler && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        if (data.dragging && data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.eligibleForClick = false;
        data.dragging = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
    }

    /// <summary>Exit goes to the objects left (the old target up to the shared ancestor), enter to those entered.</summary>
    private static void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        if (target == data.pointerEnter) return;
        var shared = SharedAncestor(data.pointerEnter, target);
        var hovered = data.hoveredList;
        while (hovered.Count > 0 && hovered[^1] != shared)
        {
            var left = hovered[^1];
            hovered.RemoveAt(hovered.Count - 1);
            ExecuteEvents.Execute(left, data, ExecuteEvents.pointerExitHandler);
        }
        data.pointerEnter = target;
        var entered = hovered.Count;
        for (var node = target?.transform; node is not null && node.sceneObject != shared; node = node.parent)
            hovered.Insert(entered, node.sceneObject);
        for (var i = entered; i < hovered.Count; i++)
            ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.pointerEnterHandler);
    }

    private static SceneObject? SharedAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.transform; x is not null; x = x.parent)
            for (var y = b.transform; y is not null; y = y.parent)
                if (x == y) return x.sceneObject;
        return null;
    }

    private static PointerEventData Pointer(PointerEventData.InputButton button) => new() { pointerId = 0, button = button };

    private static T Fresh<T>(T data) where T : BaseEventData
    {
        data.Reset();
        return data;
    }

    private static void Clear(PointerEventData data)
    {
        data.hoveredList.Clear();
        data.pointerEnter = data.pointerPress = data.rawPointerPress = data.pointerDrag = data.lastPress = null;
        data.pointerCurrentRaycast = data.pointerPressRaycast = default;
        data.dragging = data.eligibleForClick = false;
        data.clickCount = 0;
        data.clickTime = 0;
    }
}
