namespace vantor.sandbox.binding;

/// <summary>The phase of a touch as the engine counts it; a cancelled touch is sent as <see cref="Ended"/>.</summary>
public enum UiTouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
}

/// <summary>
/// One touch over a screen UI: screen position, movement since the last frame, raw position,
/// seconds since its last change, tap count, finger id and phase.
/// </summary>
public readonly record struct UiTouch(
    float X, float Y, float DeltaX, float DeltaY, float RawX, float RawY, float DeltaTime,
    int TapCount, int FingerId, UiTouchPhase Phase);
