namespace Client.Binding;

/// <summary>The engine's debug console, shown by the client.</summary>
/// <remarks>The handlers answer nothing yet: each does its work once its subsystem is built.</remarks>
public unsafe partial class sDebugConsoleApi
{
    public void switchConsole() { }
    public void initConsole() { }
    public void debugLog(string? type, string? text) { }
    public void channelLog(string? text, float x, float y) { }
    public void clientUpdateConsole() { }
    public void stopConsole() { }
}
