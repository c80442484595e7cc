using System.Numerics;
using System.Text;
using Engine.Services;

namespace Engine.Hosting;

/// <summary>
/// Synthetic input for tests and headless runs. Changes take effect at the next frame's sample; taps, typed
/// text, scrolling and touches last exactly one frame, held keys until released.
/// </summary>
public sealed class TestInputSource : IInputSource
{
    private readonly HashSet<KeyCode> _held = [];
    private readonly List<KeyCode> _pressed = [];
    private readonly List<KeyCode> _released = [];
    private readonly List<Touch> _touches = [];
    private readonly StringBuilder _text = new();
    private Vector2 _lastSampledPosition;
    private Vector2 _extraDelta;
    private Vector2 _scroll;

    /// <summary>Pointer position in screen space (pixels, bottom-left origin).</summary>
    public Vector2 mousePosition { get; set; }

    public void Press(KeyCode key)
    {
        InputFrame.Slot(key);
        if (_held.Add(key))
            _pressed.Add(key);
    }

    public void Release(KeyCode key)
    {
        if (_held.Remove(key))
            _released.Add(key);
    }

    /// <summary>Presses and releases a key between two frames: the next frame sees it go down and up.</summary>
    public void Tap(KeyCode key)
    {
        InputFrame.Slot(key);
        _pressed.Add(key);
        _released.Add(key);
    }

    public void PressMouseButton(int button) => Press(KeyCode.Mouse0 + CheckButton(button));

    public void ReleaseMouseButton(int button) => Release(KeyCode.Mouse0 + CheckButton(button));

    /// <summary>Clicks a mouse button between two frames: the next frame sees it go down and up.</summary>
    public void TapMouseButton(int button) => Tap(KeyCode.Mouse0 + CheckButton(button));

    /// <summary>Pointer movement that does not change the position, as with a locked cursor.</summary>
    public void MoveMouseBy(Vector2 delta) => _extraDelta += delta;

    public void Scroll(Vector2 delta) => _scroll += delta;

    public void Type(string text) => _text.Append(text);

    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void ReleaseAll()
    {
        foreach (var key in _held)
            _released.Add(key);
        _held.Clear();
    }

    void IInputSource.Sample(InputFrame frame)
    {
        foreach (var key in _held)
            frame.SetKey(key, true);
        foreach (var key in _pressed)
            frame.MarkPressed(key);
        foreach (var key in _released)
            frame.MarkReleased(key);
        foreach (var touch in _touches)
            frame.AddTouch(touch);
        frame.AddText(_text.ToString());
        frame.mousePosition = mousePosition;
        frame.mouseDelta = mousePosition - _lastSampledPosition + _extraDelta;
        frame.scrollDelta = _scroll;

        _lastSampledPosition = mousePosition;
        _pressed.Clear();
        _released.Clear();
        _touches.Clear();
        _text.Clear();
        _extraDelta = default;
        _scroll = default;
    }

    private static int CheckButton(int button)
        => (uint)button <= 6 ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are numbered 0 to 6.");
}
