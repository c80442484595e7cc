using System.Numerics;
using Engine.Scenes;
using Engine.Services;

namespace Engine.UI;

/// <summary>
/// Turns each frame's pointer input into UI events, once a frame before the behaviours update. The mouse is
/// pointer 0 (one record per button; enter and exit follow the left one); while fingers touch the screen they are
/// the pointers instead, each with its finger id. Every pointer raycasts the canvases, gets enter and exit as it
/// moves between objects, and down, up, click, drag and scroll bubble to the nearest handler up the hierarchy.
/// Also keeps the selected object, which the keyboard moves (arrows and Tab, unless the selected object used the
/// frame's keys, as a focused input field does) and submits (Return and Space). Nothing is allocated on frames
/// without a new finger.
/// </summary>
public static class EventSystem
{
    private static readonly List<RaycastResult> s_hits = [];
    private static readonly PointerEventData[] s_mouse = [Pointer(PointerEventData.InputButton.Left), Pointer(PointerEventData.InputButton.Right), Pointer(PointerEventData.InputButton.Middle)];
    private static readonly Dictionary<int, PointerEventData> s_touches = [];
    private static readonly BaseEventData s_baseData = new();
    private static readonly AxisEventData s_axisData = new();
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
        if (currentSelectedGameObject is { } selected && !Objects.IsAlive(selected)) currentSelectedGameObject = null;
        if (currentSelectedGameObject is not null)
        {
            var data = Fresh(s_baseData);
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.updateSelectedHandler);
            if (!data.used) ProcessKeyboard();
        }
        // Fingers still tracked are lifted first when the source stops reporting them.
        if (Input.touchCount > 0 || s_touches.Count > 0) ProcessTouches();
        else ProcessMouse();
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

    /// <summary>An arrow moves the selection that way; Tab moves it right, else down (with Shift: left, else up).</summary>
    private static void ProcessKeyboard()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Move(MoveDirection.Left);
        else if (Input.GetKeyDown(KeyCode.RightArrow)) Move(MoveDirection.Right);
        else if (Input.GetKeyDown(KeyCode.UpArrow)) Move(MoveDirection.Up);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) Move(MoveDirection.Down);
        else if (Input.GetKeyDown(KeyCode.Tab))
        {
            var backwards = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            var before = currentSelectedGameObject;
            Move(backwards ? MoveDirection.Left : MoveDirection.Right);
            if (currentSelectedGameObject == before) Move(backwards ? MoveDirection.Up : MoveDirection.Down);
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space))
            ExecuteEvents.Execute(currentSelectedGameObject, Fresh(s_baseData), ExecuteEvents.submitHandler);
    }

    private static void Move(MoveDirection direction)
    {
        var data = Fresh(s_axisData);
        data.moveDir = direction;
        ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.moveHandler);
    }

    private static void ProcessMouse()
    {
        var position = Input.mousePosition;
        var hit = Raycast(position);
        for (var b = 0; b < s_mouse.Length; b++)
        {
            var data = Fresh(s_mouse[b]);
            data.position = position;
            data.delta = Input.mouseDelta;
            data.scrollDelta = b == 0 ? Input.mouseScrollDelta : Vector2.Zero;
            data.pointerCurrentRaycast = hit;
            if (b == 0) HandleEnterExit(data, hit.sceneObject);
            ProcessButton(data, Input.GetMouseButtonDown(b), Input.GetMouseButtonUp(b));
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
