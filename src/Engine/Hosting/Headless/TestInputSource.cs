using System.Numerics;
using Engine.Services;

namespace Engine.Hosting;

/// <summary>
/// Synthetic input for tests and headless runs. Changes take effect at the next frame's sample; taps, typed
/// text, scrolling and touches last exactly one frame, held keys until released. Every call between two samples
/// reaches the frame as events in the order the calls were made, so a test can play a burst of typing and clicks
/// into one slow frame.
/// </summary>
public sealed class TestInputSource : IInputSource
{
    private readonly HashSet<KeyCode> _held = [];
    private readonly InputEventQueue _events = new("test input source");
    private readonly List<Touch> _touches = [];
    private Vector2 _mousePosition;
    private Vector2 _lastSampledPosition;
    private Vector2 _extraDelta;

    /// <summary>Pointer position in screen space (pixels, bottom-left origin); a change is a pointer move.</summary>
    public Vector2 mousePosition
    {
        get => _mousePosition;
        set
        {
            if (value == _mousePosition) return;
            _mousePosition = value;
            _events.Add(InputEvent.PointerMove(value));
        }
    }

    /// <summary>Holds the key down; as with a window's events, the modifiers it carries are those held before it.</summary>
    public void Press(KeyCode key)
    {
        InputFrame.Slot(key);
        if (_held.Contains(key)) return;
        Down(key);
        _held.Add(key);
    }

    public void Release(KeyCode key)
    {
        if (!_held.Contains(key)) return;
        Up(key);
        _held.Remove(key);
    }

    /// <summary>Presses and releases a key between two frames: the next frame sees it go down and up.</summary>
    public void Tap(KeyCode key)
    {
        InputFrame.Slot(key);
        Down(key);
        Up(key);
    }

    public void PressMouseButton(int button) => Press(KeyCode.Mouse0 + CheckButton(button));

    public void ReleaseMouseButton(int button) => Release(KeyCode.Mouse0 + CheckButton(button));

    /// <summary>Clicks a mouse button between two frames: the next frame sees it go down and up.</summary>
    public void TapMouseButton(int button) => Tap(KeyCode.Mouse0 + CheckButton(button));


    /// <summary>Pointer movement that does not change the position, as with a locked cursor.</summary>
    public void MoveMouseBy(Vector2 delta) => _extraDelta += delta;

    public void Scroll(Vector2 delta) => _events.Add(InputEvent.Wheel(delta, _mousePosition));

    /// <summary>Types the text a code point at a time; '\b' and '\n' stand for Backspace and Return.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            _events.Add(InputEvent.Typed(rune.Value));
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void ReleaseAll()
    {
        foreach (var key in _held)
            Up(key);
        _held.Clear();
    }

    void IInputSource.Sample(InputFrame frame)
    {
        foreach (var key in _held)
            frame.SetKey(key, true);
        foreach (var inputEvent in _events.Events)
            frame.Add(inputEvent);
        foreach (var touch in _touches)
            frame.AddTouch(touch);
        frame.mousePosition = _mousePosition;
        frame.mouseDelta = _mousePosition - _lastSampledPosition + _extraDelta;

        _lastSampledPosition = _mousePosition;
        _events.Clear();
        _touches.Clear();
        _extraDelta = default;
    }

    private void Down(KeyCode key) => _events.Add(IsButton(key)
        ? InputEvent.PointerDown(key - KeyCode.Mouse0, _mousePosition, Modifiers())
        : InputEvent.KeyDown(key, Modifiers()));

    private void Up(KeyCode key) => _events.Add(IsButton(key)
        ? InputEvent.PointerUp(key - KeyCode.Mouse0, _mousePosition, Modifiers())
        : InputEvent.KeyUp(key, Modifiers()));

    private static bool IsButton(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse6;

    /// <summary>The modifiers held as the call is made.</summary>
    private KeyModifiers Modifiers()
    {
        var modifiers = KeyModifiers.None;
        if (_held.Contains(KeyCode.LeftShift) || _held.Contains(KeyCode.RightShift)) modifiers |= KeyModifiers.Shift;
        if (_held.Contains(KeyCode.LeftControl) || _held.Contains(KeyCode.RightControl)) modifiers |= KeyModifiers.Control;
        if (_held.Contains(KeyCode.LeftAlt) || _held.Contains(KeyCode.RightAlt)) modifiers |= KeyModifiers.Alt;
        if (_held.Contains(KeyCode.LeftCommand) || _held.Contains(KeyCode.RightCommand)) modifiers |= KeyModifiers.Command;
        return modifiers;
    }

    private static int CheckButton(int button)
        => (uint)button <= 6 ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are numbered 0 to 6.");
}
