using Engine.Services;

namespace Engine.UI;

/// <summary>
/// The selected object's update: the run of keys and typed characters that reached it, between the frame's pointer
/// presses and releases, so what was typed before a click is handled before the click and what came after, after it.
/// </summary>
public sealed class KeyboardEventData : BaseEventData
{
    private int _first;
    private int _count;

    /// <summary>The run's events, in the order they happened.</summary>
    public ReadOnlySpan<InputEvent> events => Input.events.Slice(_first, _count);

    /// <summary>The keyboard events an update carries: a run of the frame's, or all of them when sent without one.</summary>
    public static ReadOnlySpan<InputEvent> Of(BaseEventData eventData) => eventData is KeyboardEventData run ? run.events : Input.events;

    internal KeyboardEventData For(int first, int count)
    {
        Reset();
        _first = first;
        _count = count;
        return this;
    }
}
