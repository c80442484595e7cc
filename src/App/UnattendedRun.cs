using System.Globalization;

namespace App;

/// <summary>
/// How an unattended run ends: <c>CLIENT_EXIT_AFTER_FRAMES</c> quits cleanly after that many frames,
/// <c>CLIENT_EXIT_AFTER_LOGIN_PAGE</c> that many frames after the login page's load has ended (whichever comes first
/// when both are given), and <c>CLIENT_SCREENSHOT</c> saves the last frame as a PNG at that path before quitting.
/// </summary>
public sealed record UnattendedRun(int? ExitAfterFrames, string? ScreenshotPath, int? ExitAfterLoginPageFrames = null)
{
    public const string ExitAfterFramesVariable = "CLIENT_EXIT_AFTER_FRAMES";
    public const string ExitAfterLoginPageVariable = "CLIENT_EXIT_AFTER_LOGIN_PAGE";
    public const string ScreenshotVariable = "CLIENT_SCREENSHOT";

    public static UnattendedRun FromEnvironment() => Parse(
        Environment.GetEnvironmentVariable(ExitAfterFramesVariable),
        Environment.GetEnvironmentVariable(ScreenshotVariable),
        Environment.GetEnvironmentVariable(ExitAfterLoginPageVariable));

    public static UnattendedRun Parse(string? exitAfterFrames, string? screenshotPath, string? exitAfterLoginPage = null) => new(
        FrameCount(ExitAfterFramesVariable, exitAfterFrames),
        string.IsNullOrWhiteSpace(screenshotPath) ? null : screenshotPath,
        FrameCount(ExitAfterLoginPageVariable, exitAfterLoginPage));

    private static int? FrameCount(string variable, string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return null;
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
            throw new ArgumentException($"{variable} must be a positive whole number of frames, not '{value}'.");
        return count;
    }
}
