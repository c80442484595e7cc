using System.Buffers;
using System.Net.Http.Headers;
using Engine.Core;

namespace Engine.Networking;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, unreachable, timed out, cut off, or refused before sending.</summary>
    ConnectionError,
    /// <summary>An answer with an HTTP error status (400 and above).</summary>
    ProtocolError,
    /// <summary>The answer was larger than the request accepts.</summary>
    DataProcessingError,
}

/// <summary>
/// One HTTP exchange, prepared on the main thread, sent off it and finished back on it: <see cref="isDone"/> and
/// everything read after it change only while the frame drains <see cref="MainThread"/>, so a routine can wait
/// with <c>yield return new WaitUntil(() => request.isDone)</c>. The answer is collected in memory up to
/// <see cref="maxResponseBytes"/>.
/// </summary>
public sealed class WebRequest
{
    /// <summary>The default cap on an answer held in memory.</summary>
    public const long DefaultMaxResponseBytes = 16L << 20;

    private const int ReadBufferBytes = 16 << 10;

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxAutomaticRedirections = 5,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly List<(string Name, string Value)> _headers = [];
    private bool _sent;
    private string? _refusal;

    private WebRequest(string method, string url)
    {
        this.method = method;
        this.url = url;
    }

    public static WebRequest Get(string url) => new("GET", url);

    public static WebRequest Post(string url, byte[] body) => new("POST", url) { uploadData = body };

    /// <summary>A request that is never sent: sending it fails with <paramref name="reason"/> in a later frame, like any other failure.</summary>
    public static WebRequest Refused(string method, string url, string reason) => new(method, url) { _refusal = reason };

    public string method { get; }

    public string url { get; }

    public byte[]? uploadData { get; private init; }

    public long maxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>Give up after this long; none by default, as the platform's own stack sets none.</summary>
    public TimeSpan timeout { get; set; } = Timeout.InfiniteTimeSpan;

    public bool isDone { get; private set; }

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public long responseCode { get; private set; }

    /// <summary>Why the request failed, or nothing after a success.</summary>
    public string? error { get; private set; }

    public byte[] downloadedBytes { get; private set; } = [];

    public IReadOnlyList<(string Name, string Value)> requestHeaders => _headers;

    /// <summary>Adds a request header, sent as written (no validation of the value's form).</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (_sent)
            throw new InvalidOperationException($"The request to {url} was already sent; its headers are fixed.");
        _headers.Add((name, value));
    }

    /// <summary>Starts the exchange; it finishes on the main thread in a later frame.</summary>
    public void Send()
    {
        MarkSent();
        if (_refusal is not null)
            MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, _refusal, []));
        else
            _ = Task.Run(Exchange);
    }

    /// <summary>
    /// The exchange for work kept off the frame: it finishes where the returned task completes, never on the main
    /// thread, so nothing of it reaches the frame unless the caller hands it over.
    /// </summary>
    public async Task SendOffMainThreadAsync()
    {
        MarkSent();
        if (_refusal is not null)
        {
            Finish(WebRequestResult.ConnectionError, 0, _refusal, []);
            return;
        }
        var (outcome, status, reason, bytes) = await Fetch().ConfigureAwait(false);
        Finish(outcome, status, reason, bytes);
    }

    private void MarkSent()
    {
        if (_sent)
            throw new InvalidOperationException($"The request to {url} was already sent.");
        _sent = true;
    }

    private async Task Exchange()
    {
        var (outcome, status, reason, bytes) = await Fetch().ConfigureAwait(false);
        MainThread.Post(() => Finish(outcome, status, reason, bytes));
    }

    private async Task<(WebRequestResult, long, string?, byte[])> Fetch()
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var message = Message();
            using var answer = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            var status = (long)answer.StatusCode;
            if (answer.Content.Headers.ContentLength > maxResponseBytes)
                return (WebRequestResult.DataProcessingError, status, $"The answer of {answer.Content.Headers.ContentLength} bytes is over the cap of {maxResponseBytes}.", []);
            var bytes = await ReadCapped(answer.Content, cancel.Token).ConfigureAwait(false);
            if (bytes is null)
                return (WebRequestResult.DataProcessingError, status, $"The answer is over the cap of {maxResponseBytes} bytes.", []);
            return status >= 400
                ? (WebRequestResult.ProtocolError, status, $"HTTP/1.1 {status} {answer.ReasonPhrase}", bytes)
                : (WebRequestResult.Success, status, null, bytes);
        }
        catch (OperationCanceledException)
        {
            return (WebRequestResult.ConnectionError, 0, $"Request timeout after {timeout.TotalSeconds:0.###} s", []);
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return (WebRequestResult.ConnectionError, 0, exception.Message, []);
        }
    }

    private HttpRequestMessage Message()
    {
        var message = new HttpRequestMessage(new HttpMethod(method), url);
        if (uploadData is not null)
            message.Content = new ByteArrayContent(uploadData);
        foreach (var (name, value) in _headers)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value.Trim());
            }
            else
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    /// <summary>The whole body, or nothing once it passes the cap; read through a pooled buffer.</summary>
    private async Task<byte[]?> ReadCapped(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var collected = new MemoryStream(content.Headers.ContentLength is { } length and <= int.MaxValue ? (int)length : 0);
        var buffer = ArrayPool<byte>.Shared.Rent(ReadBufferBytes);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                if (collected.Length + read > maxResponseBytes)
                    return null;
                collected.Write(buffer, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return collected.Length == collected.Capacity ? collected.GetBuffer() : collected.ToArray();
    }

    private void Finish(WebRequestResult outcome, long status, string? reason, byte[] bytes)
    {
        result = outcome;
        responseCode = status;
        error = reason;
        downloadedBytes = bytes;
        isDone = true;
    }
}
