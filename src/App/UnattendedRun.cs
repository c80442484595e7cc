using System.Globalization;

namespace App;

/// <summary>
/// How an unattended run ends: <c>CLIENT_EXIT_AFTER_FRAMES</c> quits cleanly after that many frames and
/// <c>CLIENT_SCREENSHOT</c> saves the last frame as a PNG at that path before quitting.
/// </summary>
public sealed record UnattendedRun(int? ExitAfterFrames, string? ScreenshotPath)
{
    public const string ExitAfterFramesVariable = "CLIENT_EXIT_AFTER_FRAMES";
    public const string ScreenshotVariable = "CLIENT_SCREENSHOT";

    public static UnattendedRun FromEnvironment() =>
        Parse(Environment.GetEnvironmentVariable(ExitAfterFramesVariable), Environment.GetEnvironmentVariable(ScreenshotVariable));

    public static UnattendedRun Parse(string? exitAfterFrames, string? screenshotPath)
    {
        int? frames = null;
        if (!string.IsNullOrWhiteSpace(exitAfterFrames))
        {
            if (!int.TryParse(exitAfterFrames, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                throw new ArgumentException($"{ExitAfterFramesVariable} must be a positive whole number of frames, not '{exitAfterFrames}'.");
            frames = count;
        }
        return new UnattendedRun(frames, string.IsNullOrWhiteSpace(screenshotPath) ? null : screenshotPath);
    }
}
