using vantor.sandbox.binding;

namespace Client.UI.Editor;

/// <summary>The editor's keys as the engine reports them (states 1 and 2 are held), not the platform's keyboard.</summary>
public static class EditorKeys
{
    public const int RightControl = 305;
    public const int LeftControl = 306;

    /// <summary>Ctrl is held: the left key is asked first, then the right one.</summary>
    public static bool isCtrlPressed() => IsHeld(LeftControl) || IsHeld(RightControl);

    private static bool IsHeld(int key) => ssClientApi._instance?.getSandboxKeyState(key) is 1 or 2;
}
