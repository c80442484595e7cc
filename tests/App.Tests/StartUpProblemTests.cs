namespace App.Tests;

/// <summary>What the machine cannot give a run ends it at once, with one line that names it and what to do, and no crash or stack trace.</summary>
public sealed class StartUpProblemTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("client-app-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Problems => ["a storage folder that cannot be made", "a display nobody serves"];

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_start_up_problem_ends_the_client_with_one_line_naming_it(string problem)
    {
        var (environment, named, remedy) = Arrange(problem);

        var (exitCode, output) = ClientProcess.Run([.. environment, ("CLIENT_EXIT_AFTER_FRAMES", "3")]);

        ClientProcess.ShowingOutput(output, () =>
        {
            Assert.Equal(1, exitCode);
            var told = Assert.Single(output.Split('\n'), line => line.Contains(named));
            Assert.Contains(remedy, told);
            Assert.DoesNotContain("Exception", output);
            Assert.DoesNotMatch(@"(?m)^\s+at ", output);
            Assert.DoesNotContain("Platform:", output);
        });
    }

    private ((string, string)[] Environment, string Named, string Remedy) Arrange(string problem)
    {
        if (problem == "a display nobody serves")
            return ([("DISPLAY", ":987"), ("XDG_DATA_HOME", _folder)], "DISPLAY=:987", "tools/setup-system.sh display");
        // A folder under a regular file can never be made, even by root (who writes through a chmod 555 folder).
        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        var dataHome = Path.Combine(blocker, "inside");
        return ([("XDG_DATA_HOME", dataHome)], dataHome, "XDG_DATA_HOME");
    }
}
