using vantor.sandbox.binding;
using Client.Host.Commands;
using Client.Core;

namespace Client.Host;

public sealed unsafe partial class SandboxManager
{
    /// <summary>How far ahead of the camera the pointer is placed, as the engine expects it.</summary>
    public const float PointerDepth = 100f;

    private readonly ScreenSizeCommand _screenSize = new();
    private readonly ConsoleGesture _consoleGesture = new();
    private readonly List<TouchSample> _touches = [];

    /// <summary>Actions posted for the next engine update.</summary>
    public ActionChain sandboxAction { get; } = new();

    /// <summary>While set, per-frame input collection is skipped (the chat console sets it while it has the keyboard).</summary>
    public bool m_bPreventGuiPenetrate;

    /// <summary>Whether a text input field has the keyboard focus; the key array is then not sent. The UI toolkit answers it.</summary>
    public Func<bool> isTextInputFocused { get; set; } = static () => false;

    /// <summary>The pointer in screen pixels (origin bottom-left) at <see cref="PointerDepth"/>; (0, 0, 0) before the first collection.</summary>
    public sVector3 mouseVec { get; private set; }

    /// <summary>The pointer's hit in the world; the engine finds it itself, so it stays (0, 0, 0).</summary>
    public sVector3 collisionVec { get; private set; }

    public int wheelCount { get; private set; }

    public float m_mouseX { get; private set; }

    public float m_mouseY { get; private set; }

    public bool m_mouseInScreen { get; private set; }

    public bool targetCameraRotationSet { get; private set; }

    public sQuaternion targetCameraRotation { get; private set; }

    /// <summary>Stores a main-camera rotation; it is sent once, at the next engine update.</summary>
    public void SetTargetCameraRotation(float x, float y, float z, float w)
    {
        targetCameraRotation = new sQuaternion { x = x, y = y, z = z, w = w };
        targetCameraRotationSet = true;
    }

    /// <summary>Appends an action that runs at the start of the next engine update.</summary>
    public void AddAction(Action action) => sandboxAction.Add(action);

    /// <summary>Called by the running world's first per-frame callback, from within the engine's update.</summary>
    public void sandboxUpdate(sSandbox? sandbox)
    {
        sandboxAction.Run();
        if (m_postCheckServer)
        {
            PlainEntries.checkServerConfig();
            m_postCheckServer = false;
        }
        if (ssClientApi._instance is { } api)
            SendFrameCommands(api);
        RunOneDeferredStep();
    }

    /// <summary>Called by the running world's late per-frame callback, from within the engine's update.</summary>
    public void sandboxLateUpdate(sSandbox? sandbox)
    {
        m_ideManager?.update(Time.deltaTime);
        var api = ssClientApi._instance;
        var inScreen = RuntimeValue.isMouseInGameWindow;
        if (inScreen != m_mouseInScreen)
            api?.sendCommandIsMouseInClient(inScreen);
        m_mouseInScreen = inScreen;
        SandboxBehaviourManager.Instance.Update();
        FPS.Instance.Tick(Time.realtimeSinceStartup);
        if (!Setting.EmbeddedWindow)
            api?.sendCommandIsFocusInClient(m_clientHasFocus);
    }

    /// <summary>
    /// The frame's key states and pointer, from the platform's input. Skipped while the chat console
    /// holds the input or the scene has no main camera: the last values then stay.
    /// </summary>
    private void CollectInput()
    {
        if (m_bPreventGuiPenetrate || Camera.main is null)
            return;
        keyStateArray.Fill(KeyStateOf);
        var pointer = Input.mousePosition;
        mouseVec = new sVector3 { x = pointer.X, y = pointer.Y, z = PointerDepth };
        collisionVec = default;
    }

    private static KeyState KeyStateOf(int keyCode)
    {
        var key = (KeyCode)keyCode;
        if (Input.GetKeyDown(key))
            return KeyState.WentDown;
        if (Input.GetKeyUp(key))
            return KeyState.WentUp;
        return Input.GetKey(key) ? KeyState.Held : KeyState.Up;
    }

    private void SendFrameCommands(ssClientApi api)
    {
        _screenSize.SendIfChanged(api, Screen.width, Screen.height);
        api.sendCommandMousePos(mouseVec, collisionVec);
        if (!isTextInputFocused())
        {
            var keys = keyStateArray.Values;
            fixed (int* states = keys)
                api.sendCommandKeycodeArray(states, keys.Length);
        }
        api.sendCommandMouseWheel(wheelCount);
        api.sendCommandMouseAxis(m_mouseX, m_mouseY);
        SwitchConsoleOnGesture();
        if (targetCameraRotationSet)
        {
            api.sendCommandMainCameraRotation(targetCameraRotation);
            targetCameraRotationSet = false;
        }
    }

    private void SwitchConsoleOnGesture()
    {
        _touches.Clear();
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            _touches.Add(new TouchSample(touch.fingerId, touch.tapCount, touch.position));
        }
        var switches = _consoleGesture.Switches(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touches), Screen.width, Screen.height);
        for (var i = 0; i < switches; i++)
            SwitchConsole();
    }

    /// <summary>Switches the engine's debug console when the console service exists.</summary>
    public void SwitchConsole()
    {
        if (sDebugConsoleApi.instance is { } console)
            sDebugConsoleApi.handler?.switchConsole(console);
    }
}
