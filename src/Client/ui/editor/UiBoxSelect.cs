/*
 * Runs the editor's rubber-band selection as a small state machine stepped by SandboxUpdate. A
 * press stores its point and refills the countdown, later frames with the button down decide
 * whether it has become a box, and a release ends it. While UserIsDragging is set, the box between
 * the press and the pointer goes to UiSelectManager, which holds the selection this class reads
 * back. Each step in UI editor mode ends by matching the selection outline and the shared
 * selection rectangle to the resulting count.
 */
using System.Numerics;
using Client.Core;
using Engine;

namespace Client.UI.Editor;

/// <summary>
/// The box drag of the UI editor: a left press that leaves nothing selected becomes a box once the button is
/// held for <see cref="TimeLimitBeforeDeclareDrag"/> seconds or the pointer leaves <see cref="clickDragZone"/>
/// pixels round the press; while the button stays down the box is drawn in blue and selects what it covers.
/// </summary>
public sealed class UiBoxSelect : SandboxBehaviour
{
    public static readonly Color BoxColor = new(0, 0, 1, 1);

    public Vector3 mouseDownPoint { get; private set; }
    public Vector3 currentMousePos { get; private set; }
    public bool UserIsDragging { get; private set; }
    public UILineRenderer[] MouseLineRenders { get; set; } = [];
    public SceneObject? MouseLinesRoot { get; set; }
    public Color MouseLineColor { get; set; } = BoxColor;
    public SceneObject? SelectLinesRoot { get; set; }
    public float TimeLimitBeforeDeclareDrag { get; set; } = 1f;
    public float TimeLeftBeforeDeclareDrag { get; private set; }
    public Vector2 MouseDragStart { get; private set; }
    public float clickDragZone { get; set; } = 1.3f;

    /// <summary>The pointer has left the zone round the press on either axis.</summary>
    public bool UserDraggingByPos(Vector2 start, Vector2 point) =>
        point.Y > start.Y + clickDragZone || point.X > start.X + clickDragZone || point.X < start.X - clickDragZone || point.Y < start.Y - clickDragZone;

    protected override void SandboxUpdate()
    {
        if (!UiEditorModes.IsUiEditorMode)
        {
            MouseLinesRoot?.SetActive(false);
            SelectLinesRoot?.SetActive(false);
            return;
        }
        var selection = UiSelectManager.Instance;
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0) && !UiSelectManager.isCtrlPressed())
        {
            mouseDownPoint = new Vector3(pointer, 0);
            MouseDragStart = pointer;
            TimeLeftBeforeDeclareDrag = TimeLimitBeforeDeclareDrag;
            // The hit test runs on the press itself, so the held branch of later frames sees
            // whether the press left anything selected.
            selection?.checkIsSelectAnyOne(pointer.X, pointer.Y);
        }
        else if (Input.GetMouseButton(0))
        {
            // The count is tested only until the drag is declared; after that the box may select
            // widgets without ending its own drag.
            if (!UserIsDragging && selection is { SelectedCount: 0 })
            {
                TimeLeftBeforeDeclareDrag -= Time.deltaTime;
                // With the default zone of 1.3, a press at x = 100 tolerates a pointer at 101 but
                // becomes a box at 102, whatever time is left.
                UserIsDragging = TimeLeftBeforeDeclareDrag <= 0 || UserDraggingByPos(MouseDragStart, pointer);
            }
        }
        else if (Input.GetMouseButtonUp(0))
            UserIsDragging = false;

        MouseLinesRoot?.SetActive(UserIsDragging);
        if (UserIsDragging && selection is not null)
        {
            currentMousePos = new Vector3(pointer, 0);
            var box = Box(mouseDownPoint, currentMousePos);
            // Drawing needs exactly four line renderers, one a side; with any other number the box
            // still selects but is not drawn.
            if (MouseLineRenders.Length == 4)
                UiRenderLineManager.Instance?.drawRect(MouseLineRenders, box, MouseLineColor);
            selection.updateBoxSelect(box);
        }
        FollowSelection(selection);
    }

    private void FollowSelection(UiSelectManager? selection)
    {
        var count = selection?.SelectedCount ?? 0;
        SelectLinesRoot?.SetActive(count > 1);
        if (UiFactory.Instance?.SelectRect is not { } rect)
            return;
        // A count of one takes neither branch, so the rectangle is left as it is.
        if (count > 1)
            UiSelectManager.Drag(rect)?.initializeMultiSelect();
        else if (count == 0)
            UiSelectManager.ParkSelectRect(zeroGuid: false);
    }

    private static Rect Box(Vector3 a, Vector3 b)
    {
        // Sorting the corners lets the drag go in any direction: from (50, 80) to (20, 100) the
        // result is x 20, y 80, width 30, height 20.
        var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
