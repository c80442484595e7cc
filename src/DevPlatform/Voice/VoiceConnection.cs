using System.Net.WebSockets;
using System.Text;

namespace DevPlatform.Voice;

/// <summary>
/// One client's WebSocket. Its receive loop reads and handles the client's frames in order; its own send loop
/// writes what the service queued for it, so a peer that stops reading only ever stalls itself. The identity and
/// the channels are the service's to change, under its lock.
/// </summary>
internal sealed class VoiceConnection
{
    /// <summary>How long a closing connection waits for its last frames to go out, or for the peer's close.</summary>
    private static readonly TimeSpan s_closeGrace = TimeSpan.FromSeconds(5);

    private readonly VoiceService _service;
    private readonly WebSocket _socket;
    private readonly VoiceSendQueue _queue;
    private readonly CancellationTokenSource _receiveEnd = new();
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private string _closeReason = "";

    public VoiceConnection(VoiceService service, WebSocket socket, long serial, TimeProvider clock)
    {
        _service = service;
        _socket = socket;
        _queue = new VoiceSendQueue(clock);
        Location = "location-" + serial;
        AudioRate = new FrameRate(clock, AudioFrame.PacketsPerSecond);
        RequestRate = new FrameRate(clock, service.Options.RequestsPerSecond);
    }

    /// <summary>The id of this login among the account's logins, as friends see it.</summary>
    public string Location { get; }

    public string? UserId { get; private set; }

    public string? Account { get; private set; }

    public byte[] AccountBytes { get; private set; } = [];

    public string DisplayName { get; private set; } = "";

    public (int Status, string Message) Presence { get; set; } = (1, "");

    /// <summary>The accounts whose presence this login follows.</summary>
    public HashSet<string> Subscriptions { get; } = new(StringComparer.Ordinal);

    public List<VoiceChannel> Channels { get; } = [];

    /// <summary>Set once the account has left its channels and its friends were told; nothing it sends counts after that.</summary>
    public bool Departed { get; set; }

    public FrameRate AudioRate { get; }

    public FrameRate RequestRate { get; }

    public void SignIn(string userId, string account, string displayName)
    {
        UserId = userId;
        Account = account;
        AccountBytes = Encoding.UTF8.GetBytes(account);
        DisplayName = displayName;
    }

    public VoiceChannel? JoinedChannel(ReadOnlySpan<byte> name)
    {
        foreach (var channel in Channels)
        {
            if (name.SequenceEqual(channel.NameBytes))
                return channel;
        }
        return null;
    }

    public void Send(byte[] json) => Queue(json, WebSocketMessageType.Text);

    /// <summary>Queues an audio frame; false when it was dropped, the listener's queue having no room for audio.</summary>
    public bool SendAudio(byte[] frame) => Queue(frame, WebSocketMessageType.Binary);

    /// <summary>Closes the connection from this side once the frames already queued have gone out.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        (_closeStatus, _closeReason) = (status, reason);
        _queue.Close();
    }

    /// <summary>
    /// Cuts the connection without a close frame. The socket goes first: the send loop, woken by the closed queue,
    /// would otherwise find it still open and send a normal close, which the client takes for the answer to its
    /// logout where an abort has it log in again.
    /// </summary>
    public void Abort()
    {
        _socket.Abort();
        _queue.Close();
    }

    public async Task RunAsync(CancellationToken requestAborted)
    {
        using var aborted = requestAborted.Register(Abort);
        var sending = SendLoopAsync();
        try
        {
            await ReceiveLoopAsync().ConfigureAwait(false);
        }
        catch (Exception gone) when (gone is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The peer went away, was cut off or did not answer our close.
        }
        catch
        {
            Close(WebSocketCloseStatus.InternalServerError, "voice service fault");
            throw;
        }
        finally
        {
            try
            {
                _service.Depart(this);
            }
            finally
            {
                _queue.Close();
                await FinishSendingAsync(sending).ConfigureAwait(false);
                _receiveEnd.Dispose();
            }
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[VoiceService.MaxTextFrameBytes + 1];
        while (true)
        {
            var (type, length) = await ReceiveMessageAsync(buffer).ConfigureAwait(false);
            var oversize = length > VoiceService.MaxTextFrameBytes;
            switch (type)
            {
                case WebSocketMessageType.Close:
                    return;
                case WebSocketMessageType.Text when oversize:
                    Close(WebSocketCloseStatus.MessageTooBig, "text frame over 16 KiB");
                    return;
                case WebSocketMessageType.Text:
                    if (!_service.Handle(this, buffer.AsSpan(0, length)))
                        return;
                    break;
                default:
                    _service.RelayAudio(this, oversize ? default : buffer.AsSpan(0, length));
                    break;
            }
        }
    }

    /// <summary>
    /// One whole message into the buffer. A length past the buffer's last byte marks it as too long: a text is
    /// not read further, a binary one is read to its end and dropped.
    /// </summary>
    private async Task<(WebSocketMessageType Type, int Length)> ReceiveMessageAsync(byte[] buffer)
    {
        var length = 0;
        while (true)
        {
            var into = length < buffer.Length ? buffer.AsMemory(length) : buffer.AsMemory();
            var received = await _socket.ReceiveAsync(into, _receiveEnd.Token).ConfigureAwait(false);
            if (received.MessageType == WebSocketMessageType.Close)
                return (received.MessageType, 0);
            length = Math.Min(length + received.Count, buffer.Length + 1);
            if (received.EndOfMessage || (length >= buffer.Length && received.MessageType == WebSocketMessageType.Text))
                return (received.MessageType, length);
        }
    }

    private bool Queue(byte[] bytes, WebSocketMessageType type)
    {
        var admission = _queue.TryAdd(bytes, type);
        if (admission == Admission.Overflowed)
            _service.CutOff(this, $"over {VoiceSendQueue.TextBytes / (1024 * 1024)} MiB waited to be sent to it");
        else if (admission == Admission.Stalled)
            _service.CutOff(this, $"it took nothing for {VoiceSendQueue.StallLimit.TotalSeconds} s while frames waited");
        return admission == Admission.Queued;
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await _queue.SendAllAsync(_socket).ConfigureAwait(false);
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(_closeStatus, _closeReason, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception gone) when (gone is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // The peer went away or was cut off: nothing more can reach it.
        }
        // A peer that never answers our close does not hold its receive loop open.
        _receiveEnd.CancelAfter(s_closeGrace);
    }

    private async Task FinishSendingAsync(Task sending)
    {
        try
        {
            await sending.WaitAsync(s_closeGrace).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            _socket.Abort();
            await sending.ConfigureAwait(false);
        }
    }
}
