namespace Client.Core;

/// <summary>
/// The engine editor's UI editing and observing modes. The two flags are independent: no mode request
/// touches the other one. The UI shows or hides its editor tools for each request.
/// </summary>
public static class UiEditorModes
{
    /// <summary>The engine's editor has put the client into one of its UI editing modes.</summary>
    public static bool IsUiEditorMode { get; set; }

    /// <summary>The engine's editor shows the screen UI for observation.</summary>
    public static bool IsScreenUiObserveMode { get; set; }

    /// <summary>The start values, for a fresh run in the same process: neither editing nor observing.</summary>
    internal static void RestoreStartValues()
    {
        IsUiEditorMode = false;
        IsScreenUiObserveMode = false;
    }
}
