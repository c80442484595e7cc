using System.Diagnostics;

namespace App.Tests;

public class SignalShutdownTests
{
    [DrawnFact]
    public void A_termination_signal_shuts_the_client_down_as_a_window_close_does_and_takes_the_browser_and_its_profile_with_it()
    {
        var folder = Directory.CreateTempSubdirectory("client-app-signal-").FullName;
        var browser = new List<(int Pid, string? Profile)>();
        try
        {
            // Once the login page is up the browser runs; the signal comes then, and only once.
            var (exitCode, output) = ClientProcess.Run(
                (client, line) =>
                {
                    if (!line.Contains("WebPane: FinishedLoading", StringComparison.Ordinal) || browser.Count > 0)
                        return;
                    browser.AddRange(Descendants(client.Id).Where(pid => !OfDisplay(pid)).Select(pid => (pid, ProfileOf(pid))));
                    ClientProcess.Terminate(client);
                },
                ("XDG_DATA_HOME", folder));

            ClientProcess.ShowingOutput(output, () =>
            {
                Assert.Equal(0, exitCode);
                Assert.Contains("The sandbox engine is shut down.", output);
                var profiles = browser.Select(process => process.Profile).OfType<string>().Distinct().ToList();
                Assert.NotEmpty(profiles);
                Assert.All(browser, process => Assert.False(IsRunning(process.Pid), $"browser process {process.Pid} outlived the client"));
                Assert.All(profiles, profile => Assert.False(Directory.Exists(profile), $"the profile {profile} outlived the client"));
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Every process below the one given, found through each process's parent in /proc.
    private static List<int> Descendants(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (var entry in Directory.EnumerateDirectories("/proc"))
        {
            // Only numeric names in /proc are processes; entries such as "self" are skipped.
            if (!int.TryParse(Path.GetFileName(entry), out var pid))
                continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(entry, "stat"));
                // The process name in parentheses may itself hold spaces or brackets, so the split
                // starts after the last one. From "42 (a) b) S 7 1" it takes "S 7 1", where field
                // 0 is the state and field 1 the parent, 7.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                parents[pid] = int.Parse(fields[1]);
            }
            catch (IOException)
            {
                // The process ended while it was read.
            }
        }
        var found = new List<int>();
        // Walks the recorded parents level by level: with 20 under 10 and 30 under 20, root 10
        // yields 20, then 30. The root itself is not included.
        var frontier = new Queue<int>([root]);
        while (frontier.TryDequeue(out var parent))
        {
            foreach (var (pid, of) in parents)
            {
                if (of == parent)
                {
                    found.Add(pid);
                    frontier.Enqueue(pid);
                }
            }
        }
        return found;
    }

    /// <summary>
    /// True for the client's virtual display server and the watch that stops it: they end on their own within a
    /// second of the client, and are not the browser.
    /// </summary>
    private static bool OfDisplay(int pid)
    {
        try
        {
            var parts = File.ReadAllText($"/proc/{pid}/cmdline").Split('\0');
            return parts[0] == "Xvfb" || parts.Contains("virtual-display");
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string? ProfileOf(int pid)
    {
        try
        {
            const string option = "--user-data-dir=";
            // The arguments in cmdline are separated by NUL characters. For
            // "--user-data-dir=/tmp/run/profile" the method returns "/tmp/run".
            var argument = File.ReadAllText($"/proc/{pid}/cmdline").Split('\0').FirstOrDefault(part => part.StartsWith(option, StringComparison.Ordinal));
            // The profile lies in the run's own folder, which is what the client removes.
            return argument is null ? null : Path.GetDirectoryName(argument[option.Length..]);
        }
        catch (IOException)
        {
            return null;
        }
    }

    // A process that ended but was not yet reaped by its parent counts as ended.
    private static bool IsRunning(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The state letter follows the last bracket and a space; Z marks a zombie.
            return stat[(stat.LastIndexOf(')') + 2)] != 'Z';
        }
        catch (IOException)
        {
            // With no readable entry left in /proc, the process is taken as ended.
            return false;
        }
    }
}
