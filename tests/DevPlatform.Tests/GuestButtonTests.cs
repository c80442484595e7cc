using System.Text.Json;

namespace DevPlatform.Tests;

/// <summary>
/// The login page's guest button starts hidden and shows only where the platform allows guest starts: the
/// app ignores "onIgnoreLogin" while guest starts are off, so a shown button would do nothing.
/// </summary>
public sealed class GuestButtonTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_page_settings_say_whether_the_platform_allows_guest_starts(bool allowed)
    {
        // Off is the platform's default: only an allowing run sets the option.
        await WithPlatform(options => allowed ? options with { GuestStarts = true } : options, async platform =>
        {
            var text = await platform.Http.GetStringAsync(new Uri(platform.Server.BaseAddress, "pages/login.json"));

            Assert.Equal(allowed, JsonDocument.Parse(text).RootElement.GetProperty("guestStarts").GetBoolean());
        });
    }

    [Fact]
    public async Task The_served_page_hides_the_button_until_its_script_reads_the_settings()
    {
        await WithPlatform(null, async platform =>
        {
            var page = await platform.Http.GetStringAsync(new Uri(platform.Server.BaseAddress, "pages/login.html"));
            var script = await platform.Http.GetStringAsync(new Uri(platform.Server.BaseAddress, "pages/login.js"));

            Assert.Matches("<button[^>]*id=\"guest\"[^>]*\\shidden[\\s>]", page);
            Assert.Contains("pages/login.json", script, StringComparison.Ordinal);
            Assert.Contains("guestStarts", script, StringComparison.Ordinal);
        });
    }

    private static async Task WithPlatform(Func<PlatformOptions, PlatformOptions>? configure, Func<RunningPlatform, Task> test)
    {
        var platform = new RunningPlatform(configure: configure);
        await platform.InitializeAsync();
        try
        {
            await test(platform);
        }
        finally
        {
            await platform.DisposeAsync();
        }
    }
}
