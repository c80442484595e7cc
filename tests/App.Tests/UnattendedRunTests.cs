using System.Diagnostics;
using App;
using Engine;
using Engine.Backends.Raylib;
using Engine.Rendering;

namespace App.Tests;

public class UnattendedRunTests
{
    [DrawnFact]
    public void The_client_runs_its_frames_saves_the_last_one_and_exits_cleanly()
    {
        var folder = Directory.CreateTempSubdirectory("client-app-test-").FullName;
        var screenshot = Path.Combine(folder, "out.png");
        try
        {
            // A storage folder of its own: the run starts with nothing downloaded, as on a new machine. The download
            // scene's frames come first (their number depends on the frame rate), then the main scene's.
            var (exitCode, output) = RunClient(("CLIENT_EXIT_AFTER_FRAMES", "1200"), ("CLIENT_SCREENSHOT", screenshot), ("XDG_DATA_HOME", folder));

            Assert.True(exitCode == 0, $"exit code {exitCode}; output:\n{output}");
            Assert.Contains("args.Length=", output);
            Assert.Contains("Server configuration: {\"name\":\"default\"", output);
            Assert.Matches(@"Platform: http://127\.0\.0\.1:\d+/", output);
            Assert.Matches(@"""apiSvr"":""http://127\.0\.0\.1:\d+/graphql""", output);
            Assert.Contains("The start-up ended after", output);
            Assert.Contains("App update check: kLatest.", output);
            Assert.True(File.Exists(Path.Combine(folder, "Client.App", "avatarhotfix_textures")), "the sign-in bundles were not downloaded");
            Assert.Contains("Ran 1200 frames.", output);
            Assert.Contains("The sandbox engine is shut down.", output);
            Assert.DoesNotContain("[Error]", output);

            var picture = ImageCodec.Decode(File.ReadAllBytes(screenshot));
            Assert.Equal((ClientSession.WindowWidth, ClientSession.WindowHeight), (picture.width, picture.height));
            // The stand-in's hub was joined, and the platform's login page is drawn over it in the window
            // (its background is rgb(30, 42, 60)).
            Assert.Contains("Hub: play-game result 14", output);
            Assert.Matches(@"FinishedLoading http://127\.0\.0\.1:\d+/pages/login\.html\?", output);
            var page = Pixel(picture, 10, picture.height - 10);
            Assert.True(Math.Abs(page.r - 30) < 6 && Math.Abs(page.g - 42) < 6 && Math.Abs(page.b - 60) < 6, $"corner pixel {page}: expected the login page");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("many")]
    public void A_frame_count_that_is_no_positive_number_is_refused_by_name(string value)
    {
        var error = Assert.Throws<ArgumentException>(() => UnattendedRun.Parse(value, null));
        Assert.Contains(UnattendedRun.ExitAfterFramesVariable, error.Message);
        Assert.Contains(value, error.Message);
    }

    private static (int ExitCode, string Output) RunClient(params (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Client.App.dll"));
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var client = Process.Start(start)!;
        var output = client.StandardOutput.ReadToEndAsync();
        var errors = client.StandardError.ReadToEndAsync();
        if (!client.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            client.Kill(entireProcessTree: true);
            Assert.Fail("The client did not exit within two minutes.");
        }
        return (client.ExitCode, output.Result + errors.Result);
    }

    private static Color32 Pixel(DecodedImage picture, int x, int topRow)
    {
        var at = (topRow * picture.width + x) * 4;
        return new Color32(picture.rgba[at], picture.rgba[at + 1], picture.rgba[at + 2], 255);
    }
}
