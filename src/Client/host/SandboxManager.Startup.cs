using vantor.sandbox.binding;
using Client.Core;
using Client.Device;
using Client.Updates;

namespace Client.Host;

public sealed partial class SandboxManager
{
    /// <summary>The quality level the renderer starts with, before the device quality refines it.</summary>
    public const int StartQualityLevel = 3;

    private static bool s_globallyInitialized;

    /// <summary>The local test server of the desktop editor, from <c>-serverAddr</c>.</summary>
    public static string? localTestServerAddr => CommandLine.localTestServerAddr;

    /// <summary>The map the start step hands the engine, from <c>-map</c>.</summary>
    public static string? localTestMap => CommandLine.localTestMap;

    /// <summary>
    /// Once per process, before the first scene: quality, update check, command line, engine binding in the player
    /// mode, then every engine callback: the binding must be up before the first registration. Later calls do nothing.
    /// </summary>
    /// <param name="args">The program path first, then the arguments.</param>
    /// <param name="registerCallbacks">Registers every engine callback; the start-up wiring above the host owns them.</param>
    public static void GlobalInitialize(IReadOnlyList<string> args, Action registerCallbacks)
    {
        if (s_globallyInitialized)
            return;
        s_globallyInitialized = true;
        RenderQuality.qualityLevel = StartQualityLevel;
        IdeUpdateChecker.CheckForUpdate();
        CommandLine.Apply(args);
        PlainEntries.initializeSandboxBinding(Setting.OnlyPlayer ? eApplicationMode.kPlayer : eApplicationMode.kEditor);
        registerCallbacks();
    }

    /// <summary>The start values, for a fresh run in the same process.</summary>
    internal static void RestoreStartValues()
    {
        s_globallyInitialized = false;
        instance = null;
    }
}
