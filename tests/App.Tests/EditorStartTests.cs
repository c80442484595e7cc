/*
 * Covers the editor start in two ways: a full run of the client process with the editor option,
 * and the rule that decides whether the command line asks for it. The full run waits for a log
 * line, sends the termination signal and then checks the exit code and the collected output.
 */
namespace App.Tests;

public class EditorStartTests
{
    /// <summary>What the stand-in engine logs once its editor world has put the client into UI-editor mode.</summary>
    private const string EditingScreenUi = "[stand-in engine] editing Editor screen (5 widgets)";

    [DrawnFact]
    public void The_editor_start_brings_the_desktop_editor_up_over_the_editor_world_in_UI_editor_mode_and_shuts_down_cleanly()
    {
        var folder = Directory.CreateTempSubdirectory("client-app-editor-").FullName;
        // Shared with the callback, which runs for every output line, so that the signal is sent
        // just once.
        var signalled = false;
        try
        {
            var (exitCode, output) = ClientProcess.Run([EditorStart.Option],
                (client, line) =>
                {
                    // If the line never appears no signal is sent, and the run ends only by itself
                    // or at the time limit of ClientProcess.
                    if (signalled || !line.Contains(EditingScreenUi, StringComparison.Ordinal))
                        return;
                    signalled = true;
                    ClientProcess.Terminate(client);
                },
                ("XDG_DATA_HOME", folder), ("XDG_CONFIG_HOME", Path.Combine(folder, "config")));

            ClientProcess.ShowingOutput(output, () =>
            {
                // The signal must lead to an orderly exit: a process killed by it outright would
                // not return 0.
                Assert.Equal(0, exitCode);
                Assert.Contains(EditingScreenUi, output);
                Assert.Contains("The sandbox engine is shut down.", output);
                Assert.DoesNotContain("[Error]", output);
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first element is the program path, so "--editor" alone there does not count, while it
    /// does at index 1 or 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "app" }, false)]
    [InlineData(new[] { "app", "-user", "x" }, false)]
    [InlineData(new[] { "--editor" }, false)]
    [InlineData(new[] { "app", "--editor" }, true)]
    [InlineData(new[] { "app", "-map", "m", "--editor" }, true)]
    public void Only_the_option_after_the_program_path_asks_for_the_editor_start(string[] args, bool editor) =>
        Assert.Equal(editor, EditorStart.IsAskedFor(args));
}
