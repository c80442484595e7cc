using System.Runtime.CompilerServices;
using vantor.sandbox.binding;
using Client.Host.Console;

namespace Client.Callbacks;

/// <summary>
/// The engine's debug console callbacks. Each engine console object keeps one <see cref="DebugConsole"/>,
/// found again by every callback on its proxy, so the console's window and queue persist from call to call.
/// </summary>
public sealed class ConsoleHandler : IConsoleHandler
{
    private readonly ConditionalWeakTable<sDebugConsoleApi, DebugConsole> _consoles = new();

    /// <summary>The console's window, tabs and channel queue of the engine console behind <paramref name="service"/>.</summary>
    public DebugConsole ConsoleOf(sDebugConsoleApi service) =>
        _consoles.GetValue(service, static api => new DebugConsole(api.switchMap, api.testCrash, MapFolderOpener.Open));

    public void switchConsole(sDebugConsoleApi service) => ConsoleOf(service).Switch();
    public void initConsole(sDebugConsoleApi service) => ConsoleOf(service).Init();
    public void debugLog(sDebugConsoleApi service, string? type, string? text) => ConsoleOf(service).DebugLog(type, text);
    public void channelLog(sDebugConsoleApi service, string? text, float x, float y) => ConsoleOf(service).ChannelLog(text, x, y);
    public void clientUpdateConsole(sDebugConsoleApi service) => ConsoleOf(service).Update();
    public void stopConsole(sDebugConsoleApi service) => ConsoleOf(service).Stop();
}
