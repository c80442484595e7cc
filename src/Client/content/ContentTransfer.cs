using System.Buffers;
using System.Net;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Client.Content;

/// <summary>
/// One try at fetching a content file. The body streams into "&lt;file&gt;.download" beside the target while it is
/// hashed: it is received into large buffers that <see cref="HashingFileWriter"/> hashes on one task and writes on
/// another while the next ones arrive. Only a body of the expected length whose MD5 matches the list is flushed and
/// renamed over the target, so a half-written or wrong file never counts as present. A cut-off body leaves the
/// partial file for the next try to resume with a range request; wrong bytes are thrown away so the next try starts
/// clean. Runs off the main thread; <see cref="IsCompleted"/>, <see cref="Received"/> and <see cref="Failure"/> may
/// be read from any.
/// </summary>
public sealed class ContentTransfer
{
    public const string PartialSuffix = ".download";
    private const int GiveWayMilliseconds = 50;

    private static int s_highPriorityRunning;

    private static readonly System.Net.Http.HttpClient s_http = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private readonly string _url;
    private readonly string _savePath;
    private readonly long _expectedLength;
    private readonly string? _expectedHash;
    private readonly CancellationTokenSource _cancel = new();
    private long _received;
    private volatile bool _completed;
    private bool _highPriority = true;
    private bool _begun;

    private ContentTransfer(string url, string savePath, long expectedLength, string? expectedHash)
    {
        _url = url;
        _savePath = savePath;
        _expectedLength = expectedLength;
        _expectedHash = expectedHash;
    }

    /// <summary>A try with no new byte for this long is given up; the next try resumes.</summary>
    public static TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public bool IsCompleted => _completed;

    /// <summary>Why the try failed, or nothing while it runs and after a success.</summary>
    public string? Failure { get; private set; }

    /// <summary>Bytes of the file on disk so far, resumed bytes included.</summary>
    public long Received => Interlocked.Read(ref _received);

    /// <summary>The length the answer declared, or the expected length when none was given.</summary>
    public long Length { get; private set; }

    /// <summary>
    /// A low-priority try waits to send its request while any high-priority one runs, so background downloads
    /// leave the line to what the player waits for. It waits before asking, not between chunks: a server drops
    /// an answer that is read too slowly. Set before <see cref="Begin"/>; a try that has begun refuses.
    /// </summary>
    public bool highPriority
    {
        get => _highPriority;
        set
        {
            if (_begun)
                throw new InvalidOperationException($"{_url}: the download has begun; its priority is set before that.");
            _highPriority = value;
        }
    }

    public static string PartialPath(string savePath) => savePath + PartialSuffix;

    /// <summary>
    /// A try that has not begun. <paramref name="expectedLength"/> of 0 or less takes the answer's length; a null
    /// <paramref name="expectedHash"/> skips the hash check (the lists themselves, which carry no hash).
    /// </summary>
    public static ContentTransfer Create(string url, string savePath, long expectedLength, string? expectedHash) =>
        new(url, savePath, expectedLength, expectedHash) { Length = Math.Max(0, expectedLength) };

    /// <summary>Creates a high-priority try and begins it.</summary>
    public static ContentTransfer Start(string url, string savePath, long expectedLength, string? expectedHash)
    {
        var transfer = Create(url, savePath, expectedLength, expectedHash);
        transfer.Begin();
        return transfer;
    }

    /// <summary>Begins the try on the thread pool; once only.</summary>
    public void Begin()
    {
        if (_begun)
            throw new InvalidOperationException($"{_url}: the download has begun already.");
        _begun = true;
        if (_highPriority)
            Interlocked.Increment(ref s_highPriorityRunning);
        _ = Task.Run(Run);
    }

    public void Cancel() => _cancel.Cancel();

    private async Task Run()
    {
        try
        {
            await Fetch().ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException or InvalidDataException)
        {
            Failure = $"{_url}: {exception.Message}";
        }
        catch (Exception exception)
        {
            // Anything else (an address the client cannot request, a fault of ours) is a failed try too,
            // kept whole so the warning that reports the try shows where it came from.
            Failure = $"{_url}: {exception}";
        }
        finally
        {
            // Counted out before it shows as completed, so whoever sees it done sees it no longer in the way.
            if (_highPriority)
                Interlocked.Decrement(ref s_highPriorityRunning);
            _completed = true;
        }
    }

    private async Task Fetch()
    {
        while (!_highPriority && Volatile.Read(ref s_highPriorityRunning) > 0)
            await Task.Delay(GiveWayMilliseconds, _cancel.Token).ConfigureAwait(false);
        var partial = PartialPath(_savePath);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_savePath))!);
        var resumeFrom = File.Exists(partial) ? new FileInfo(partial).Length : 0;
        if (_expectedLength > 0 && resumeFrom >= _expectedLength)
            resumeFrom = 0;
        using var request = HttpClient.getWebRequest(_url, resumeFrom) ?? throw new InvalidDataException("no request can be made for the address");
        using var stall = new StallWatch(StallTimeout, _cancel.Token);
        using var answer = await stall.WithinAsync(request, static (request, token) => new ValueTask<HttpResponseMessage>(s_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token))).ConfigureAwait(false);
        var empty = IsEmptyFile(answer, resumeFrom);
        var start = empty ? 0 : StartOffset(answer, resumeFrom);
        var length = DeclaredLength(empty ? 0 : answer.Content.Headers.ContentLength, start);
        Length = length;
        // MD5 because it is what the content servers publish in the lists' "m_md5": weak against a forger, but
        // the lists come from the same servers as the files, and a peer's format is not ours to change.
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using (var file = File.OpenHandle(partial, start == 0 ? FileMode.Create : FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            if (start > 0)
                await HashExisting(file, start, hash).ConfigureAwait(false);
            Interlocked.Exchange(ref _received, start);
            await using var body = empty ? Stream.Null : await answer.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
            await using var writer = new HashingFileWriter(file, start, hash.AppendData, written => Interlocked.Add(ref _received, written), _cancel.Token);
            await Receive(body, writer, stall, start, length).ConfigureAwait(false);
            await writer.FinishAsync().ConfigureAwait(false);
        }
        if (Received != length)
            throw new IOException($"the body ended after {Received} of {length} bytes");
        var actual = Convert.ToHexStringLower(hash.GetHashAndReset());
        if (_expectedHash is not null && !ListedHashIs(actual))
        {
            File.Delete(partial);
            throw new InvalidDataException($"the bytes hash to {actual}, not the listed {_expectedHash}");
        }
        File.Move(partial, _savePath, overwrite: true);
    }

    /// <summary>The list's hex in either letter case, its bytes perhaps parted by dashes as devices write them.</summary>
    private bool ListedHashIs(string actualHex) =>
        string.Equals(actualHex, _expectedHash!.Replace("-", "", StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Every request asks for a range, and an empty file has no byte a range could name: its server refuses the
    /// range and says the whole is 0 bytes. What else that answer's body holds is not the file.
    /// </summary>
    private static bool IsEmptyFile(HttpResponseMessage answer, long resumeFrom) =>
        answer.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable && resumeFrom == 0
        && answer.Content.Headers.ContentRange is { HasRange: false, Length: 0 };

    /// <summary>Where the answer's bytes start in the file: a partial answer must start where the file ends.</summary>
    private static long StartOffset(HttpResponseMessage answer, long resumeFrom)
    {
        if (answer.StatusCode == HttpStatusCode.OK)
            return 0;
        if (answer.StatusCode == HttpStatusCode.PartialContent && answer.Content.Headers.ContentRange?.From == resumeFrom)
            return resumeFrom;
        throw new HttpRequestException($"the answer was HTTP {(int)answer.StatusCode}", null, answer.StatusCode);
    }

    private long DeclaredLength(long? bodyLength, long start)
    {
        var declared = bodyLength is { } length ? start + length : -1;
        if (_expectedLength > 0 && declared >= 0 && declared != _expectedLength)
            throw new InvalidDataException($"the answer declares {declared} bytes, the list {_expectedLength}");
        if (_expectedLength <= 0 && declared < 0)
            throw new InvalidDataException("the answer declares no length");
        return _expectedLength > 0 ? _expectedLength : declared;
    }

    private async Task HashExisting(SafeFileHandle file, long length, IncrementalHash hash)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(HashingFileWriter.BufferBytes);
        try
        {
            for (long at = 0; at < length;)
            {
                var read = await RandomAccess.ReadAsync(file, buffer.AsMemory(0, (int)Math.Min(buffer.Length, length - at)), at, _cancel.Token).ConfigureAwait(false);
                if (read == 0)
                    break;
                hash.AppendData(buffer, 0, read);
                at += read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        RandomAccess.SetLength(file, length);
    }

    /// <summary>
    /// Receives the file's bytes from <paramref name="start"/> up to <paramref name="length"/> into the writer's
    /// buffers; a body longer than that is refused, not cut. A buffer is handed over once full, or after any read
    /// while the writer has nothing queued, so a slow body still shows its progress read by read.
    /// </summary>
    private static async Task Receive(Stream body, HashingFileWriter writer, StallWatch stall, long start, long length)
    {
        var received = start;
        int read;
        do
        {
            var buffer = await writer.RentAsync().ConfigureAwait(false);
            var filled = 0;
            do
            {
                read = await stall.WithinAsync((body, into: buffer.AsMemory(filled)), static (read, token) => read.body.ReadAsync(read.into, token)).ConfigureAwait(false);
                if (received + read > length)
                    throw new InvalidDataException($"the body runs past the {length} bytes expected");
                received += read;
                filled += read;
            }
            while (read > 0 && filled < buffer.Length && !writer.HasNothingQueued);
            writer.HandOver(buffer, filled);
        }
        while (read > 0);
    }
}
