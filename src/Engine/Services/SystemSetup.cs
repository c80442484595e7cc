using System.Diagnostics;

namespace Engine.Services;

/// <summary>
/// Runs the repository's setup script for something the machine lacks ("display", "browser", "pointer"): it installs
/// the system packages that bring it, saying what it installs, or names the one command to run instead.
/// </summary>
public static class SystemSetup
{
    private const string Script = "tools/setup-system.sh";

    /// <summary>True when the need is met afterwards; otherwise <paramref name="problem"/> says why and what to do.</summary>
    public static bool Bring(string need, out string problem)
    {
        var script = FindScript();
        if (script is null)
        {
            problem = $"{Script} was not found above {AppContext.BaseDirectory}.";
            return false;
        }
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(need);
        using var setup = Process.Start(start) ?? throw new InvalidOperationException("bash could not be started.");
        // The script's lines say what it installs; pass them on while it runs.
        string? line;
        var last = "";
        while ((line = setup.StandardError.ReadLine()) is not null)
        {
            Console.Error.WriteLine(line);
            last = line;
        }
        setup.WaitForExit();
        problem = setup.ExitCode == 0 ? "" : last.Length > 0 ? last : $"{script} {need} failed with exit code {setup.ExitCode}.";
        return setup.ExitCode == 0;
    }

    private static string? FindScript()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, Script);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
