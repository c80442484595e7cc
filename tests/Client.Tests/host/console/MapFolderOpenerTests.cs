/*
 * Checks how the map folder is made, handed to a desktop program, and how failures reach the log.
 * Most tests give MapFolderOpener a ScriptedLauncher, which records the request and answers as the
 * test decides, so no desktop program runs. The headless host supplies the storage folder and the
 * frames through which late reports return to the main thread, and LogRecorder collects the lines.
 * The last test runs the real launcher instead, with a small shell script.
 */
using System.ComponentModel;
using System.Diagnostics;
using Client.Core;
using Client.Host.Console;
using Engine;

namespace Client.Tests.Host.Console;

/// <summary>The console's map-folder button: the folder is made, then handed to the desktop's program, and a failure is one clear line.</summary>
public sealed class MapFolderOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has its own host and recorder,
    /// and Dispose ends both.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly LogRecorder _log = LogRecorder.Start();

    private string Storage => _host.dataPath;

    private string MapFolder => Path.Combine(Storage, "resources", "game", "internal");

    /// <summary>Stands in for the desktop: records what it was asked to start, and whether the folder was there by then.</summary>
    private sealed class ScriptedLauncher(Func<Task<ProgramExit>> answer) : IProgramLauncher
    {
        public List<(ProcessStartInfo Start, bool FolderExisted)> Started { get; } = [];

        public Task<ProgramExit> Start(ProcessStartInfo start)
        {
            // The folder is checked at the moment of the request, since a check after Open could
            // not tell which came first. This works where the first argument is the plain folder,
            // as on Linux. The request is recorded before the answer runs, so an answer that
            // throws still leaves its entry.
            Started.Add((start, Directory.Exists(start.ArgumentList[0])));
            return answer();
        }
    }

    private string[] Errors() => _log.Entries.Where(entry => entry.Level == LogLevel.Error).Select(entry => entry.Message).ToArray();

    [Fact]
    public void A_fresh_storage_folder_gets_its_map_folder_before_the_desktop_opens_it()
    {
        var launcher = new ScriptedLauncher(() => Task.FromResult(new ProgramExit(0, "")));
        new MapFolderOpener(launcher).Open(AppPlatform.Linux, Storage);
        _host.RunFrames(1);

        var (start, folderExisted) = Assert.Single(launcher.Started);
        Assert.Equal("xdg-open", start.FileName);
        Assert.Equal([Storage + "/resources/game/internal"], start.ArgumentList);
        Assert.True(folderExisted, "the folder was made only after the program started");
        Assert.True(Directory.Exists(MapFolder));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// A launch can fail in three ways: Start throws at once, the returned task faults later, or
    /// the program ends with a nonzero code. The last column lists fragments that must all be in
    /// the one logged line; an empty list means that nothing may be logged.
    /// </summary>
    public static TheoryData<AppPlatform, string, Func<Task<ProgramExit>>, string[]> Outcomes => new()
    {
        { AppPlatform.Linux, "missing program", () => throw new Win32Exception(2, "No such file or directory"),
            ["xdg-open cannot be started", "No such file or directory"] },
        { AppPlatform.Linux, "no file browser", () => Task.FromResult(new ProgramExit(3, "xdg-open: no method available for opening 'x'")),
            ["xdg-open ended with exit code 3", "no method available"] },
        { AppPlatform.MacOS, "refused", () => Task.FromResult(new ProgramExit(1, "")), ["open ended with exit code 1"] },
        { AppPlatform.Linux, "fault while waiting", () => Task.FromException<ProgramExit>(new InvalidOperationException("pipe broke")), ["pipe broke"] },
        // The Windows browser reports 1 even when its window opened, so its exit code tells nothing.
        { AppPlatform.Windows, "explorer's usual answer", () => Task.FromResult(new ProgramExit(1, "")), [] },
        { AppPlatform.Linux, "opened", () => Task.FromResult(new ProgramExit(0, "")), [] },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void How_the_program_ends_decides_the_one_logged_line(AppPlatform platform, string outcome, Func<Task<ProgramExit>> answer, string[] said)
    {
        new MapFolderOpener(new ScriptedLauncher(answer)).Open(platform, Storage);
        _host.RunFrames(1); // a report from the program's end comes back through the main thread

        var errors = Errors();
        if (said.Length == 0)
        {
            Assert.True(errors.Length == 0, $"{outcome}: {string.Join(" | ", errors)}");
            return;
        }
        var line = Assert.Single(errors);
        Assert.All(said, fragment => Assert.Contains(fragment, line));
        Assert.Contains("resources", line); // the line names the folder
    }

    [Fact]
    public void A_map_folder_that_cannot_be_made_is_named_and_nothing_is_started()
    {
        // A file with the folder's name makes creating the path beneath it fail.
        File.WriteAllText(Path.Combine(Storage, "resources"), "a file where the folder belongs");
        var launcher = new ScriptedLauncher(() => Task.FromResult(new ProgramExit(0, "")));
        new MapFolderOpener(launcher).Open(AppPlatform.Linux, Storage);

        Assert.Empty(launcher.Started);
        // No frame is run before this check: the failure is logged within Open itself.
        Assert.Contains("cannot be made", Assert.Single(Errors()));
    }

    [Fact]
    public async Task The_desktop_launcher_reports_the_exit_code_and_the_last_error_line_and_refuses_a_missing_program()
    {
        // The script writes two error lines and exits with 3; only the second line is expected in
        // the result.
        var start = new ProcessStartInfo("sh") { UseShellExecute = false, ArgumentList = { "-c", "echo 'w3m: not found' >&2; echo 'no method available' >&2; exit 3" } };
        // The time limit turns a launcher that never finishes into a failed test instead of a
        // hang.
        var exit = await DesktopProgramLauncher.Instance.Start(start).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(new ProgramExit(3, "no method available"), exit);

        var missing = new ProcessStartInfo(Path.Combine(Storage, "no-such-opener")) { UseShellExecute = false };
        // The exception has to come out of Start itself and not through its task, so the task is
        // discarded and never awaited.
        Assert.Throws<Win32Exception>(() => { _ = DesktopProgramLauncher.Instance.Start(missing); });
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }
}
