using System.Numerics;

namespace Engine.Services;

public enum InputEventKind : byte
{
    KeyDown,
    KeyUp,
    /// <summary>A typed character; Backspace and Return also arrive as '\b' and '\n', as text fields consume them.</summary>
    Character,
    PointerDown,
    PointerUp,
    PointerMove,
    Wheel,
}

/// <summary>The modifier keys held when a key or button went down; the bits are those the window library reports.</summary>
[Flags]
public enum KeyModifiers : byte
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Command = 8,
}

/// <summary>
/// One thing the player did, in the order it happened. Keys and pointer buttons carry their <see cref="KeyCode"/>
/// (Mouse0–Mouse6 for the buttons), typed text its code point, pointer events the pointer's position in screen
/// pixels (origin bottom-left, y up) and a wheel its turn (y the usual vertical wheel).
/// </summary>
public readonly record struct InputEvent(InputEventKind kind, KeyCode key, int codePoint, Vector2 position, Vector2 delta, KeyModifiers modifiers, bool repeat)
{
    public static InputEvent KeyDown(KeyCode key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false)
        => new(InputEventKind.KeyDown, key, 0, default, default, modifiers, repeat);

    public static InputEvent KeyUp(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
        => new(InputEventKind.KeyUp, key, 0, default, default, modifiers, false);

    public static InputEvent Typed(int codePoint) => new(InputEventKind.Character, KeyCode.None, codePoint, default, default, KeyModifiers.None, false);

    public static InputEvent PointerDown(int button, Vector2 position, KeyModifiers modifiers = KeyModifiers.None)
        => new(InputEventKind.PointerDown, MouseKey(button), 0, position, default, modifiers, false);

    public static InputEvent PointerUp(int button, Vector2 position, KeyModifiers modifiers = KeyModifiers.None)
        => new(InputEventKind.PointerUp, MouseKey(button), 0, position, default, modifiers, false);

    public static InputEvent PointerMove(Vector2 position) => new(InputEventKind.PointerMove, KeyCode.None, 0, position, default, KeyModifiers.None, false);

    public static InputEvent Wheel(Vector2 turn, Vector2 position) => new(InputEventKind.Wheel, KeyCode.None, 0, position, turn, KeyModifiers.None, false);

    /// <summary>The pointer button of a pointer press or release, 0 to 6; −1 for other events.</summary>
    public int button => isPointerButton ? key - KeyCode.Mouse0 : -1;

    public bool isPointerButton => kind is InputEventKind.PointerDown or InputEventKind.PointerUp;

    public bool isKeyboard => kind is InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.Character;

    private static KeyCode MouseKey(int button)
        => (uint)button <= 6 ? KeyCode.Mouse0 + button : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are numbered 0 to 6.");
}

/// <summary>
/// Input events in arrival order, in storage allocated once. What comes beyond <see cref="Capacity"/> before the
/// queue is emptied is dropped; the first drop of each overflowing run is logged with how many were kept.
/// </summary>
public sealed class InputEventQueue
{
    /// <summary>Events one frame keeps: far more than hands make at any frame rate, so only a flood fills it.</summary>
    public const int DefaultCapacity = 1024;

    private readonly InputEvent[] _events;
    private readonly string _name;
    private bool _overflowing;

    public InputEventQueue(string name, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _events = new InputEvent[capacity];
        _name = name;
    }

    public int Capacity => _events.Length;

    public int Count { get; private set; }

    public ReadOnlySpan<InputEvent> Events => _events.AsSpan(0, Count);

    /// <summary>Events dropped since the queue was made, because it was full.</summary>
    public long Dropped { get; private set; }

    /// <summary>Appends the event; false (and dropped) when the queue is full.</summary>
    public bool Add(in InputEvent inputEvent)
    {
        if (Count < _events.Length)
        {
            _events[Count++] = inputEvent;
            return true;
        }
        Dropped++;
        if (!_overflowing)
            Log.Warning($"The {_name} holds {_events.Length} input events; later ones are dropped until it is emptied.");
        _overflowing = true;
        return false;
    }

    /// <summary>Forgets the events; a later overflow is logged again.</summary>
    public void Clear()
    {
        Count = 0;
        _overflowing = false;
    }
}
