using PuppeteerSharp;
using Browser = PuppeteerSharp.IBrowser;

namespace Client.Shell.Web.Desktop;

/// <summary>
/// One run of the browser engine: its process, driven over a pipe (no port any other process could reach), its
/// pages in a private browsing context (nothing of them written to disk) on a profile deleted with the run. The
/// engine never outlives the app: it ends when its pipe closes, which the app's end does however it comes, and an
/// app that exits normally (or on a termination signal) kills its process tree first.
/// </summary>
internal sealed class BrowserRun : IAsyncDisposable
{
    private static readonly TimeSpan s_killWait = TimeSpan.FromSeconds(5);

    private readonly Browser _browser;
    private readonly BrowserProfile _profile;
    private readonly Lock _removal = new();
    private readonly CancellationTokenSource _gone = new();
    private volatile bool _closing;

    private BrowserRun(Browser browser, IBrowserContext pages, BrowserProfile profile)
    {
        _browser = browser;
        Pages = pages;
        _profile = profile;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Where the pages open: a context that keeps no history, session or cache on disk.</summary>
    public IBrowserContext Pages { get; }

    /// <summary>Cancelled when the engine's connection is lost: a call into it still waiting then never ends.</summary>
    public CancellationToken Gone => _gone.Token;

    /// <summary>The engine's main process, for the app's own checks.</summary>
    public int ProcessId => _browser.Process?.Id ?? -1;

    /// <summary>The run's folder, profile and lock (for the app's own checks).</summary>
    public string ProfileRoot => _profile.Root;

    /// <summary>Starts the engine; <paramref name="ended"/> hears, on the connection's thread, of an end the app did not ask for.</summary>
    public static async Task<BrowserRun> StartAsync(string program, Action<BrowserRun> ended)
    {
        var profile = BrowserProfile.Create();
        try
        {
            var browser = await Puppeteer.LaunchAsync(BrowserLocator.LaunchOptions(program, profile.Folder));
            var run = new BrowserRun(browser, await browser.CreateBrowserContextAsync(), profile);
            browser.Disconnected += (_, _) =>
            {
                if (run._closing)
                    return;
                run._gone.Cancel();
                ended(run);
            };
            return run;
        }
        catch
        {
            profile.Dispose();
            throw;
        }
    }

    /// <summary>After an end the app did not ask for: what is left of the engine goes, and its profile with it.</summary>
    public void Forget()
    {
        _closing = true;
        KillAndRemove();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }

    public async ValueTask DisposeAsync()
    {
        if (_closing)
            return;
        _closing = true;
        try
        {
            await _browser.CloseAsync();
        }
        finally
        {
            KillAndRemove();
            AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        }
    }

    // The app's exit and a close on the worker may both get here at once: one at a time, and no process left writing into the profile.
    private void KillAndRemove()
    {
        lock (_removal)
        {
            if (_browser.Process is { HasExited: false } process)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(s_killWait);
            }
            _profile.Dispose();
        }
    }

    // The app is leaving before the engine closed (or while it closes): no time for a polite close.
    private void OnProcessExit(object? sender, EventArgs e)
    {
        try
        {
            KillAndRemove();
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }
    }
}
