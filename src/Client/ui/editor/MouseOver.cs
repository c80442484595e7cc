using Client.Core;
using Engine;
using Engine.Rendering;

namespace Client.UI.Editor;

/// <summary>
/// The hover of one resize handle: while the pointer is over it, the drag operation resizes by this handle's
/// direction, or rotates while Ctrl is held, with the matching pointer image. It checks on every scheduler tick,
/// so pressing or releasing Ctrl over a handle switches at once.
/// </summary>
public sealed class MouseOver : SandboxBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    public bool _mouseInObject { get; set; }
    public int _resizeDirection { get; private set; }

    public void setResizeDirection(ResizeDirection direction) => _resizeDirection = (int)direction;

    public void OnPointerEnter(PointerEventData eventData)
    {
        _mouseInObject = true;
        checkState();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _mouseInObject = false;
        if (Drag is { IsDraging: false } drag)
        {
            drag._moveMode = MouseDragMode.DragNone;
            Cursor.SetCursor(null, System.Numerics.Vector2.Zero);
        }
    }

    /// <summary>Taken so the press does not reach what lies beneath; the drag begins from the drag operation's frame step.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    protected override void SandboxLateUpdate()
    {
        if (_mouseInObject)
            checkState();
    }

    public void checkState()
    {
        if (Drag is not { IsDraging: false } drag)
            return;
        if (UiDragOperation.handleClickCtrl())
        {
            if (drag.canRotate && drag._moveMode != MouseDragMode.DragRotate)
            {
                drag._moveMode = MouseDragMode.DragRotate;
                drag._resizeDirection = ResizeDirection.Resize_None;
                Cursor.SetCursor(drag.cursor_Rotate, System.Numerics.Vector2.Zero);
            }
            return;
        }
        if (!drag.canResize || drag._moveMode == MouseDragMode.DragResize)
            return;
        drag._moveMode = MouseDragMode.DragResize;
        drag._resizeDirection = (ResizeDirection)_resizeDirection;
        if (drag.cursorFor(drag._resizeDirection) is { } picture)
            Cursor.SetCursor(picture, System.Numerics.Vector2.Zero);
    }

    private UiDragOperation? Drag => transform.parent?.GetComponent<UiDragOperation>();
}
