using System.Diagnostics;

namespace App;

/// <summary>
/// A machine without a display (a server, a CI runner) still runs the client: the process starts
/// itself again under <c>xvfb-run -a</c>, which gives it a virtual display, and passes its exit code on.
/// </summary>
public static class VirtualDisplay
{
    private const string RelaunchedVariable = "CLIENT_UNDER_XVFB";

    public static bool ShouldRelaunch() =>
        OperatingSystem.IsLinux()
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(RelaunchedVariable))
        && XvfbRun() is not null;

    public static int Relaunch(string[] args)
    {
        var start = new ProcessStartInfo(XvfbRun()!) { UseShellExecute = false };
        start.ArgumentList.Add("-a");
        foreach (var part in SelfCommand())
            start.ArgumentList.Add(part);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Set for the child only, so a display that still fails to appear cannot make it relaunch again.
        start.Environment[RelaunchedVariable] = "1";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started.");
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>The program itself: the app host, or the runtime followed by the app's assembly.</summary>
    private static IEnumerable<string> SelfCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The running program's path is unknown.");
        yield return process;
        if (Path.GetFileNameWithoutExtension(process) == "dotnet")
            yield return typeof(VirtualDisplay).Assembly.Location;
    }

    private static string? XvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "xvfb-run"))
            .FirstOrDefault(File.Exists);
}
