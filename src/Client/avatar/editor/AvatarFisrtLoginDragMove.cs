using System.Numerics;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// The swipe carousel of first-login creation: moves the stage camera from one of five places to the next, two
/// units apart along x, the strip's ends joined into a ring ten units long, and reports the place in focus.
/// </summary>
public sealed class AvatarFisrtLoginDragMove : Behaviour
{
    public delegate void FocusChangeCallback(int num);

    /// <summary>A swipe longer than this many pixels moves one place.</summary>
    public const float SwipePixels = 100f;

    private const float RingLength = 10f;
    private const float PlaceSpacing = 2f;
    private const float NearestStart = 9999f;
    private const float ArrivedDistance = 0.01f;
    private const float ShareOfRestPerSecond = 10f;
    private const float EndJumpMargin = 0.1f;
    private const int PlacesOffRing = 4;

    public SceneObject? m_ObjToMove;
    private FocusChangeCallback? m_FocusChangeCallback;
    private bool m_IsMoving;
    public int m_AvatarsCount = 5;
    public float m_MaxX = 9f;
    public float m_MinX = -1f;
    public float m_MoveDistInterval = 2f;
    private bool m_IsDragging;
    private Vector3 m_DragStartPos;
    private Vector3 m_MoveDestPosition;
    private readonly Vector3 m_MoveDirection = new(1, 0, 0);
    private int m_CurIdx;

    public bool isMoving => m_IsMoving;

    public void SetFocusChangeCallback(FocusChangeCallback callback) => m_FocusChangeCallback = callback;

    /// <summary>The drag area's events (its trigger, when the template gave one) reach the three drag steps.</summary>
    protected override void Awake()
    {
        if (GetComponent<EventTrigger>() is not { } trigger)
            return;
        trigger.AddListener(EventTriggerType.BeginDrag, _ => OnDragBegin());
        trigger.AddListener(EventTriggerType.Drag, _ => OnDragging());
        trigger.AddListener(EventTriggerType.EndDrag, _ => OnDragEnd());
    }

    public void OnDragBegin() => NoteDrag();

    public void OnDragging() => NoteDrag();

    public void OnDragEnd()
    {
        if (!m_IsDragging)
            return;
        m_IsDragging = false;
        var dx = m_DragStartPos.X - Input.mousePosition.X;
        if (MathF.Abs(dx) > SwipePixels)
            MoveByDir(dx / MathF.Abs(dx));
    }

    /// <summary>Starts a move of one place: dir +1 to the next place (right), -1 to the previous one.</summary>
    public void MoveByDir(float dir)
    {
        if (m_ObjToMove is null)
            return;
        var destination = m_ObjToMove.transform.localPosition + m_MoveDirection * dir * m_MoveDistInterval;
        if (destination.X > m_MinX && destination.X < m_MaxX)
        {
            destination = CalLimitDest(destination);
            m_CurIdx += (int)dir;
        }
        m_MoveDestPosition = destination;
        m_IsMoving = true;
        ReportFocus();
    }

    /// <summary>The place nearest to <paramref name="inDest"/> once it is brought back inside the strip; y and z kept.</summary>
    public Vector3 CalLimitDest(Vector3 inDest)
    {
        var x = inDest.X;
        while (x > m_MaxX)
            x -= RingLength;
        while (x < m_MinX)
            x += RingLength;
        var nearest = 0;
        var best = NearestStart;
        for (var place = 0; place < m_AvatarsCount; place++)
        {
            var distance = MathF.Abs(x - PlaceSpacing * place);
            if (distance < best)
            {
                best = distance;
                nearest = place;
            }
        }
        return new Vector3(PlaceSpacing * nearest, inDest.Y, inDest.Z);
    }

    protected override void Update()
    {
        if (m_ObjToMove is null)
            return;
        var transform = m_ObjToMove.transform;
        var position = transform.localPosition;
        if (position.X >= m_MaxX)
        {
            position.X = m_MinX + EndJumpMargin;
            transform.localPosition = position;
            if (m_IsMoving)
                AcrossTheEnd(-PlacesOffRing);
        }
        if (position.X <= m_MinX)
        {
            position.X = m_MaxX - EndJumpMargin;
            transform.localPosition = position;
            if (!m_IsMoving)
                return;
            AcrossTheEnd(PlacesOffRing);
        }
        if (!m_IsMoving)
            return;
        if (MathF.Abs(position.X - m_MoveDestPosition.X) > ArrivedDistance)
        {
            transform.localPosition = position + (m_MoveDestPosition - position) * (Time.deltaTime * ShareOfRestPerSecond);
            return;
        }
        m_IsMoving = false;
        transform.localPosition = m_MoveDestPosition;
        ReportFocus();
    }

    private void AcrossTheEnd(int indexChange)
    {
        m_MoveDestPosition = CalLimitDest(m_MoveDestPosition);
        m_CurIdx += indexChange;
    }

    private void NoteDrag()
    {
        if (m_IsDragging)
            return;
        var pointer = Input.mousePosition;
        m_DragStartPos = new Vector3(pointer.X, pointer.Y, 0);
        m_IsDragging = true;
    }

    private void ReportFocus() => m_FocusChangeCallback?.Invoke(m_CurIdx < 0 ? m_AvatarsCount - 1 : m_CurIdx >= m_AvatarsCount ? 0 : m_CurIdx);
}
