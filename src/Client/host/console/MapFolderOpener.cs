using System.Diagnostics;
using Engine;
using Client.Core;

namespace Client.Host.Console;

/// <summary>
/// Opens the desktop file browser at the engine's default map file. The program is started directly
/// (no shell), with the path as one argument, so no part of the path is ever read as a command.
/// </summary>
public static class MapFolderOpener
{
    public const string DefaultMapFile = "/resources/game/internal/default.smap";

    /// <summary>The program and its arguments for the platform: the Windows browser selects the file, others open its folder.</summary>
    public static ProcessStartInfo Command(AppPlatform platform, string storagePath)
    {
        var mapFile = storagePath + DefaultMapFile;
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (platform == AppPlatform.Windows)
        {
            start.FileName = "explorer.exe";
            start.ArgumentList.Add("/select," + mapFile.Replace('/', '\\'));
        }
        else
        {
            start.FileName = platform == AppPlatform.MacOS ? "open" : "xdg-open";
            start.ArgumentList.Add(Path.GetDirectoryName(mapFile)!);
        }
        return start;
    }

    /// <summary>Where no browser can be started the click ends in a logged error.</summary>
    public static void Open()
    {
        try
        {
            using var process = Process.Start(Command(Application.platform, RuntimeValue.StoragePath));
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
