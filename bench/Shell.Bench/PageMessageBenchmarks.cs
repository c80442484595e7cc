using BenchmarkDotNet.Attributes;

namespace Shell.Bench;

/// <summary>
/// A page message through the binding the page sees as <c>ClientWebPane.sendMessageFromJS</c>, on the system's
/// browser engine: a script call that makes the page send one message, timed until the message reaches the
/// app, against the same script call that sends nothing. The difference is the page → app leg.
/// </summary>
[MemoryDiagnoser]
public class PageMessageBenchmarks
{
    private const string Page = "data:text/html,<!doctype html><html><body>bench</body></html>";

    private BenchBrowser _browser = null!;

    [GlobalSetup]
    public void Setup() => _browser = BenchBrowser.StartAsync(Page, 1280, 720).GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => _browser.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(Baseline = true)]
    public Task ScriptCallOnly() => _browser.page.RunScriptAsync("void 0");

    [Benchmark]
    public async Task ScriptCallAndPageMessage()
    {
        _browser.ExpectMessage();
        await _browser.page.RunScriptAsync("ClientWebPane.sendMessageFromJS('ping,[1]')");
        await _browser.nextMessage;
    }
}
