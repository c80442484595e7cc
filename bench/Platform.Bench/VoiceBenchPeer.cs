using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using DevPlatform;

namespace Platform.Bench;

/// <summary>
/// A raw WebSocket peer of the stand-in platform's voice service, as the crowd benchmarks' many peers: it logs in
/// with a platform voice login token, sends requests as JSON, and hands every text frame it receives to
/// <c>received</c> on its own receive loop.
/// </summary>
internal sealed class VoiceBenchPeer : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly Action<JsonElement> _received;
    private Task _reading = Task.CompletedTask;
    private int _rid;

    private VoiceBenchPeer(string userId, Action<JsonElement> received)
    {
        UserId = userId;
        _received = received;
    }

    public string UserId { get; }

    /// <summary>Connects and sends the login; its answer reaches <paramref name="received"/> like any other frame.</summary>
    public static async Task<VoiceBenchPeer> LogInAsync(PlatformServer platform, string userId, Action<JsonElement> received)
    {
        var peer = new VoiceBenchPeer(userId, received);
        await peer._socket.ConnectAsync(new UriBuilder(platform.VoiceEndpoint) { Scheme = "ws" }.Uri, CancellationToken.None);
        peer._reading = Task.Run(peer.ReadAllAsync);
        var login = platform.Database.IssueVoiceLogin(userId);
        var options = platform.Voice.Options;
        await peer.SendAsync("login", new { issuer = options.Issuer, domain = options.Domain, account = login.id, displayName = userId, token = login.token });
        return peer;
    }

    /// <summary>Sends the join of a channel with the token the platform issued for it.</summary>
    public Task SendJoinAsync(string channel, string token) =>
        SendAsync("join", new { channel, audio = false, text = true, transmit = false, token });

    /// <summary>Waits for the answers that the peers' receive loops count down, at most 30 s.</summary>
    public static void WaitFor(CountdownEvent answers, string what)
    {
        if (!answers.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException($"Waited 30 s for {what}; {answers.CurrentCount} still missing.");
    }

    public async Task SendAsync(string op, object members)
    {
        var request = JsonSerializer.SerializeToNode(members)!.AsObject();
        request["op"] = op;
        request["rid"] = ++_rid;
        await _socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
    }

    private async Task ReadAllAsync()
    {
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (true)
            {
                var received = await _socket.ReceiveAsync(buffer, CancellationToken.None);
                if (received.MessageType == WebSocketMessageType.Close)
                    return;
                message.Write(buffer, 0, received.Count);
                if (!received.EndOfMessage)
                    continue;
                using (var frame = JsonDocument.Parse(message.GetBuffer().AsMemory(0, (int)message.Length)))
                    _received(frame.RootElement);
                message.SetLength(0);
            }
        }
        catch (Exception gone) when (gone is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The peer was disposed, or the platform stopped.
        }
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        await _reading;
        _socket.Dispose();
    }
}
