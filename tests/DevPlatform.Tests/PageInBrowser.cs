using Client.Shell.Web.Desktop;
using PuppeteerSharp;

namespace DevPlatform.Tests;

/// <summary>The platform's pages in a real browser, with the app's side of the bridge keeping every message the page sends.</summary>
internal static class PageInBrowser
{
    // A person waits this long at most; a busy machine is slow, a broken page never ends.
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Opens <paramref name="path"/> of the platform signed in with <paramref name="token"/> and runs <paramref name="use"/> on it.</summary>
    public static async Task Open(Uri platform, string path, string token, Func<IPage, Task> use)
    {
        var program = BrowserLocator.Find(out var problem) ?? throw new InvalidOperationException("No browser to show the page: " + problem);
        var profile = Directory.CreateTempSubdirectory("page-browser-");
        try
        {
            await using var browser = await Puppeteer.LaunchAsync(BrowserLocator.LaunchOptions(program, profile.FullName));
            await using var page = await browser.NewPageAsync();
            // The app's side of the bridge, as the web view installs it: every message the page sends is kept.
            await page.EvaluateExpressionOnNewDocumentAsync("window.sent = []; window.ClientWebPane = { sendMessageFromJS: function (text) { window.sent.push(text); } };");
            var shown = await page.GoToAsync(new Uri(platform, path + "?token=" + Uri.EscapeDataString(token)).ToString());
            Assert.True(shown.Ok, $"{path} answered {(int)shown.Status}: {await shown.TextAsync()}");
            await use(page);
        }
        finally
        {
            profile.Delete(recursive: true);
        }
    }

    /// <summary>Runs a wait on the page; when it runs out, the failure carries what the page shows and what it sent.</summary>
    public static async Task Waiting(IPage page, string what, Func<Task> wait)
    {
        try
        {
            await wait();
        }
        catch (WaitTaskTimeoutException timeout)
        {
            var status = await page.EvaluateExpressionAsync<string>("(document.getElementById('status') || {}).textContent || ''");
            var sent = await page.EvaluateExpressionAsync<string>("JSON.stringify(window.sent)");
            throw new TimeoutException($"The page did not show {what} within {Patience}: status '{status}', sent {sent}.", timeout);
        }
    }
}
