/*
 * Turns pointer movement into edits of the selected widgets. doDragOperation measures the movement
 * since the last step and hands it to the move, resize or rotate path that the drag mode and its
 * permission bits allow. Those paths change the widgets' transforms, redraw their outlines and
 * send each result to the engine through setBindObject, after which the selection rectangle is
 * laid over the new bounds. A widget already handled, or carried by a selected parent, is passed
 * over through Skipped. Alignment guides can feed a snap back in through doResizeObject, and the
 * button's release sends the final state through WriteBackSelection.
 */
using System.Numerics;
using Client.Render;
using Engine;
using Engine.Rendering;
using vantor.sandbox.binding;

namespace Client.UI.Editor;

/// <summary>One drag step each frame while the button is held: a move, a resize by the dragged handle or a turn, and the write-back of every changed widget.</summary>
public sealed partial class UiDragOperation
{
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    private void doDragOperation()
    {
        var pointer = Pointer;
        var d = pointer - _leftButtonLastRefreshPos;
        // Stored before the early return and before any mode check, so movement that an idle or
        // forbidden mode ignores does not pile up into a jump later.
        _leftButtonLastRefreshPos = pointer;
        var selection = UiSelectManager.Instance;
        selection?.refreshObject();
        var factory = UiFactory.Instance;
        if (factory is not null)
        {
            // An axis without movement keeps its last direction instead of being reported as
            // negative.
            if (d.X != 0)
                factory.DeltaXDirection = d.X > 0;
            if (d.Y != 0)
                factory.DeltaYDirection = d.Y > 0;
        }
        if (d == Vector3.Zero)
            return;
        // Moves and resizes take the scaled delta, whereas a turn takes the raw one, because it is
        // subtracted from the unscaled pointer position.
        var scale = factory?.CurEditUiScale ?? 1f;
        switch (_moveMode)
        {
            case MouseDragMode.DragRotate when canRotate:
                doRotateOperation(d);
                break;
            case MouseDragMode.DragResize when canResize:
                if (selection is not null)
                    selection.showBoxSelectLines = false;
                if (!AlignLineManager.Instance.isAlignLinesResizing)
                    doResizeOperation(d * scale, updateGuides: true);
                break;
            case MouseDragMode.DragMove when canMove:
                MoveLocked(d * scale, selection);
                break;
        }
        // Refits the rectangle even when the permission bits blocked the step, and is the only
        // refit after a single widget's turn, which returns early.
        if (_moveMode != MouseDragMode.DragNone && selection is not null)
        {
            selection.updateMultiSelectBounds();
            updateSelectRect(selection);
        }
    }

    /// <summary>With Shift held the first step's larger axis is kept (a tie keeps the vertical one) until Shift is let go.</summary>
    private void MoveLocked(Vector3 d, UiSelectManager? selection)
    {
        if (handleClicikShift())
        {
            // A first step of (3, -5) locks the vertical axis, so a later step of (10, 1) moves
            // the widgets by (0, 1).
            if (_firstShiftClickDir == -1)
                _firstShiftClickDir = MathF.Abs(d.X) > MathF.Abs(d.Y) ? 0 : 1;
            if (_firstShiftClickDir == 0)
                d.Y = 0;
            else
                d.X = 0;
        }
        // The lock can cancel the whole step, for example when Shift is still held from an earlier
        // vertical drag and the pointer goes sideways. Until the first real move, such a step
        // leaves the outlines and the cursor alone.
        if (_firstClick && d == Vector3.Zero)
            return;
        if (selection is not null)
            selection.showBoxSelectLines = false;
        doMoveOperation(d);
    }

    private void doMoveOperation(Vector3 d)
    {
        _firstClick = false;
        Cursor.SetCursor(cursor_Move, Vector2.Zero);
        if (UiSelectManager.Instance is not { } selection)
            return;
        var pixel = UiFactory.Instance?.getCurEditUiStandardPixel() ?? 1f;
        foreach (var widget in selection.selectSceneObjects)
        {
            if (Skipped(widget, selection) || widget.GetComponent<RectTransform>() is not { } rect)
                continue;
            // The delta is divided by the size of a standard pixel because localPosition is in the
            // parent's units: 10 with a pixel of 2 moves the widget by 5.
            widget.transform.localPosition += d / pixel;
            widget.GetComponent<UiSelectLines>()?.DrawLines();
            setBindObject(rect, end: false);
        }
        // The bounds are renewed before the guides run, and initializeMultiSelect lays the
        // rectangle out after them, so it also covers whatever the guides changed.
        selection.updateMultiSelectBounds();
        UpdateGuides(selection);
        initializeMultiSelect();
    }

    /// <summary>One resize step by a snap of the alignment guides, which starts no new pass.</summary>
    public void doResizeObject(Vector3 delta)
    {
        // The delta is used as given, without the editor's UI scale, and acts on the handle
        // direction currently set; the CanResize test still applies.
        if (delta != Vector3.Zero)
            doResizeOperation(delta, updateGuides: false);
    }

    /// <summary>
    /// Resizes the rectangle by the dragged handle, never below zero, the opposite edges kept, and every selected
    /// widget in proportion: its size and its place relative to the rectangle's corner scale alike.
    /// </summary>
    private void doResizeOperation(Vector3 d, bool updateGuides)
    {
        var factory = UiFactory.Instance;
        // DoUpdate keeps CanResize false for ResizePauseAfterSnap seconds after the guides' last
        // update, so the pointer does not at once pull a snapped edge away.
        if (factory is not { CanResize: true } || UiSelectManager.Instance is not { } selection)
            return;
        var r = Rect;
        var camera = UiFactory.getParentCanvas(r)?.worldCamera;
        // The transform's position is the pivot, which updateSelectRect puts at the bottom-left.
        // s0 and s1 are therefore that corner on screen before and after the resize, the reference
        // points for placing the widgets.
        var s0 = RectTransformUtility.WorldToScreenPoint(camera, r.transform.position);
        var w0 = r.sizeDelta;
        var c = getDeltaSize(_resizeDirection, d);
        var size = r.rect.size;
        // Limits the shrink to the present size: a width of 100 with a change of -130 becomes
        // -100, which leaves 0 and not a negative width.
        if (size.X + c.X <= 0)
            c.X = -size.X;
        if (size.Y + c.Y <= 0)
            c.Y = -size.Y;
        if (handleClicikShift())
            c = KeepAspect(c, _aspectRatio);
        r.sizeDelta = new Vector2(MathF.Max(0, w0.X + c.X), MathF.Max(0, w0.Y + c.Y));
        var o = getDeltaOffset(_resizeDirection, c, r.pivot);
        // With the pivot at the left, growing by 10 from a left handle moves the position 10 to
        // the left, so the right edge stays where it was.
        r.anchoredPosition3D -= new Vector3(o, 0);
        var s1 = RectTransformUtility.WorldToScreenPoint(camera, r.transform.position);
        var w1 = r.sizeDelta;
        // A collapsed rectangle keeps the previous ratio, since a zero side would give a useless
        // one or a division by zero.
        if (w1.X > 0 && w1.Y > 0)
            _aspectRatio = w1.X / w1.Y;
        // The scale factor for each axis: 100 to 150 gives 1.5. An axis that had no size gets 1,
        // which avoids dividing by zero.
        var k = new Vector2(w0.X > 0 ? w1.X / w0.X : 1, w0.Y > 0 ? w1.Y / w0.Y : 1);
        foreach (var widget in selection.selectSceneObjects)
        {
            if (Skipped(widget, selection) || widget.GetComponent<RectTransform>() is not { } rect)
                continue;
            // initializeMultiSelect lays the rectangle out again inside this loop, so the widgets
            // work from k, w1, s0 and s1 taken beforehand; reading the rectangle here would give
            // later widgets a different scale.
            ResizeWidget(widget, rect, k, w1, s0, s1, factory);
            widget.GetComponent<UiSelectLines>()?.DrawLines();
            setBindObject(rect, end: false);
            selection.updateMultiSelectBounds();
            if (updateGuides)
                UpdateGuides(selection);
            initializeMultiSelect();
        }
    }

    private static void ResizeWidget(SceneObject widget, RectTransform rect, Vector2 k, Vector2 whole, Vector2 s0, Vector2 s1, UiFactory factory)
    {
        var own = rect.rect.size;
        // A product of zero falls back to the whole rectangle's side. At k = 1.5 a width of 40
        // becomes 60, while a flat widget in a rectangle 150 wide becomes 150, as no factor could
        // enlarge it.
        var w = MathF.Max(0, k.X * own.X is var x && x != 0 ? x : whole.X);
        var h = MathF.Max(0, k.Y * own.Y is var y && y != 0 ? y : whole.Y);
        var parent = widget.GetComponent<SandboxObjectManager>()?.getParentSceneObject()?.GetComponent<RectTransform>()?.rect.size ?? Vector2.Zero;
        // sizeDelta is the size beyond what the anchors span. A width of 60 under a parent 200
        // wide, with anchors from 0 to 0.25, needs 60 - 50 = 10; without a parent rectangle it is
        // the size itself.
        rect.sizeDelta = new Vector2(w - parent.X * (rect.anchorMax.X - rect.anchorMin.X), h - parent.Y * (rect.anchorMax.Y - rect.anchorMin.Y));
        var q = factory.getObjectScreenPos(rect);
        // Scales the distance from the corner: with the corner staying at 100 and k = 1.5, a
        // widget at 140 goes to 160.
        var target = s1 + k * (q - s0);
        if (factory.IsEditingScreenUi)
        {
            RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, target, UiFactory.getParentCanvas(rect)?.worldCamera, out var world);
            widget.transform.position = world;
        }
        else
            rect.anchoredPosition3D += new Vector3(target - q, 0);
    }

    /// <summary>The size change a handle gives the pointer's delta: the dragged edges follow the pointer.</summary>
    public static Vector2 getDeltaSize(ResizeDirection direction, Vector3 d) => direction switch
    {
        ResizeDirection.Resize_TopLeft => new(-d.X, d.Y),
        ResizeDirection.Resize_Left => new(-d.X, 0),
        ResizeDirection.Resize_BottomLeft => new(-d.X, -d.Y),
        ResizeDirection.Resize_Bottom => new(0, -d.Y),
        ResizeDirection.Resize_BottomRight => new(d.X, -d.Y),
        ResizeDirection.Resize_Right => new(d.X, 0),
        ResizeDirection.Resize_TopRight => new(d.X, d.Y),
        ResizeDirection.Resize_Top => new(0, d.Y),
        _ => Vector2.Zero,
    };

    /// <summary>How far the rectangle's anchored position goes back so the edges opposite the handle keep their place.</summary>
    public static Vector2 getDeltaOffset(ResizeDirection direction, Vector2 c, Vector2 p) => direction switch
    {
        ResizeDirection.Resize_TopLeft => new(c.X * (1 - p.X), -c.Y * p.Y),
        ResizeDirection.Resize_Left => new(c.X * (1 - p.X), 0),
        ResizeDirection.Resize_BottomLeft => new(c.X * (1 - p.X), c.Y * (1 - p.Y)),
        ResizeDirection.Resize_Bottom => new(0, c.Y * (1 - p.Y)),
        ResizeDirection.Resize_BottomRight => new(-c.X * p.X, c.Y * (1 - p.Y)),
        ResizeDirection.Resize_Right => new(-c.X * p.X, 0),
        ResizeDirection.Resize_TopRight => new(-c.X * p.X, -c.Y * p.Y),
        ResizeDirection.Resize_Top => new(0, -c.Y * p.Y),
        _ => Vector2.Zero,
    };

    /// <summary>The change bent to keep width / height at <paramref name="a"/>, led by the axis that changes more against it.</summary>
    private static Vector2 KeepAspect(Vector2 c, float a)
    {
        // An edge handle changes one axis only, so the other is filled in from the ratio: (10, 0)
        // at a ratio of 2 becomes (10, 5).
        var cx = c.X != 0 ? c.X : c.Y * a;
        var cy = c.Y != 0 ? c.Y : cx / a;
        // At a ratio of 2, (30, 10) compares 3 with 2 and takes its width from the height, giving
        // (20, 10); (10, 30) takes its height from the width, giving (10, 5).
        return cx / cy > a ? new Vector2(a * cy, cy) : new Vector2(cx, cx / a);
    }

    /// <summary>Turns one widget about its own pivot, or several about the rectangle's centre, by the angle the pointer swept round it.</summary>
    private void doRotateOperation(Vector3 d)
    {
        if (UiSelectManager.Instance is not { } selection)
            return;
        var factory = UiFactory.Instance;
        var single = selection.SelectedCount == 1 ? selection.selectSceneObjects[0] : null;
        var centre = selection.SelectedCount == 0 ? Vector2.Zero
            : single is not null ? factory?.getObjectScreenPos(single.GetComponent<RectTransform>()) ?? Vector2.Zero
            : Rect.anchoredPosition;
        var v = selection.SelectedCount == 0 ? Vector2.Zero : new Vector2(Pointer.X, Pointer.Y) - centre;
        // Taking this step's movement off the present arm gives the arm of the previous step, so
        // alpha is the turn of this step alone.
        var u = v - new Vector2(d.X, d.Y);
        var alpha = SweptDegrees(u, v);
        // Reached with an empty selection, where v is zero, or with the pointer exactly on the
        // reference point; no angle exists then.
        if (float.IsNaN(alpha))
            return;
        if (single is not null)
        {
            var z = single.transform.eulerAngles.Z;
            single.transform.eulerAngles = new Vector3(0, 0, z + alpha);
            single.GetComponent<UiSelectLines>()?.DrawLines();
            if (single.GetComponent<RectTransform>() is { } rect)
                setBindObject(rect, end: false);
            AlignLineManager.hideAllLine();
            return;
        }
        // Computed once before the loop so that all the widgets turn about the same point. At
        // least two are selected here, which RectangleCentre relies on when it reads the first.
        var pivot = RectangleCentre(selection);
        foreach (var widget in selection.selectSceneObjects)
        {
            if (Skipped(widget, selection) || widget.GetComponent<RectTransform>() is not { } rect)
                continue;
            RotateByDegree(rect, alpha, pivot);
            widget.GetComponent<UiSelectLines>()?.DrawLines();
            setBindObject(rect, end: false);
        }
        selection.updateMultiSelectBounds();
        AlignLineManager.hideAllLine();
        initializeMultiSelect();
    }

    /// <summary>The signed angle in degrees from <paramref name="u"/> to <paramref name="v"/>, counter-clockwise positive; NaN when either is of length 0.</summary>
    public static float SweptDegrees(Vector2 u, Vector2 v)
    {
        // The arc cosine gives only the size of the angle, from 0 to pi; a zero length makes it 0
        // / 0, hence NaN.
        var theta = MathF.Acos(Vector2.Dot(u, v) / MathF.Sqrt(u.LengthSquared() * v.LengthSquared()));
        // The difference of the two headings supplies the sign, wrapped to the shorter way round.
        // From 170 to -170 degrees it is -340, which becomes 20, so the result is +20.
        var delta = MathF.Atan2(v.Y, v.X) - MathF.Atan2(u.Y, u.X);
        if (delta > Pi)
            delta -= TwoPi;
        else if (delta < -Pi)
            delta += TwoPi;
        return (delta > 0 ? theta : -theta) * 180 / Pi;
    }

    private Vector3 RectangleCentre(UiSelectManager selection)
    {
        var r = Rect;
        // The rectangle is anchored at its parent's bottom-left, so this sum serves as a screen
        // point: position (100, 50) and size 40 by 20 give (120, 60).
        var q = r.anchoredPosition3D + new Vector3(r.rect.center, 0);
        var first = selection.selectSceneObjects[0].GetComponent<RectTransform>();
        if (UiFactory.getParentCanvas(first)?.worldCamera is { } camera)
            return camera.ScreenToWorldPoint(q);
        RectTransformUtility.ScreenPointToWorldPointInRectangle(r, new Vector2(q.X, q.Y), UiFactory.getParentCanvas(r)?.worldCamera, out var world);
        return world;
    }

    /// <summary>Turns the widget by <paramref name="degree"/> about the normal of its own plane through <paramref name="position"/>.</summary>
    public static void RotateByDegree(RectTransform? rect, float degree, Vector3 position)
    {
        if (rect is null || float.IsNaN(degree) || float.IsNaN(position.X) || float.IsNaN(position.Y) || float.IsNaN(position.Z))
            return;
        var local = rect.rect;
        var t = rect.transform;
        var a = t.TransformPoint(new Vector3(0, local.yMax, 0)) - t.TransformPoint(new Vector3(0, local.yMin, 0));
        var b = t.TransformPoint(new Vector3(local.xMax, 0, 0)) - t.TransformPoint(new Vector3(local.xMin, 0, 0));
        // For an upright widget, up crossed with right points along -Z; turning by -degree about
        // it equals +degree about +Z, which matches the sign of SweptDegrees.
        t.RotateAround(position, Vector3.Cross(a, b), -degree);
    }

    private void WriteBackSelection(bool end)
    {
        if (UiSelectManager.Instance is not { } selection)
            return;
        // Skipped is not consulted here, so children of selected parents and widgets already
        // marked as fresh are sent too.
        foreach (var widget in selection.selectSceneObjects)
        {
            if (Objects.IsAlive(widget) && widget.GetComponent<RectTransform>() is { } rect)
                setBindObject(rect, end);
        }
    }

    /// <summary>
    /// Sends the widget's place, size and turn to the engine through its drag entry; a width, height, x or y
    /// that is not a number goes as 0 and becomes 0 in the widget too.
    /// </summary>
    public static void setBindObject(RectTransform rect, bool end)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.GetComponent<SandboxObjectManager>()?.getBindingObject() is not { } engine)
            return;
        if (engine.type == eSandboxType.kType_cUiFigureObject && rect.GetComponent<UiFigureRect>()?.Figure?.GetComponent<RectTransform>() is { } figure)
        {
            // The figure is inset by the border on both sides: a border of 3 in a widget 100 wide
            // leaves 94.
            var border = engine._sUiFigureComponent?.api_getBorderSize ?? 0f;
            figure.sizeDelta = rect.rect.size - new Vector2(2 * border);
        }
        if (engine._sUiWidgetComponent is not { } widget)
            return;
        var size = rect.sizeDelta;
        if (float.IsNaN(rect.rect.width))
            size.X = 0;
        if (float.IsNaN(rect.rect.height))
            size.Y = 0;
        rect.sizeDelta = size;
        var at = rect.anchoredPosition3D;
        if (float.IsNaN(at.X) || float.IsNaN(at.Y))
        {
            at = new Vector3(float.IsNaN(at.X) ? 0 : at.X, float.IsNaN(at.Y) ? 0 : at.Y, at.Z);
            rect.anchoredPosition3D = at;
        }
        // Drag steps pass end as false; the release passes true through WriteBackSelection.
        widget.applyClientDrag(at.X, at.Y, size.X, size.Y, rect.transform.localEulerAngles.Z, end);
        if (rect.GetComponent<UiSelect>() is { } select)
            select.isFreshed = true;
        var shape = rect.rect.size;
        // A widget with a zero side keeps its former ratio, which updateSelectRect falls back on
        // when that widget alone is selected and its bounds are flat.
        if (shape.X != 0 && shape.Y != 0 && rect.GetComponent<SandboxRectTransform>() is { } mirror)
            mirror.aspectRatio = shape.X / shape.Y;
    }

    /// <summary>A widget moves with a selected object directly above it, and is handled once a step.</summary>
    private static bool Skipped(SceneObject widget, UiSelectManager selection) =>
        !Objects.IsAlive(widget)
        || (widget.transform.parent is { } parent && selection.isSelectedObject(parent.sceneObject))
        || widget.GetComponent<UiSelect>() is { isFreshed: true };

    private static void UpdateGuides(UiSelectManager selection)
    {
        // Without a line manager, or with its move updates off, a step leaves the guides
        // untouched.
        if (UiRenderLineManager.Instance is { enableMoveUpdate: true })
            AlignLineManager.Instance.updateAlignLines(selection.selectSceneObjects);
    }
}
