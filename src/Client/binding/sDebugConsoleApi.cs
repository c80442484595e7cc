using Client.Host.Console;

namespace vantor.sandbox.binding;

/// <summary>
/// The engine's debug console, shown by the client. One proxy per engine console object is found by
/// every callback, so the console's window and queue persist from call to call.
/// </summary>
public unsafe partial class sDebugConsoleApi
{
    private DebugConsole? _console;

    /// <summary>The console's window, tabs and channel queue.</summary>
    public DebugConsole console => _console ??= new DebugConsole(switchMap, testCrash, MapFolderOpener.Open);

    public void switchConsole() => console.Switch();
    public void initConsole() => console.Init();
    public void debugLog(string? type, string? text) => console.DebugLog(type, text);
    public void channelLog(string? text, float x, float y) => console.ChannelLog(text, x, y);
    public void clientUpdateConsole() => console.Update();
    public void stopConsole() => console.Stop();
}
