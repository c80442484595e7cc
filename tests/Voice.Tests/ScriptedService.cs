/*
 * Hosts a WebSocket endpoint in the test process and puts the test in the service's place.
 * StartAsync brings the web server up on a free port; each accepted connection becomes a
 * ScriptedPeer that waits in a queue until NextPeer takes it. Through the peer the test reads
 * requests, answers or refuses them by their rid, sends frames of any shape and breaks the
 * connection. The request handler stays alive until the peer's Ended task completes, which a close
 * by the client or a Drop brings about.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Voice.Tests;

/// <summary>
/// A voice service whose every frame the test writes: a WebSocket endpoint at /api2 on loopback that hands each
/// connection to the test, for the orders and faults the real service never produces on demand.
/// </summary>
internal sealed class ScriptedService : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Unbounded and never completed here, so the TryWrite in AcceptAsync always succeeds.
    /// </summary>
    private readonly Channel<ScriptedPeer> _peers = Channel.CreateUnbounded<ScriptedPeer>();
    /// <summary>
    /// Kept beside the queue because NextPeer removes peers from it, while DisposeAsync has to
    /// reach them all.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentBag<ScriptedPeer> _accepted = [];

    private ScriptedService(WebApplication app) => _app = app;

    public Uri Address { get; private set; } = null!;

    public static async Task<ScriptedService> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so services can run side by side.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var service = new ScriptedService(app);
        app.UseWebSockets();
        app.Map("/api2", service.AcceptAsync);
        await app.StartAsync();
        // Only after the start does the address hold the port that was really bound.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        service.Address = new Uri(address.TrimEnd('/') + "/api2");
        return service;
    }

    /// <summary>The next connection a client opens.</summary>
    public async Task<ScriptedPeer> NextPeer()
    {
        // A client that never connects ends the wait with a cancellation after Pumping.Patience.
        // The wait itself does not pump.
        using var patience = new CancellationTokenSource(Pumping.Patience);
        return await _peers.Reader.ReadAsync(patience.Token);
    }

    public async ValueTask DisposeAsync()
    {
        // Dropping the peers completes their Ended tasks and so lets the request handlers return;
        // otherwise the stop would have to wait for them.
        foreach (var peer in _accepted)
            peer.Drop();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task AcceptAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }
        var peer = new ScriptedPeer(await context.WebSockets.AcceptWebSocketAsync());
        _accepted.Add(peer);
        _peers.Writer.TryWrite(peer);
        // The socket lives only as long as its request, so the handler must not return before the
        // peer has ended.
        await peer.Ended;
    }
}

/// <summary>One client connection of the scripted service: the test reads its requests and writes its answers.</summary>
internal sealed class ScriptedPeer(WebSocket socket)
{
    /// <summary>
    /// Continuations run asynchronously so that the waiting request handler does not resume inside
    /// Drop or a read.
    /// </summary>
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task Ended => _ended.Task;

    /// <summary>The client's next text frame (binary frames are skipped), read while the test pumps.</summary>
    public async Task<JsonElement> NextRequest()
    {
        var buffer = new byte[64 * 1024];
        using var patience = new CancellationTokenSource(Pumping.Patience);
        // One read is started and then polled, since a WebSocket allows only one receive at a
        // time. Pumping in between lets the client's events be raised while the test waits.
        var reading = ReadTextAsync(buffer, patience.Token);
        while (!reading.IsCompleted)
        {
            VoiceClient.RunOnce();
            await Task.WhenAny(reading, Task.Delay(5));
        }
        return await reading;
    }

    /// <summary>Reads the next request and checks its op.</summary>
    public async Task<JsonElement> Expect(string op)
    {
        var request = await NextRequest();
        // Checks the very next text frame and skips none, so an unexpected request in between
        // fails the test.
        Assert.True(request.GetProperty("op").GetString() == op, $"Expected \"{op}\", got {request}");
        return request;
    }

    /// <summary>
    /// Strings go to the other overload and are sent as they are, which lets a test write broken
    /// JSON.
    /// </summary>
    public Task Send(object frame) => Send(JsonSerializer.Serialize(frame));

    public Task Send(string json) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);

    public Task SendBinary(byte[] frame) => socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);

    public Task Answer(JsonElement request, object? extras = null)
    {
        // The rid is echoed so that the client can match the answer to its request. Properties of
        // extras become top-level members, so new { id = "m1" } adds "id", and one named like a
        // standard member replaces it.
        var answer = new Dictionary<string, object?> { ["op"] = "result", ["rid"] = request.GetProperty("rid").GetInt32(), ["ok"] = true };
        foreach (var member in extras?.GetType().GetProperties() ?? [])
            answer[member.Name] = member.GetValue(extras);
        return Send(answer);
    }

    public Task Refuse(JsonElement request, string error) =>
        Send(new { op = "result", rid = request.GetProperty("rid").GetInt32(), ok = false, error });

    /// <summary>Waits, without pumping, until the client ends the connection.</summary>
    public async Task ClosedByClient()
    {
        var buffer = new byte[64 * 1024];
        using var patience = new CancellationTokenSource(Pumping.Patience);
        try
        {
            // Text frames are discarded until the read throws, either for a close frame or for a
            // broken connection. If neither comes in time, the cancellation is not caught and
            // fails the test.
            while (true)
                await ReadTextAsync(buffer, patience.Token);
        }
        catch (Exception exception) when (exception is InvalidOperationException or System.Net.WebSockets.WebSocketException)
        {
        }
    }

    /// <summary>Drops the connection without a closing handshake, as a failing network does.</summary>
    public void Drop()
    {
        socket.Abort();
        // Try, because the peer may have ended already: DisposeAsync drops closed and dropped
        // peers as well.
        _ended.TrySetResult();
    }

    private async Task<JsonElement> ReadTextAsync(byte[] buffer, CancellationToken cancel)
    {
        while (true)
        {
            // A message may come in several pieces; each is placed behind the last until
            // EndOfMessage.
            var length = 0;
            ValueWebSocketReceiveResult received;
            do
            {
                received = await socket.ReceiveAsync(buffer.AsMemory(length), cancel);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    // A close by the client also releases the request handler waiting on Ended.
                    _ended.TrySetResult();
                    throw new InvalidOperationException("The client closed the connection.");
                }
                length += received.Count;
            }
            while (!received.EndOfMessage);
            // A binary message falls through to the next round. The clone is independent of the
            // document and of the buffer, which callers reuse for the next frame.
            if (received.MessageType == WebSocketMessageType.Text)
                return JsonDocument.Parse(buffer.AsMemory(0, length)).RootElement.Clone();
        }
    }
}
