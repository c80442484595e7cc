using vantor.sandbox.binding;

namespace Client.Host.Editor;

/// <summary>
/// The plain entries of the desktop editor library, resolved on first use. Strings go as NUL-terminated
/// UTF-8 copies freed when the call returns; a bool goes as a 32-bit 0 or 1. A missing library or entry
/// fails the call with an error naming the entry.
/// </summary>
public static unsafe class IdeEntries
{
    public const string ideDllName = ssClientApi.ideDllName;

    private static nint s_initializeApp;
    private static nint s_initializeGUI;
    private static nint s_initializeUIScreen;
    private static nint s_postInitializeApp;
    private static nint s_playLocalTest;
    private static nint s_loopUpate;
    private static nint s_terrainBusyEnd;
    private static nint s_quitGUI;
    private static nint s_quitApp;
    private static nint s_quitEditor;
    private static nint s_showMainWindow;

    public static bool ideInitializeApp(string? storagePath)
    {
        var entry = (delegate* unmanaged<nint, int>)Entry(ref s_initializeApp, nameof(ideInitializeApp));
        using var path = new Utf8Text(storagePath);
        return entry(path.Address) != 0;
    }

    public static bool ideInitializeGUI(string? installPath, bool insertIntoEditorWindow, bool startedFromEditor)
    {
        var entry = (delegate* unmanaged<nint, int, int, int>)Entry(ref s_initializeGUI, nameof(ideInitializeGUI));
        using var path = new Utf8Text(installPath);
        return entry(path.Address, insertIntoEditorWindow ? 1 : 0, startedFromEditor ? 1 : 0) != 0;
    }

    /// <param name="screenSize">Width and height in pixels, passed by the address of the first.</param>
    public static bool ideInitializeUIScreen(string? mapName, bool startedFromEditor, int[] screenSize)
    {
        if (screenSize.Length < 2)
            throw new ArgumentException($"ideInitializeUIScreen needs the screen width and height, got {screenSize.Length} value(s).", nameof(screenSize));
        var entry = (delegate* unmanaged<nint, int, int*, int>)Entry(ref s_initializeUIScreen, nameof(ideInitializeUIScreen));
        using var name = new Utf8Text(mapName);
        fixed (int* size = screenSize)
            return entry(name.Address, startedFromEditor ? 1 : 0, size) != 0;
    }

    public static void idePostInitializeApp() => ((delegate* unmanaged<void>)Entry(ref s_postInitializeApp, nameof(idePostInitializeApp)))();

    public static void idePlayLocalTest(string? serverAddress)
    {
        var entry = (delegate* unmanaged<nint, void>)Entry(ref s_playLocalTest, nameof(idePlayLocalTest));
        using var address = new Utf8Text(serverAddress);
        entry(address.Address);
    }

    public static int ideLoopUpate(float seconds) => ((delegate* unmanaged<float, int>)Entry(ref s_loopUpate, nameof(ideLoopUpate)))(seconds);

    public static void ideTerrainBusyEnd() => ((delegate* unmanaged<void>)Entry(ref s_terrainBusyEnd, nameof(ideTerrainBusyEnd)))();

    public static void ideQuitGUI() => ((delegate* unmanaged<void>)Entry(ref s_quitGUI, nameof(ideQuitGUI)))();

    public static void ideQuitApp() => ((delegate* unmanaged<void>)Entry(ref s_quitApp, nameof(ideQuitApp)))();

    public static void ideQuitEditor() => ((delegate* unmanaged<void>)Entry(ref s_quitEditor, nameof(ideQuitEditor)))();

    public static void ideShowMainWindow(bool show) =>
        ((delegate* unmanaged<int, void>)Entry(ref s_showMainWindow, nameof(ideShowMainWindow)))(show ? 1 : 0);

    private static nint Entry(ref nint slot, string name) => NativeEntry.Get(ref slot, ideDllName, name, name);

    private readonly ref struct Utf8Text(string? text)
    {
        public nint Address { get; } = UTF8Marshaler.StringToNative(text);

        public void Dispose() => UTF8Marshaler.Free(Address);
    }
}
