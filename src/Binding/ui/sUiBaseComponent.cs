namespace vantor.sandbox.binding;

public unsafe partial class sUiBaseComponent
{
    /// <summary>The engine reads ten entries of every touch array, however few are filled.</summary>
    public const int MaxTouches = 10;

    /// <summary>
    /// Sends this frame's touches over the UI: the first <c>touches.Length</c> entries of the ten-entry
    /// arrays are filled in order, the rest stay zero.
    /// </summary>
    /// <exception cref="ArgumentException">More than <see cref="MaxTouches"/> touches.</exception>
    public void sendTouches(ReadOnlySpan<UiTouch> touches)
    {
        if (touches.Length > MaxTouches)
            throw new ArgumentException($"{touches.Length} touches; the engine takes at most {MaxTouches} a frame.", nameof(touches));
        var floats = stackalloc float[7 * MaxTouches];
        var ints = stackalloc int[3 * MaxTouches];
        new Span<float>(floats, 7 * MaxTouches).Clear();
        new Span<int>(ints, 3 * MaxTouches).Clear();
        for (var i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            floats[i] = touch.X;
            floats[MaxTouches + i] = touch.Y;
            floats[2 * MaxTouches + i] = touch.DeltaX;
            floats[3 * MaxTouches + i] = touch.DeltaY;
            floats[4 * MaxTouches + i] = touch.RawX;
            floats[5 * MaxTouches + i] = touch.RawY;
            floats[6 * MaxTouches + i] = touch.DeltaTime;
            ints[i] = touch.TapCount;
            ints[MaxTouches + i] = touch.FingerId;
            ints[2 * MaxTouches + i] = (int)touch.Phase;
        }
        receiveTouchInfo(floats, floats + MaxTouches, floats + 2 * MaxTouches, floats + 3 * MaxTouches,
            floats + 4 * MaxTouches, floats + 5 * MaxTouches, floats + 6 * MaxTouches,
            ints, ints + MaxTouches, ints + 2 * MaxTouches, touches.Length);
    }
}
