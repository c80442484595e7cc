namespace Client.Core;

/// <summary>
/// The engine editor's UI editing and observing modes. The two flags are independent: no mode request
/// touches the other one. The UI shows or hides its editor tools for each request; the flags belong to the run's session.
/// </summary>
public static class UiEditorModes
{
    private static UiEditorModeValues Values => EngineSession.Current.uiEditor;

    /// <summary>The engine's editor has put the client into one of its UI editing modes.</summary>
    public static bool IsUiEditorMode { get => Values.isUiEditorMode; set => Values.isUiEditorMode = value; }

    /// <summary>The engine's editor shows the screen UI for observation.</summary>
    public static bool IsScreenUiObserveMode { get => Values.isScreenUiObserveMode; set => Values.isScreenUiObserveMode = value; }
}
