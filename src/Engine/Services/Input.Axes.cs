namespace Engine.Services;

public static partial class Input
{
    /// <summary>Multiplier from pixels of pointer movement to the "Mouse X"/"Mouse Y" axis values.</summary>
    public const float MouseAxisSensitivity = 0.1f;

    /// <summary>
    /// A named input axis: "Mouse X"/"Mouse Y" (pointer movement × <see cref="MouseAxisSensitivity"/>),
    /// "Mouse ScrollWheel" (wheel), "Horizontal" (A/D, left/right arrows) and "Vertical" (S/W, down/up arrows)
    /// in [-1, 1]. Keyboard axes are not smoothed: they read -1, 0 or 1.
    /// </summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => s_frame.mouseDelta.X * MouseAxisSensitivity,
        "Mouse Y" => s_frame.mouseDelta.Y * MouseAxisSensitivity,
        "Mouse ScrollWheel" => s_frame.scrollDelta.Y,
        "Horizontal" => KeyAxis(KeyCode.A, KeyCode.LeftArrow, KeyCode.D, KeyCode.RightArrow),
        "Vertical" => KeyAxis(KeyCode.S, KeyCode.DownArrow, KeyCode.W, KeyCode.UpArrow),
        _ => throw new ArgumentException($"No input axis is named '{axisName}'.", nameof(axisName)),
    };

    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    private static float KeyAxis(KeyCode negative, KeyCode negativeAlternative, KeyCode positive, KeyCode positiveAlternative)
    {
        float value = 0f;
        if (GetKey(negative) || GetKey(negativeAlternative))
            value -= 1f;
        if (GetKey(positive) || GetKey(positiveAlternative))
            value += 1f;
        return value;
    }
}
