using vantor.sandbox.binding;

namespace Client.Host.Commands;

/// <summary>
/// Questions to the engine about held keys, in the platform's key numbering. Each key is asked
/// once per accepted state (1, then 2), and the questions stop at the first match.
/// </summary>
public static class SandboxKeys
{
    public const int Space = 32;
    public const int RightShift = 303;
    public const int LeftShift = 304;
    public const int RightControl = 305;
    public const int LeftControl = 306;

    public static bool IsCtrlHeld(ssClientApi api) => IsEitherHeld(api, LeftControl, RightControl);

    public static bool IsShiftHeld(ssClientApi api) => IsEitherHeld(api, LeftShift, RightShift);

    public static bool IsSpaceHeld(ssClientApi api) => IsHeld(api, Space);

    private static bool IsEitherHeld(ssClientApi api, int first, int second) => IsHeld(api, first) || IsHeld(api, second);

    private static bool IsHeld(ssClientApi api, int keyCode) =>
        api.getSandboxKeyState(keyCode) == (int)KeyState.WentDown || api.getSandboxKeyState(keyCode) == (int)KeyState.Held;
}
