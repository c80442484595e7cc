using Engine;
using Client.Core;
using Client.Render;

namespace Client.UI;

/// <summary>A touch whose ray hits this object or one below it is not sent to the engine.</summary>
public sealed class ProtectUIPenetrate : Component;

/// <summary>
/// Sends the frame's touches that land on screen widgets to the engine, one call per widget with up to
/// <see cref="MaxTouchesPerWidget"/> touches. A new touch goes to the front-most screen widget only; moving,
/// resting and ending touches reach every screen widget under them.
/// </summary>
public sealed class UiTouchManager : Behaviour
{
    /// <summary>The engine's touch arrays hold ten entries; further touches on one widget in one frame are dropped.</summary>
    public const int MaxTouchesPerWidget = 10;

    /// <summary>The engine knows no cancelled phase: a cancelled touch ends.</summary>
    public const int EndedPhase = 3;

    private readonly List<RaycastResult> _hits = [];
    private readonly List<SceneObject> _met = [];
    private readonly List<(SceneObject Widget, List<Touch> Touches)> _byWidget = [];

    protected override void OnEnable() => SandboxBehaviourManager.Instance.RegisterUpdate(DoUpdate);

    protected override void OnDisable() => SandboxBehaviourManager.Instance.UnregisterUpdate(DoUpdate);

    public void DoUpdate()
    {
        var count = Input.touchCount;
        if (count == 0)
            return;
        _byWidget.Clear();
        for (var t = 0; t < count; t++)
            Route(Input.GetTouch(t));
        foreach (var (widget, touches) in _byWidget)
            Send(widget, touches);
    }

    /// <summary>
    /// Collects the touch for the screen widgets under it. A touch that meets a protected object is dropped, but
    /// only that touch; one that ends or is cancelled still reaches the widgets it met before the protected
    /// object, so the engine never keeps a finger down.
    /// </summary>
    private void Route(Touch touch)
    {
        EventSystem.RaycastAll(touch.position, _hits);
        _met.Clear();
        foreach (var hit in _hits)
        {
            var obj = hit.sceneObject;
            if (IsProtected(obj))
            {
                if (touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                    return;
                break;
            }
            if (obj.GetComponent<SandboxObjectManager>() is null || obj.GetComponentInParent<Canvas>() is not { renderMode: RenderMode.ScreenSpaceOverlay })
                continue;
            _met.Add(obj);
            if (touch.phase == TouchPhase.Began)
                break;
        }
        foreach (var widget in _met)
            TouchesOf(widget).Add(touch);
    }

    private List<Touch> TouchesOf(SceneObject widget)
    {
        foreach (var (known, touches) in _byWidget)
        {
            if (known == widget)
                return touches;
        }
        var list = new List<Touch>();
        _byWidget.Add((widget, list));
        return list;
    }

    private static bool IsProtected(SceneObject obj) => obj.GetComponentInParent<ProtectUIPenetrate>(includeInactive: true) is not null;

    internal static unsafe void Send(SceneObject widget, List<Touch> touches)
    {
        if (widget.GetComponent<SandboxObjectManager>()?.getBindingObject()?._sUiBaseComponent is not { } target)
            return;
        var n = Math.Min(touches.Count, MaxTouchesPerWidget);
        float* x = stackalloc float[MaxTouchesPerWidget], y = stackalloc float[MaxTouchesPerWidget];
        float* dx = stackalloc float[MaxTouchesPerWidget], dy = stackalloc float[MaxTouchesPerWidget];
        float* rawX = stackalloc float[MaxTouchesPerWidget], rawY = stackalloc float[MaxTouchesPerWidget];
        float* dt = stackalloc float[MaxTouchesPerWidget];
        int* taps = stackalloc int[MaxTouchesPerWidget], fingers = stackalloc int[MaxTouchesPerWidget], phases = stackalloc int[MaxTouchesPerWidget];
        for (var i = 0; i < MaxTouchesPerWidget; i++)
        {
            x[i] = y[i] = dx[i] = dy[i] = rawX[i] = rawY[i] = dt[i] = 0;
            taps[i] = fingers[i] = phases[i] = 0;
        }
        for (var i = 0; i < n; i++)
        {
            var touch = touches[i];
            (x[i], y[i]) = (touch.position.X, touch.position.Y);
            (dx[i], dy[i]) = (touch.deltaPosition.X, touch.deltaPosition.Y);
            (rawX[i], rawY[i]) = (touch.position.X, touch.position.Y);
            dt[i] = Time.deltaTime;
            taps[i] = touch.tapCount;
            fingers[i] = touch.fingerId;
            phases[i] = PhaseCode(touch.phase);
        }
        target.receiveTouchInfo(x, y, dx, dy, rawX, rawY, dt, taps, fingers, phases, n);
    }

    public static int PhaseCode(TouchPhase phase) => phase == TouchPhase.Canceled ? EndedPhase : (int)phase;
}

/// <summary>Ticks the on-screen joystick on its object, and tints the edit-state image while the world does not run.</summary>
public sealed class UiRuntimeUpdate : SandboxBehaviour
{
    private static readonly Color s_editing = new(1, 1, 1, 50 / 255f);
    private static readonly Color s_running = new(1, 1, 1, 0);

    /// <summary>The image whose tint shows the edit state.</summary>
    public SceneObject? obj { get; set; }

    protected override void SandboxOnEnable() => SandboxBehaviourManager.Instance.RegisterUpdate(DoUpdate);

    protected override void SandboxOnDisable() => SandboxBehaviourManager.Instance.UnregisterUpdate(DoUpdate);

    public void DoUpdate()
    {
        if (GetComponent<VariableJoystick>() is not { } stick)
            return;
        stick.UIUpdate();
        if (obj?.GetComponent<Image>() is { } image)
            image.color = !RuntimeValue.isRunning || RuntimeValue.isSeparating ? s_editing : s_running;
    }
}
