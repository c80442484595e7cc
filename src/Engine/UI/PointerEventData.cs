using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>What an event carries; a handler that consumes the event marks it used.</summary>
public class BaseEventData
{
    public bool used { get; private set; }

    /// <summary>The event system's selected object when the event was sent.</summary>
    public SceneObject? selectedObject => EventSystem.currentSelectedGameObject;

    public void Use() => used = true;

    internal void Reset() => used = false;
}

/// <summary>One hit of a UI raycast.</summary>
public readonly record struct RaycastResult(SceneObject sceneObject, Graphic graphic, Canvas canvas, Vector2 screenPosition, Vector3 worldPosition, float distance)
{
    public bool isValid => sceneObject is not null;
}

/// <summary>
/// One pointer's state, kept from frame to frame: the mouse (pointer 0, one record per button) or a finger
/// (its finger id). Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    internal readonly List<SceneObject> hoveredList = [];

    /// <summary>The handler of the last press, to count multi-clicks.</summary>
    internal SceneObject? lastPress;

    /// <summary>The frame a finger was last reported in.</summary>
    internal int lastSeenFrame;

    public int pointerId { get; internal set; }

    public InputButton button { get; internal set; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 scrollDelta { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Presses in a row on the same object, each within <see cref="EventSystem.multiClickTime"/> of the last.</summary>
    public int clickCount { get; internal set; }

    public float clickTime { get; internal set; }

    /// <summary>The object the pointer is over (the front-most hit), to which enter was sent.</summary>
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>The handler that took the press (down, or click when nothing took down).</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object hit when the press went down, whether or not something handled it.</summary>
    public SceneObject? rawPointerPress { get; internal set; }

    /// <summary>The drag handler of the pressed object.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    public RaycastResult pointerCurrentRaycast { get; internal set; }

    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>The camera of the canvas the press went down on, to map this pointer into that canvas's rectangles.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.isValid ? pointerPressRaycast.canvas.eventCamera : null;

    /// <summary>The objects between <see cref="pointerEnter"/> and its root that have received enter.</summary>
    public IReadOnlyList<SceneObject> hovered => hoveredList;

    public bool dragging { get; internal set; }

    /// <summary>Cleared by a drag that started, so the release is no click.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Whether a drag waits for the pointer to move <see cref="EventSystem.pixelDragThreshold"/> pixels; a handler can clear it in potential drag.</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}
