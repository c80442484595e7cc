using System.Diagnostics;
using System.Text;

namespace Client.Host.Console;

/// <summary>
/// Starts desktop programs as child processes of the App. Their error stream is read into the report of how they
/// ended rather than left on the App's own, where a complaint would be noise nobody connects to the click.
/// </summary>
public sealed class DesktopProgramLauncher : IProgramLauncher
{
    /// <summary>Characters of the error stream's last line kept: enough for the program's reason, bounded against a chatty one.</summary>
    public const int KeptErrorLength = 512;

    public static readonly DesktopProgramLauncher Instance = new();

    private DesktopProgramLauncher() { }

    /// <summary>Redirects the error stream of <paramref name="start"/> and starts it.</summary>
    public Task<ProgramExit> Start(ProcessStartInfo start)
    {
        start.RedirectStandardError = true;
        var process = new Process { StartInfo = start };
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, line) => Keep(errors, line.Data);
        try
        {
            process.Start();
            process.BeginErrorReadLine();
        }
        catch
        {
            process.Dispose();
            throw;
        }
        return Ended(process, errors);
    }

    // Lines arrive on a pool thread while the report may already be read. The last line is kept: the programs
    // that open folders try their ways one by one and name the reason they gave up at the end.
    private static void Keep(StringBuilder errors, string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return;
        lock (errors)
            errors.Clear().Append(line.AsSpan(0, Math.Min(line.Length, KeptErrorLength)));
    }

    private static async Task<ProgramExit> Ended(Process process, StringBuilder errors)
    {
        using (process)
        {
            // Also waits for the end of the error stream, so the program's last line is the one reported.
            await process.WaitForExitAsync().ConfigureAwait(false);
            lock (errors)
                return new ProgramExit(process.ExitCode, errors.ToString());
        }
    }
}
