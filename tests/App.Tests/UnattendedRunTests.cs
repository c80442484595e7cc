using System.Globalization;
using System.Text.RegularExpressions;

namespace App.Tests;

public class UnattendedRunTests
{
    // The page's picture reaches the window within a few frames of its load's end; these leave it ample time.
    private const int FramesAfterLoginPage = 60;

    [DrawnFact]
    public void The_client_runs_until_the_login_page_is_drawn_saves_the_last_frame_and_exits_cleanly()
    {
        var folder = Directory.CreateTempSubdirectory("client-app-test-").FullName;
        var screenshot = Path.Combine(folder, "out.png");
        try
        {
            // A storage folder of its own: the run starts with nothing downloaded, as on a new machine.
            var (exitCode, output) = ClientProcess.Run(
                ("CLIENT_EXIT_AFTER_LOGIN_PAGE", FramesAfterLoginPage.ToString(CultureInfo.InvariantCulture)),
                ("CLIENT_SCREENSHOT", screenshot), ("XDG_DATA_HOME", folder));

            ClientProcess.ShowingOutput(output, () =>
            {
                Assert.Equal(0, exitCode);
                Assert.Contains("args.Length=", output);
                Assert.Contains("Server configuration: {\"name\":\"default\"", output);
                Assert.Matches(@"Platform: http://127\.0\.0\.1:\d+/", output);
                Assert.Matches(@"""apiSvr"":""http://127\.0\.0\.1:\d+/graphql""", output);
                Assert.Contains("The start-up ended after", output);
                Assert.DoesNotContain("App Check update failed.", output);
                Assert.True(File.Exists(Path.Combine(folder, "Client.App", "avatarhotfix_textures")), "the sign-in bundles were not downloaded");
                var loginPage = Regex.Match(output, @"The login page's load ended in frame (\d+);");
                Assert.True(loginPage.Success, "the client logged no frame in which the login page's load ended");
                var lastFrame = int.Parse(loginPage.Groups[1].Value, CultureInfo.InvariantCulture) + FramesAfterLoginPage;
                Assert.Contains($"Ran {lastFrame} frames.", output);
                Assert.Contains("The sandbox engine is shut down.", output);
                Assert.DoesNotContain("[Error]", output);

                var picture = ImageCodec.Decode(File.ReadAllBytes(screenshot));
                Assert.Equal((ClientSession.WindowWidth, ClientSession.WindowHeight), (picture.width, picture.height));
                // Nobody signed in, so the hub is not entered; the platform's login page is drawn in the window
                // (its background is rgb(30, 42, 60)).
                Assert.DoesNotContain("join Game: consume=", output);
                Assert.Matches(@"FinishedLoading http://127\.0\.0\.1:\d+/pages/login\.html\?", output);
                var page = Pixel(picture, 10, picture.height - 10);
                Assert.True(Math.Abs(page.r - 30) < 6 && Math.Abs(page.g - 42) < 6 && Math.Abs(page.b - 60) < 6, $"corner pixel {page}: expected the login page");
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("CLIENT_EXIT_AFTER_FRAMES", "0")]
    [InlineData("CLIENT_EXIT_AFTER_FRAMES", "-3")]
    [InlineData("CLIENT_EXIT_AFTER_FRAMES", "many")]
    [InlineData("CLIENT_EXIT_AFTER_LOGIN_PAGE", "0")]
    [InlineData("CLIENT_EXIT_AFTER_LOGIN_PAGE", "1.5")]
    public void A_frame_count_that_is_no_positive_number_is_refused_by_name(string variable, string value)
    {
        var error = Assert.Throws<ArgumentException>(() => variable == "CLIENT_EXIT_AFTER_FRAMES"
            ? UnattendedRun.Parse(value, null)
            : UnattendedRun.Parse(null, null, value));
        Assert.Contains(variable, error.Message);
        Assert.Contains(value, error.Message);
    }

    /// <summary>
    /// The frame that ends a run, from its frame limit, its frames after the login page and the frame in which that
    /// page's load ended (0: never); 0 expected: the run does not end by itself.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 5)]
    [InlineData(5, 0, 2, 5)]
    [InlineData(0, 3, 0, 0)]
    [InlineData(0, 3, 4, 7)]
    [InlineData(0, 1, 4, 5)]
    [InlineData(100, 3, 4, 7)]
    [InlineData(6, 3, 4, 6)]
    public void A_run_ends_with_the_first_frame_its_limits_name(int frameLimit, int afterLoginPage, int loginPageFrame, int expectedLast)
    {
        var countdown = new UnattendedCountdown(new UnattendedRun(frameLimit > 0 ? frameLimit : null, null, afterLoginPage > 0 ? afterLoginPage : null));
        var last = 0;
        for (var frame = 1; frame <= 200 && last == 0; frame++)
        {
            if (countdown.BeginFrame())
                last = frame;
            if (frame == loginPageFrame)
                countdown.LoginPageEnded();
        }
        Assert.Equal(expectedLast, last);
    }

    private static Color32 Pixel(DecodedImage picture, int x, int topRow)
    {
        var at = (topRow * picture.width + x) * 4;
        return new Color32(picture.rgba[at], picture.rgba[at + 1], picture.rgba[at + 2], 255);
    }
}
