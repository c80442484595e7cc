using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// A private sound server for the tests of the real sound system, brought by the repository's scripts: the setup
/// script installs the OpenAL library and the server, tools/sound-server.sh starts it in a folder of its own with a
/// null speaker and a virtual microphone, and stops it at the end.
/// </summary>
public sealed partial class SoundServer : IDisposable
{
    private static readonly TimeSpan s_generous = TimeSpan.FromSeconds(60);

    private readonly string _script;
    private readonly string _folder = Directory.CreateTempSubdirectory("sound-server-").FullName;
    private readonly Dictionary<string, string> _names;

    public SoundServer()
    {
        foreach (var need in new[] { "audio", "soundserver" })
            Require(SystemSetup.Bring(need, out var problem), problem);
        _script = Path.Combine(RepositoryRoot(), "tools", "sound-server.sh");
        var output = RunScript("start");
        _names = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=', 2)).Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => pair[1].Trim());
        Require(_names.ContainsKey("PULSE_SERVER"), "tools/sound-server.sh start printed: " + output);
        // Both copies of the environment: the sound library reads the C library's, the tools run here the managed one.
        Environment.SetEnvironmentVariable("PULSE_SERVER", Server);
        Require(SetEnv("PULSE_SERVER", Server, 1) == 0, "setenv of PULSE_SERVER failed.");
    }

    public string Server => _names["PULSE_SERVER"];
    public string Speaker => _names["SPEAKER_DEVICE"];
    public string SpeakerMonitor => _names["SPEAKER_MONITOR"];
    public string Microphone => _names["MICROPHONE_DEVICE"];
    public string MicrophoneFeed => _names["MICROPHONE_FEED"];

    /// <summary>The server's own log, for failure messages.</summary>
    public string LogTail()
    {
        var log = Path.Combine(_folder, "server.log");
        return File.Exists(log) ? string.Join('\n', File.ReadLines(log).TakeLast(15)) : "(no server log)";
    }

    /// <summary>Starts one of the server's tools (pacat, parec) against this server, its standard streams redirected.</summary>
    public Process StartTool(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["PULSE_SERVER"] = Server;
        return Process.Start(start) ?? throw new InvalidOperationException($"{tool} could not be started.");
    }

    public void Dispose()
    {
        RunScript("stop");
        Directory.Delete(_folder, recursive: true);
    }

    private string RunScript(string command)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(_script);
        start.ArgumentList.Add(command);
        start.Environment["CLIENT_SOUND_SERVER_DIR"] = _folder;
        using var script = Process.Start(start) ?? throw new InvalidOperationException("bash could not be started.");
        var output = script.StandardOutput.ReadToEndAsync();
        var errors = script.StandardError.ReadToEndAsync();
        Require(script.WaitForExit(s_generous), $"tools/sound-server.sh {command} did not finish in {s_generous}.");
        var text = $"tools/sound-server.sh {command} (exit {script.ExitCode}): {output.Result}{errors.Result}";
        Require(script.ExitCode == 0, text + "\n" + LogTail());
        return output.Result;
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Client.sln"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException($"No Client.sln above {AppContext.BaseDirectory}");
    }

    // A fixture that cannot make its server fails every test that uses it, with what went wrong.
    private static void Require(bool condition, string problem)
    {
        if (!condition)
            throw new InvalidOperationException(problem);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
