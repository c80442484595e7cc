using System.Collections.Concurrent;
using System.Net.WebSockets;
using DevPlatform.Voice;

namespace DevPlatform.Tests.Voice;

/// <summary>
/// A connection the service aborts (its platform stopping, a peer cut off) ends without a close frame: a client
/// reads a normal close as the answer to its logout and stays logged out, where an abort has it log in again.
/// </summary>
public sealed class VoiceConnectionAbortTests : IAsyncLifetime
{
    private readonly RunningPlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task An_aborted_connection_sends_its_peer_no_close_even_when_its_send_loop_runs_before_the_socket_is_cut()
    {
        var socket = new SlowToAbortSocket();
        var connection = new VoiceConnection(_platform.Server.Voice, socket, serial: 1, TimeProvider.System);
        var running = connection.RunAsync(CancellationToken.None);

        connection.Abort();
        await running.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Empty(socket.Closes);
        Assert.Equal(WebSocketState.Aborted, socket.State);
    }

    /// <summary>
    /// A socket whose abort takes a while to land, as one on another thread may: until it does, or until a close
    /// has been sent, the socket stays open, which gives a send loop that runs in between the chance to close it.
    /// </summary>
    private sealed class SlowToAbortSocket : WebSocket
    {
        private static readonly TimeSpan s_abortLag = TimeSpan.FromSeconds(1);
        private readonly ManualResetEventSlim _closeSent = new();
        private readonly TaskCompletionSource _aborted = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private volatile WebSocketState _state = WebSocketState.Open;

        public ConcurrentQueue<WebSocketCloseStatus> Closes { get; } = new();

        public override WebSocketCloseStatus? CloseStatus => null;

        public override string? CloseStatusDescription => null;

        public override WebSocketState State => _state;

        public override string? SubProtocol => null;

        public override void Abort()
        {
            _closeSent.Wait(s_abortLag);
            _state = WebSocketState.Aborted;
            _aborted.TrySetResult();
        }

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
            CloseOutputAsync(closeStatus, statusDescription, cancellationToken);

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken)
        {
            Closes.Enqueue(closeStatus);
            _closeSent.Set();
            return Task.CompletedTask;
        }

        public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
            _state == WebSocketState.Aborted ? Task.FromException(new WebSocketException("The socket was aborted.")) : Task.CompletedTask;

        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
        {
            await _aborted.Task.WaitAsync(cancellationToken);
            throw new WebSocketException("The socket was aborted.");
        }

        public override void Dispose() => _closeSent.Dispose();
    }
}
