/*
 * Pins down when VoiceSendQueue accepts, drops, overflows or reports a stall, with time moved by
 * hand through SteppedTimestamps. The first two tests start no sender, so nothing leaves the queue
 * and its limits can be hit exactly. The last one runs SendAllAsync against GatedSocket, whose
 * sends finish when the test releases them, and polls WaitingBytes to learn that the sender has
 * caught up before moving the clock.
 */
using System.Net.WebSockets;
using DevPlatform.Voice;

namespace DevPlatform.Tests.Voice;

/// <summary>
/// One connection's send queue: audio gives way long before text, text is never dropped, and only a peer that
/// takes nothing for the stall limit while frames wait is to be cut off, however long a slow reader stays behind.
/// </summary>
public sealed class VoiceSendQueueTests
{
    /// <summary>
    /// Real time, guarding against a hang; the stall limit itself is measured on the stepped clock.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);

    private readonly SteppedTimestamps _clock = new();

    [Fact]
    public void Audio_is_dropped_once_its_cap_waits_while_text_queues_up_to_the_text_cap_and_then_overflows()
    {
        var queue = new VoiceSendQueue(_clock);
        var audio = new byte[1000];
        // Whole audio frames that fit under the audio cap. One more is offered below, and that
        // last one must be dropped.
        var fitting = VoiceSendQueue.AudioBytes / audio.Length;

        var admitted = Enumerable.Range(0, fitting + 1).Select(_ => queue.TryAdd(audio, WebSocketMessageType.Binary)).ToList();
        var line = new byte[VoiceSendQueue.AudioBytes];
        // Audio already waiting counts against the text cap too. With invented caps of 2,500 and
        // 10,000 bytes, 2 audio frames fit, then (10,000 - 2,000) / 2,500 = 3 lines, 9,500 bytes
        // in total; a fourth line would pass the cap and overflows.
        var lines = (VoiceSendQueue.TextBytes - fitting * audio.Length) / line.Length;
        var texts = Enumerable.Range(0, lines).Select(_ => queue.TryAdd(line, WebSocketMessageType.Text)).ToList();

        Assert.All(admitted[..fitting], admission => Assert.Equal(Admission.Queued, admission));
        Assert.Equal(Admission.Dropped, admitted[fitting]);
        Assert.All(texts, admission => Assert.Equal(Admission.Queued, admission));
        // Text waiting also keeps audio out, and a dropped frame leaves the queue usable, unlike
        // the overflow that follows.
        Assert.Equal(Admission.Dropped, queue.TryAdd(audio, WebSocketMessageType.Binary));
        Assert.Equal(Admission.Overflowed, queue.TryAdd(line, WebSocketMessageType.Text));
    }

    [Theory]
    [InlineData(WebSocketMessageType.Text)]
    [InlineData(WebSocketMessageType.Binary)]
    public void A_queue_nothing_left_for_the_stall_limit_while_a_frame_waited_is_stalled(WebSocketMessageType type)
    {
        var queue = new VoiceSendQueue(_clock);
        queue.TryAdd([1], WebSocketMessageType.Text);

        _clock.Advance(VoiceSendQueue.StallLimit - TimeSpan.FromTicks(1));
        // One tick short of the limit the frame is still queued, and adding it does not restart
        // the count: a single further tick stalls the queue. Reaching the limit exactly is enough,
        // for text and audio alike.
        Assert.Equal(Admission.Queued, queue.TryAdd([2], type));
        _clock.Advance(TimeSpan.FromTicks(1));
        Assert.Equal(Admission.Stalled, queue.TryAdd([3], type));
    }

    [Fact]
    public async Task A_reader_that_takes_a_frame_within_each_stall_limit_is_never_stalled_and_an_empty_queue_waits_for_nothing()
    {
        var queue = new VoiceSendQueue(_clock);
        var socket = new GatedSocket();
        // Started on an empty queue, so the sender has to wait for frames as well as for the
        // socket.
        var sending = queue.SendAllAsync(socket);
        for (var i = 0; i < 3; i++)
            queue.TryAdd([1, 2, 3, 4], WebSocketMessageType.Text);

        // Five stall limits go by with frames waiting all along, but never one without a frame going out.
        for (var step = 0; step < 5; step++)
        {
            socket.Take(1);
            // Of 12 waiting bytes one 4-byte frame has gone, leaving 8, with the frame now held at
            // the socket still counted. Without this wait the clock could move before the send was
            // noted, and the time would count as a stall.
            await WaitUntil(() => queue.WaitingBytes == 2 * 4);
            _clock.Advance(VoiceSendQueue.StallLimit - TimeSpan.FromSeconds(1));
            // Brings the queue back to three frames, so each round starts from the same 12 bytes.
            Assert.Equal(Admission.Queued, queue.TryAdd([1, 2, 3, 4], WebSocketMessageType.Text));
        }
        socket.Take(3);
        await WaitUntil(() => queue.WaitingBytes == 0);
        // Far more than a stall limit, but with nothing waiting it does not count; the next frame
        // starts afresh.
        _clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(Admission.Queued, queue.TryAdd([5], WebSocketMessageType.Text));

        // Closing with one frame still queued: the sender must deliver it and then finish.
        queue.Close();
        socket.Take(1);
        await sending.WaitAsync(s_wait);
        // Three frames at the start, five from the loop and the last one.
        Assert.Equal(9, socket.Sent);
    }

    private static async Task WaitUntil(Func<bool> condition)
    {
        // Polls in real time and ends in a cancellation exception if the condition does not come
        // true.
        using var timeout = new CancellationTokenSource(s_wait);
        while (!condition())
            await Task.Delay(1, timeout.Token);
    }

    /// <summary>A socket that lets a send complete only when the test takes it, as a slow reader would.</summary>
    private sealed class GatedSocket : WebSocket
    {
        /// <summary>
        /// Starts with no permits, so a send blocks until Take. Permits may also be released ahead
        /// of the sends that use them.
        /// </summary>
        private readonly SemaphoreSlim _taken = new(0);
        private int _sent;

        public int Sent => Volatile.Read(ref _sent);

        public override WebSocketCloseStatus? CloseStatus => null;

        public override string? CloseStatusDescription => null;

        public override WebSocketState State => WebSocketState.Open;

        public override string? SubProtocol => null;

        public void Take(int frames) => _taken.Release(frames);

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            // Bounded so that a test which forgets to take a frame fails with a message rather
            // than leaving the sender blocked.
            if (!await _taken.WaitAsync(s_wait, cancellationToken))
                throw new TimeoutException("The test took no frame.");
            // Counted after the permit is obtained, so Sent holds completed sends, not those still
            // blocked.
            Interlocked.Increment(ref _sent);
        }

        public override void Abort()
        {
        }

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken) =>
            throw new NotSupportedException("The send queue only sends.");

        public override void Dispose() => _taken.Dispose();
    }
}
