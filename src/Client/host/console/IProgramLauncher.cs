using System.Diagnostics;

namespace Client.Host.Console;

/// <summary>How a started program ended: its exit code and the last line it wrote to its error stream.</summary>
public readonly record struct ProgramExit(int Code, string Errors);

/// <summary>Starts a desktop program, such as the file browser, and tells how it ended.</summary>
public interface IProgramLauncher
{
    /// <summary>
    /// Starts the program without waiting for it; throws <see cref="System.ComponentModel.Win32Exception"/> when
    /// the program cannot be started. The task ends when the program does.
    /// </summary>
    Task<ProgramExit> Start(ProcessStartInfo start);
}
