/*
 * Checks which analytics events are sent, when, and with which transaction id, first against a
 * recording stub and then against a real platform server over HTTP. Manager creates the events
 * manager with a chosen SDK; running frames lets it send the activation, and its On… methods send
 * the other milestones directly. Log output is captured for the whole test in _logged, which is
 * guarded by its own lock. The HTTP tests poll while running frames, with s_clock as the limit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Client.Shell;
using Client.Shell.Analytics;
using DevPlatform;
using Engine;

namespace Client.Tests.Shell.Analytics;

/// <summary>The four milestones: once each where the Part says once, their tokens and transaction ids, and the reports on the platform's endpoint.</summary>
public sealed class AnalyticsEventsTests : IDisposable
{
    /// <summary>
    /// The limit for the polling loops; they end sooner once the awaited state is seen.
    /// </summary>
    private static readonly TimeSpan s_clock = TimeSpan.FromSeconds(30);

    private readonly HeadlessHost _engine = new();
    private readonly List<(LogLevel Level, string Text)> _logged = [];
    private readonly Action<LogLevel, string> _previousSink;

    /// <summary>
    /// The sink may be called from a thread other than the test's, hence the lock. SetSink returns
    /// the sink it replaced, which Dispose puts back.
    /// </summary>
    public AnalyticsEventsTests() => _previousSink = Log.SetSink((level, text) => { lock (_logged) _logged.Add((level, text)); });

    public void Dispose()
    {
        Log.SetSink(_previousSink);
        _engine.Dispose();
    }

    private static AnalyticsEventsManager Manager(IAnalyticsSdk sdk)
    {
        var node = new SceneObject("AnalyticsEventsManager");
        // The SDK is assigned while the node is inactive, so the manager is switched on with the
        // given one already in place.
        node.SetActive(false);
        var manager = node.AddComponent<AnalyticsEventsManager>();
        manager.sdk = sdk;
        node.SetActive(true);
        return manager;
    }

    [Fact]
    public void The_activation_waits_for_the_devices_id_and_is_sent_once_while_the_other_milestones_go_at_once_with_the_same_transaction_id_each_time()
    {
        var sdk = new RecordingSdk();
        var manager = Manager(sdk);
        Assert.Same(manager, AnalyticsEventsManager.Instance);
        _engine.RunFrames(5);
        // The device has no id yet, and five frames pass without the activation being sent.
        Assert.Empty(sdk.tracked);

        manager.OnNewCharacterCreateEvent();
        manager.OnAnyGameEnterEvent();
        // These two do not wait for the id; until it is known, their transaction id is the token
        // alone.
        Assert.Equal([("h3nz9b", "h3nz9b"), ("fy6c0r", "fy6c0r")], sdk.Tracked());

        sdk.id = "device-1";
        // The id is now there, so these frames send the activation "k7wq2d", ahead of the role
        // event below. Five frames yield one activation, not five.
        _engine.RunFrames(5);
        manager.OnFinishCreateRoleEvent();
        manager.OnAnyGameEnterEvent();
        manager.OnAnyGameEnterEvent();
        // A transaction id is the device id followed by the token, as in "device-1" + "fy6c0r".
        // Entering a game twice sends two events with the same transaction id.
        Assert.Equal(
            [("h3nz9b", "h3nz9b"), ("fy6c0r", "fy6c0r"), ("k7wq2d", "device-1k7wq2d"), ("tq48xm", "device-1tq48xm"), ("fy6c0r", "device-1fy6c0r"), ("fy6c0r", "device-1fy6c0r")],
            sdk.Tracked());
        Engine.Scenes.Objects.DestroyImmediate(manager.sceneObject);
        Assert.Null(AnalyticsEventsManager.Instance);
    }

    [Fact]
    public async Task Each_event_reaches_the_platforms_endpoint_in_order_with_its_token_transaction_id_and_a_utc_time()
    {
        var folder = Directory.CreateTempSubdirectory("client-analytics-").FullName;
        await using var platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = folder });
        try
        {
            var manager = Manager(new PlatformAnalytics(() => platform.BaseAddress.ToString(), static () => "device-1"));
            // The activation goes out in these frames, which is why it comes before the game entry
            // in the expected order.
            _engine.RunFrames(2);
            manager.OnAnyGameEnterEvent();

            using var http = new HttpClient();
            var received = await ReadBack(http, platform.BaseAddress, 2);
            Assert.Equal([("k7wq2d", "device-1k7wq2d"), ("fy6c0r", "device-1fy6c0r")], received.Select(e => (e.token, e.transactionId)));
            // A zero offset after parsing means that the time was written as UTC.
            Assert.All(received, e => Assert.Equal(TimeSpan.Zero, DateTimeOffset.Parse(e.time, CultureInfo.InvariantCulture).Offset));
            Assert.DoesNotContain(_logged, entry => entry.Level != LogLevel.Information);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Reports_that_cannot_be_made_are_logged_once_and_never_reach_the_caller()
    {
        // Nothing is expected to answer at this local port, so each of the three reports fails.
        var sdk = new PlatformAnalytics(static () => "http://127.0.0.1:9/", static () => "device-1");
        for (var i = 0; i < 3; i++)
            sdk.Track(new AnalyticsEvent("fy6c0r"));
        var waited = Stopwatch.StartNew();
        while (Warnings().Length == 0 && waited.Elapsed < s_clock)
        {
            // Frames keep running during the wait, so work handed back to the engine's loop can
            // finish.
            _engine.RunFrame();
            Thread.Sleep(5);
        }
        // The loop stops at the first warning. This pause and the extra frames give the other two
        // failures time to surface, so a second warning would be caught.
        Thread.Sleep(300);
        _engine.RunFrames(5);

        var warning = Assert.Single(Warnings());
        Assert.Contains("analytics event was not reported", warning, StringComparison.Ordinal);
        // The device's id must stay out of the log text.
        Assert.DoesNotContain("device-1", warning, StringComparison.Ordinal);
    }

    private string[] Warnings()
    {
        // The texts are copied under the lock, so callers can go through them while the sink goes
        // on adding.
        lock (_logged)
            return [.. _logged.Where(entry => entry.Level == LogLevel.Warning).Select(entry => entry.Text)];
    }

    /// <summary>What the platform received, once it holds <paramref name="count"/> events; the frames run meanwhile, as the app's do.</summary>
    private async Task<ReceivedEvent[]> ReadBack(HttpClient http, Uri platform, int count)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            var received = await http.GetFromJsonAsync<ReceivedEvent[]>(new Uri(platform, "analytics/events")) ?? [];
            // When time runs out it returns what has arrived instead of throwing, so the caller's
            // comparison shows what is missing.
            if (received.Length >= count || waited.Elapsed > s_clock)
                return received;
            _engine.RunFrame();
            await Task.Delay(10);
        }
    }

    private sealed record ReceivedEvent(string token, string transactionId, string time);

    private sealed class RecordingSdk : IAnalyticsSdk
    {
        public readonly List<AnalyticsEvent> tracked = [];

        /// <summary>
        /// A plain field, so a test can supply the id halfway through, as a device that learns it
        /// late.
        /// </summary>
        public string id = "";

        public string analyticsId => id;

        public void Track(AnalyticsEvent analyticsEvent) => tracked.Add(analyticsEvent);

        public (string, string)[] Tracked() => [.. tracked.Select(e => (e.token, e.transactionId))];
    }
}
