namespace Client.Shell.Web.Desktop;

/// <summary>
/// Finds the browser engine the web views run on: the program a setting names, else one on the path; where
/// neither is there, the setup script brings it from the system's packages. Never downloads a browser itself.
/// </summary>
public static class BrowserLocator
{
    /// <summary>The environment setting that names the browser program, for a desktop where it is not on the path.</summary>
    public const string ProgramVariable = "CLIENT_BROWSER";

    private static readonly string[] s_programNames = ["chromium", "chromium-browser"];

    /// <summary>
    /// How the web views start the browser program: headless, silent, with its profile in that folder, and driven
    /// over a pipe on its descriptors 3 and 4 rather than a debugging port any local process could reach.
    /// </summary>
    public static PuppeteerSharp.LaunchOptions LaunchOptions(string program, string profileFolder) => new()
    {
        ExecutablePath = program,
        Headless = true,
        Pipe = true,
        UserDataDir = profileFolder,
        // The browser's sandbox needs an unprivileged user; a root session (a container) runs without it.
        Args = Environment.UserName == "root" ? ["--no-sandbox", "--mute-audio"] : ["--mute-audio"],
    };

    /// <summary>The browser program's full path, or null with <paramref name="problem"/> saying why. May install: call it off the main thread.</summary>
    public static string? Find(out string problem)
    {
        var named = Environment.GetEnvironmentVariable(ProgramVariable);
        if (!string.IsNullOrEmpty(named))
        {
            problem = File.Exists(named) ? "" : $"{ProgramVariable} names {named}, which does not exist.";
            return problem.Length == 0 ? named : null;
        }
        if (OnPath() is { } found)
        {
            problem = "";
            return found;
        }
        if (!SystemSetup.Bring("browser", out problem))
            return null;
        found = OnPath();
        problem = found is null ? "The browser engine was installed but is not on the path." : "";
        return found;
    }

    private static string? OnPath()
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in s_programNames)
        {
            foreach (var folder in folders)
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }
}
