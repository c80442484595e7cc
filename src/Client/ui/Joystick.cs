using System.Numerics;
using vantor.sandbox.binding;
using Engine;
using Client.Core;

namespace Client.UI;

public enum AxisOptions { Both = 0, Horizontal = 1, Vertical = 2 }

public enum JoystickType { Fixed = 0, Floating = 1, Dynamic = 2 }

/// <summary>
/// An on-screen thumb stick: its first child is the background ring (holding the handle and the arrow), its
/// second the work area. Presses and drags become a stick vector that the engine's joystick component receives,
/// with the horizontal and vertical values and the drag angle scripts read.
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>How far the arrow sits from the ring's centre, in reference units.</summary>
    public const float ArrowDistance = 165f;

    /// <summary>π as the drag angle takes it.</summary>
    public const float AnglePi = 3.1415f;

    private float _handleRange = 1f;
    private float _deadZone;

    public bool press { get; protected set; }
    public cObject? m_obj { get; private set; }
    public bool normalized { get; set; }
    public float Threshold { get; set; }
    public AxisOptions axisOptions { get; set; } = AxisOptions.Both;
    public bool snapX { get; private set; }
    public bool snapY { get; private set; }
    public RectTransform? background { get; set; }
    public RectTransform? handle { get; set; }
    public RectTransform? arrow { get; private set; }
    public RectTransform? baseRect { get; private set; }
    public Canvas? canvas { get; private set; }
    public Vector2 input { get; protected set; }

    public float HandleRange { get => _handleRange; set => _handleRange = Math.Abs(value); }
    public float DeadZone { get => _deadZone; set => _deadZone = Math.Abs(value); }

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : 0f;
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : 0f;
    public Vector2 Direction => new(Horizontal, Vertical);

    public void setCobject(cObject? obj)
    {
        if (obj is not null)
            m_obj = obj;
    }

    protected override void Start()
    {
        HandleRange = _handleRange;
        DeadZone = _deadZone;
        baseRect = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
        if (canvas is null)
            Log.Error("The Joystick is not placed inside a canvas");
        background ??= transform.GetChild(0).GetComponent<RectTransform>();
        handle ??= background!.transform.GetChild(0).GetComponent<RectTransform>();
        arrow = background!.transform.GetChild(1).GetComponent<RectTransform>();
        arrow?.sceneObject.SetActive(false);
        var centre = new Vector2(0.5f, 0.5f);
        background.pivot = centre;
        handle!.anchorMin = handle.anchorMax = handle.pivot = centre;
        handle.anchoredPosition = Vector2.Zero;
        snapX = snapY = true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        OnDrag(eventData);
        press = true;
        Stick()?.notifyDragBegin();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!press || background is null || handle is null)
            return;
        var origin = RectTransformUtility.WorldToScreenPoint(null, background.transform.position);
        var radius = background.sizeDelta / 3;
        var scale = canvas?.scaleFactor ?? 1f;
        var raw = (eventData.position - origin) / (radius * scale);
        if (axisOptions == AxisOptions.Horizontal) raw.Y = 0;
        if (axisOptions == AxisOptions.Vertical) raw.X = 0;
        var length = raw.Length();
        input = raw;
        HandleInput(length, length > 0 ? raw / length : Vector2.Zero, normalized);
        if (Stick() is not { } stick)
            return;
        handle.anchoredPosition = input * radius * _handleRange;
        var direction = input.LengthSquared() > 0 ? Vector2.Normalize(input) : Vector2.Zero;
        if (arrow is not null)
        {
            arrow.anchoredPosition = direction * ArrowDistance;
            arrow.transform.localEulerAngles = new Vector3(0, 0, -ArrowAngle(direction));
            arrow.sceneObject.SetActive(true);
        }
        Report(stick);
        stick.notifyDragMove(input.X, input.Y);
    }

    /// <summary>Past the dead zone a long push, or any push when normalised, reads as a unit vector.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, bool isNormalized)
    {
        if (magnitude <= _deadZone)
            input = Vector2.Zero;
        else if (magnitude > 1 || isNormalized)
            input = normalised;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        Stick()?.notifyDragEnd(input.X, input.Y);
        press = false;
        input = Vector2.Zero;
        if (handle is not null)
            handle.anchoredPosition = Vector2.Zero;
        if (Stick() is not { } stick)
            return;
        arrow?.sceneObject.SetActive(false);
        Report(stick);
    }

    /// <summary>The drag angle in degrees from straight up, positive to the right, with π taken as 3.1415.</summary>
    public static float DragAngle(float horizontal, float vertical) => MathF.Atan2(horizontal, vertical) / AnglePi * 180f;

    /// <summary>The unsigned angle from straight up, negative on the left half.</summary>
    public static float ArrowAngle(Vector2 direction)
    {
        if (direction == Vector2.Zero)
            return 0f;
        var cos = Math.Clamp(Vector2.Dot(Vector2.UnitY, direction), -1f, 1f);
        var a = MathF.Acos(cos) * 180f / MathF.PI;
        return direction.X <= 0 ? -a : a;
    }

    public float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0)
            return 0f;
        if (axisOptions == AxisOptions.Both)
            return snapAxis == AxisOptions.Both || Math.Abs(value) > Threshold ? value : 0f;
        return value > 0 ? 1f : -1f;
    }

    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (baseRect is null || background is null
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(baseRect, screenPosition, null, out var local))
            return Vector2.Zero;
        var size = baseRect.sizeDelta;
        return local - background.anchorMax * size + baseRect.pivot * size;
    }

    protected sUiJoystickComponent? Stick() => m_obj?._sUiJoystickComponent;

    private void Report(sUiJoystickComponent stick)
    {
        float h = Horizontal, v = Vertical;
        stick.api_setHorizontal(h);
        stick.api_setVertical(v);
        stick.api_setDragAngle(DragAngle(h, v));
    }
}

/// <summary>
/// The joystick the template carries: fixed, floating or dynamic. Only a press on the work area starts it, only
/// while the world runs, and only the finger that started it moves and releases it.
/// </summary>
public sealed class VariableJoystick : Joystick
{
    /// <summary>The template's own children (background and work area) stay before any child widget.</summary>
    public const int OwnChildren = 2;

    public const int NoPointer = -10;

    private float _moveThreshold = 1f;

    public float MoveThreshold { get => _moveThreshold; set => _moveThreshold = Math.Abs(value); }
    public JoystickType joystickType { get; private set; } = JoystickType.Fixed;
    public Vector2 realfixedPosition { get; set; }
    public bool autoHide { get; set; }
    public int pointerId { get; private set; } = NoPointer;

    public void SetMode(JoystickType type)
    {
        joystickType = type;
        if (background is null)
            return;
        background.anchoredPosition = Vector2.Zero;
        background.sceneObject.SetActive(!autoHide);
    }

    /// <summary>While pressed, the stick vector goes to the engine once per tick.</summary>
    public void UIUpdate()
    {
        if (press)
            Stick()?.notifyDragStay(input.X, input.Y);
    }

    protected override void Start()
    {
        base.Start();
        SetMode(joystickType);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!RuntimeValue.isRunning || pointerId > NoPointer)
            return;
        if (!IsWorkArea(eventData.pointerEnter))
        {
            press = false;
            return;
        }
        pointerId = eventData.pointerId;
        if (background is not null)
        {
            if (joystickType != JoystickType.Fixed)
                background.anchoredPosition = ScreenPointToAnchoredPosition(eventData.position);
            background.sceneObject.SetActive(true);
        }
        base.OnPointerDown(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!RuntimeValue.isRunning || eventData.pointerId != pointerId)
            return;
        background?.sceneObject.SetActive(true);
        base.OnDrag(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!RuntimeValue.isRunning || eventData.pointerId != pointerId)
            return;
        pointerId = NoPointer;
        if (!press)
            return;
        if (background is not null)
        {
            background.anchoredPosition = Vector2.Zero;
            if (autoHide)
                background.sceneObject.SetActive(false);
        }
        if (GetComponent<RectTransform>() is { } own)
            own.anchoredPosition = realfixedPosition;
        base.OnPointerUp(eventData);
    }

    /// <summary>The work area or anything drawn inside it.</summary>
    private bool IsWorkArea(SceneObject? entered)
    {
        if (entered is null || transform.childCount < 2)
            return false;
        var area = transform.GetChild(1);
        for (var t = entered.transform; t is not null; t = t.parent)
        {
            if (t == area)
                return true;
        }
        return false;
    }
}

/// <summary>A joystick whose ring appears where a press on the left half of the screen lands.</summary>
public sealed class FloatingJoystick : Joystick
{
    protected override void Start()
    {
        base.Start();
        background?.sceneObject.SetActive(false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (background is not null)
        {
            background.anchoredPosition = ScreenPointToAnchoredPosition(eventData.position);
            background.sceneObject.SetActive(eventData.position.X <= Screen.width / 2);
        }
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        background?.sceneObject.SetActive(false);
        base.OnPointerUp(eventData);
    }
}

/// <summary>A joystick whose ring stays where it was placed.</summary>
public sealed class FixedJoystick : Joystick;
