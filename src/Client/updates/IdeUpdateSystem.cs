using System.Diagnostics;

namespace Client.Updates;

/// <summary>The current user's settings store, read only: a missing key or value reads as none and nothing is created.</summary>
public interface IUserRegistry
{
    /// <param name="keyPath">Key names joined with "\".</param>
    string? ReadString(string keyPath, string valueName);
}

/// <summary>The running program's main module file.</summary>
public interface IProgramFile
{
    string MainModulePath { get; }
}

/// <summary>Folders for downloads: each new one is the user's alone and unlike any other.</summary>
public interface ITempFolders
{
    string CreatePrivateFolder();
}

/// <summary>Starts another program; false when it could not be started.</summary>
public interface IProcessStarter
{
    bool Start(string path, string argument);
}

/// <summary>
/// What the editor's update check runs on: the settings store, the program's folder, the temporary folders, process
/// start, the two release-directory servers (the host-name one first) and the way the application ends.
/// </summary>
public sealed record IdeUpdateSystem(
    IUserRegistry Registry,
    IProgramFile Program,
    ITempFolders Temp,
    IProcessStarter Processes,
    string ServerAddressOfDomain,
    string ServerAddressOfIp,
    Action Quit)
{
    /// <summary>This machine's own forms and the deployment's servers.</summary>
    public static IdeUpdateSystem Linux() => new(
        new UserRegistryFolders(), new RunningProgramFile(), new PrivateTempFolders(), new ProcessStarter(),
        IdeUpdateChecker.Constant.ServerAddressOfDomain, IdeUpdateChecker.Constant.ServerAddressOfIp, static () => Environment.Exit(0));
}

/// <summary>
/// The settings store on Linux: a key is a folder under the user's configuration folder (<c>$XDG_CONFIG_HOME</c>,
/// else <c>~/.config</c>), a string value the text of a file named after it. Only ever read.
/// </summary>
public sealed class UserRegistryFolders(string? root = null) : IUserRegistry
{
    private readonly string _root = root ?? ConfigurationFolder();

    public string? ReadString(string keyPath, string valueName)
    {
        var path = Path.Combine([_root, .. keyPath.Split('\\', StringSplitOptions.RemoveEmptyEntries), valueName]);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private static string ConfigurationFolder() =>
        Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } configured
            ? configured
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
}

public sealed class RunningProgramFile : IProgramFile
{
    public string MainModulePath =>
        Environment.ProcessPath ?? throw new InvalidOperationException("The running program's file is not known.");
}

/// <summary>A new folder under the system's temporary folder, readable and writable by the user alone.</summary>
public sealed class PrivateTempFolders : ITempFolders
{
    public string CreatePrivateFolder() => Directory.CreateTempSubdirectory("editor-launcher-").FullName;
}

/// <summary>Makes the file runnable by its owner alone, then starts it with the one argument, without a shell.</summary>
public sealed class ProcessStarter : IProcessStarter
{
    public bool Start(string path, string argument)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var start = new ProcessStartInfo(path) { UseShellExecute = false };
        start.ArgumentList.Add(argument);
        using var started = Process.Start(start);
        return started is not null;
    }
}
