using System.ComponentModel;
using System.Diagnostics;
using Engine;
using Engine.Core;
using Client.Core;

namespace Client.Host.Console;

/// <summary>
/// Opens the desktop file browser at the engine's default map file. Its folder is made first: a fresh storage
/// folder has none, and the browsers refuse a folder that is not there. The program is started directly (no
/// shell), with the path as one argument, so no part of the path is ever read as a command. A folder that cannot
/// be made, a program that cannot be started and a program that reports a failure each end in one logged error
/// naming the folder.
/// </summary>
public sealed class MapFolderOpener(IProgramLauncher launcher)
{
    public const string DefaultMapFile = "/resources/game/internal/default.smap";

    /// <summary>The folder of the default map file under <paramref name="storagePath"/>.</summary>
    public static string MapFolder(string storagePath) => Path.GetDirectoryName(storagePath + DefaultMapFile)!;

    /// <summary>The program and its arguments for the platform: the Windows browser selects the file, others open its folder.</summary>
    public static ProcessStartInfo Command(AppPlatform platform, string storagePath)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (platform == AppPlatform.Windows)
        {
            start.FileName = "explorer.exe";
            start.ArgumentList.Add("/select," + (storagePath + DefaultMapFile).Replace('/', '\\'));
        }
        else
        {
            start.FileName = platform == AppPlatform.MacOS ? "open" : "xdg-open";
            start.ArgumentList.Add(MapFolder(storagePath));
        }
        return start;
    }

    /// <summary>The console button's click: this run's storage folder, through the desktop's own program.</summary>
    public static void Open()
    {
        try
        {
            new MapFolderOpener(DesktopProgramLauncher.Instance).Open(Application.platform, RuntimeValue.StoragePath);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Makes the map folder under <paramref name="storagePath"/> and hands it to the platform's file browser.</summary>
    public void Open(AppPlatform platform, string storagePath)
    {
        var folder = MapFolder(storagePath);
        if (!Made(folder))
            return;
        var command = Command(platform, storagePath);
        Task<ProgramExit> run;
        try
        {
            run = launcher.Start(command);
        }
        catch (Win32Exception exception)
        {
            Log.Error($"The map folder {folder} was not opened: {command.FileName} cannot be started here ({exception.Message}).");
            return;
        }
        // The Windows browser answers 1 even when its window opened, so only the others' exit codes tell a failure.
        _ = Report(run, command.FileName, folder, exitCodeTells: platform != AppPlatform.Windows);
    }

    private static bool Made(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The map folder {folder} cannot be made: {exception.Message}");
            return false;
        }
    }

    /// <summary>Waits off the main thread for the program's end and hands a failure back to the main thread's log.</summary>
    private static async Task Report(Task<ProgramExit> run, string program, string folder, bool exitCodeTells)
    {
        try
        {
            var exit = await run.ConfigureAwait(false);
            if (exitCodeTells && exit.Code != 0)
                MainThread.Post(() => Log.Error(Failed(program, folder, exit)));
        }
        catch (Exception exception)
        {
            var failure = new InvalidOperationException($"Waiting for {program} to open the map folder {folder} failed.", exception);
            MainThread.Post(() => Log.Exception(failure));
        }
    }

    private static string Failed(string program, string folder, ProgramExit exit)
    {
        var line = $"The map folder {folder} was not opened: {program} ended with exit code {exit.Code}";
        return exit.Errors.Length == 0 ? line + "." : $"{line}: {exit.Errors}";
    }
}
