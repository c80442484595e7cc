using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Client.Core;
using Client.Device;
using Engine;

namespace Client.Shell.Analytics;

/// <summary>
/// The analytics service on the platform: each event is posted as {"token", "transactionId", "time"} to the
/// platform's analytics endpoint, off the main thread, one after the other so they arrive in the order tracked. The analytics id is the device's identifier, the one the
/// login page is given. Reports are not retried; the first failure is logged (on the main thread) and
/// later ones are not, so a platform without the endpoint does not fill the log.
/// </summary>
public sealed class PlatformAnalytics : IAnalyticsSdk
{
    public const string EventsPath = "analytics/events";

    private static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(30) };
    private static readonly MediaTypeHeaderValue s_json = new("application/json");

    private readonly Func<string?> _platform;
    private readonly Func<string> _deviceId;
    private string _analyticsId = "";
    private int _failureLogged;

    // The last report on its way; the next one starts when it has ended. Tracked on the main thread only.
    private Task _sending = Task.CompletedTask;

    /// <param name="platform">The platform's base address when a report is made; by default the configured one.</param>
    /// <param name="deviceId">The device's identifier; by default <see cref="DeviceID.getDeviceID"/>.</param>
    public PlatformAnalytics(Func<string?>? platform = null, Func<string>? deviceId = null)
    {
        _platform = platform ?? (static () => Setting.PlatformAddress);
        _deviceId = deviceId ?? DeviceID.getDeviceID;
    }

    public string analyticsId
    {
        get
        {
            if (_analyticsId.Length == 0)
                _analyticsId = _deviceId();
            return _analyticsId;
        }
    }

    public void Track(AnalyticsEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        if (!Uri.TryCreate(_platform(), UriKind.Absolute, out var platform))
        {
            ReportFailure("no platform address is configured");
            return;
        }
        var (endpoint, body) = (new Uri(platform, EventsPath), Body(analyticsEvent, DateTime.UtcNow));
        _sending = _sending.ContinueWith(_ => Post(endpoint, body), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
    }

    /// <summary>The event as the endpoint takes it, its time in ISO-8601 UTC.</summary>
    public static byte[] Body(AnalyticsEvent analyticsEvent, DateTime utcTime)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        using var bytes = new MemoryStream();
        using (var writer = new Utf8JsonWriter(bytes))
        {
            writer.WriteStartObject();
            writer.WriteString("token", analyticsEvent.token);
            writer.WriteString("transactionId", analyticsEvent.transactionId);
            writer.WriteString("time", utcTime.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        return bytes.ToArray();
    }

    private async Task Post(Uri endpoint, byte[] body)
    {
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = s_json;
            using var answer = await s_client.PostAsync(endpoint, content).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
                ReportFailure($"{endpoint} answered {(int)answer.StatusCode} {answer.ReasonPhrase}");
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or IOException)
        {
            ReportFailure($"{endpoint}: {exception.Message}");
        }
    }

    private void ReportFailure(string reason)
    {
        if (Interlocked.Exchange(ref _failureLogged, 1) == 0)
            MainThread.Post(() => Log.Warning("An analytics event was not reported (later failures are not logged): " + reason));
    }
}
