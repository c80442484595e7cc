using System.Text.Json;

namespace Voice;

/// <summary>
/// A login session's current connection to the service: its requests waiting for their result (main thread only)
/// and the turning of its frames into deliveries (on the receive loop's thread).
/// </summary>
internal sealed class ServiceLink : IConnectionSink
{
    /// <summary>The service closes a connection that sends a larger text frame; such a request fails here instead.</summary>
    public const int MaxRequestBytes = 16 * 1024;

    private readonly Dictionary<int, PendingRequest> _pending = [];
    private readonly VoiceConnection _connection;
    private int _lastRid;
    private int _malformedFrames;

    public ServiceLink(LoginSession session, Uri address)
    {
        Session = session;
        _connection = new VoiceConnection(address, this);
        Audio = new IncomingAudio(this);
        session.Parent.Audio.Add(Audio);
    }

    public LoginSession Session { get; }

    /// <summary>Received voice: per speaker, buffered for the audio thread.</summary>
    public IncomingAudio Audio { get; }

    /// <summary>Whether this is still its session's connection: deliveries of an ended link are dropped.</summary>
    public bool IsCurrent => Session.Link == this;

    /// <summary>Frames of the service that could not be read (and were dropped).</summary>
    public int MalformedFrames => Volatile.Read(ref _malformedFrames);

    public void Start() => _connection.Start();

    /// <summary>Ends the connection and the playback of what it brought.</summary>
    public void Stop()
    {
        _connection.Stop();
        Audio.Close();
    }

    public RequestWriter Request(string op) => new(op, ++_lastRid);

    /// <summary>Sends a request whose result <paramref name="pending"/> awaits; refused at once when the send queue is full.</summary>
    public void Send(RequestWriter request, PendingRequest pending)
    {
        byte[] bytes;
        using (request)
            bytes = request.ToArray();
        if (bytes.Length > MaxRequestBytes)
        {
            pending.PostFailure($"request too long ({bytes.Length} bytes of JSON, at most {MaxRequestBytes})");
            return;
        }
        _pending.Add(request.Rid, pending);
        if (_connection.TrySendText(bytes))
            return;
        _pending.Remove(request.Rid);
        pending.PostFailure("connection lost");
    }

    /// <summary>Tells the channel whether the player speaks; no result answers it (rid 0). From any thread.</summary>
    public void SendSpeaking(string channel, bool speaking)
    {
        using var request = new RequestWriter("speaking", 0).String("channel", channel).Bool("speaking", speaking);
        _connection.TrySendText(request.ToArray());
    }

    public bool SendAudio(byte[] rented, int length) => _connection.TrySendPooledBinary(rented, length);

    public void Complete(int rid, ResultFrame result)
    {
        if (!_pending.Remove(rid, out var pending))
        {
            Engine.Log.Warning($"The voice service answered request {rid}, which is not waiting for an answer.");
            return;
        }
        if (result.Ok)
            pending.Succeeded(result);
        else
            pending.Failed(result.Error ?? "request refused");
    }

    public T? Waiting<T>(int rid) where T : PendingRequest => _pending.TryGetValue(rid, out var pending) ? pending as T : null;

    /// <summary>Fails every request still waiting: the connection ended.</summary>
    public void FailAllWaiting()
    {
        var waiting = _pending.Values.ToArray();
        _pending.Clear();
        foreach (var pending in waiting)
            pending.Failed("connection lost");
    }

    public void OnText(ReadOnlySpan<byte> utf8)
    {
        var client = Session.Parent;
        if (client.QueueIsFull)
        {
            Engine.Log.Error($"The voice events of {Session.LoginSessionId} were not taken by the pump ({client.MaxQueuedEvents} waiting): its connection is dropped.");
            _connection.Stop();
            return;
        }
        if (ReadFrame(utf8) is { } delivery)
            DeliveryQueue.Post(delivery, client);
    }

    public void OnBinary(ReadOnlySpan<byte> frame)
    {
        if (!Audio.TryAccept(frame))
            Interlocked.Increment(ref _malformedFrames);
    }

    public void OnEnded(ConnectionEnd end) => DeliveryQueue.Post(new EndedDelivery(this, end));

    private Delivery? ReadFrame(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8);
            using var document = JsonDocument.ParseValue(ref reader);
            return ServiceFrames.Read(document.RootElement, this);
        }
        catch (Exception exception) when (exception is JsonException or FormatException or InvalidOperationException)
        {
            Interlocked.Increment(ref _malformedFrames);
            Engine.Log.Warning($"A frame of the voice service was dropped: {exception.Message}");
            return null;
        }
    }

    private sealed class EndedDelivery(ServiceLink link, ConnectionEnd end) : Delivery
    {
        public override void Deliver()
        {
            if (link.IsCurrent)
                link.Session.OnLinkEnded(end);
        }
    }
}

/// <summary>The service's answer to one request.</summary>
internal sealed record ResultFrame(bool Ok, string? Error, string? Id, uint Total);
