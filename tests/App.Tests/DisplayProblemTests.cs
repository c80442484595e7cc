/*
 * Starts the client as a separate process against a display that does not exist and checks how it
 * reports that and ends.
 */
namespace App.Tests;

public class DisplayProblemTests
{
    [Fact]
    public void A_display_nobody_serves_ends_the_client_with_a_line_naming_it_and_no_crash()
    {
        var folder = Directory.CreateTempSubdirectory("client-app-display-").FullName;
        try
        {
            var (exitCode, output) = ClientProcess.Run(("DISPLAY", ":987"), ("XDG_DATA_HOME", folder), ("CLIENT_EXIT_AFTER_FRAMES", "3"));

            ClientProcess.ShowingOutput(output, () =>
            {
                Assert.Equal(1, exitCode);
                // Single fails on no match as well as on several, so the problem must be told in
                // exactly one line.
                var told = Assert.Single(output.Split('\n'), line => line.Contains("DISPLAY=:987"));
                Assert.Contains("tools/setup-system.sh display", told);
                Assert.DoesNotContain("Exception", output);
                // Matches an indented line starting with "at ", the shape of a .NET stack trace
                // frame.
                Assert.DoesNotMatch(@"(?m)^\s+at ", output);
                Assert.DoesNotContain("Platform:", output);
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
