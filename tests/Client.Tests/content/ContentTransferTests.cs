using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Client.Content;

namespace Client.Tests.Content;

/// <summary>
/// One try against a server that paces its body: many tiny pieces, a pause, then the rest in one large write, so
/// the try sees both the reads of a slow line and those of a fast one within one file.
/// </summary>
public sealed class ContentTransferTests : IDisposable
{
    private static readonly TimeSpan s_clock = TimeSpan.FromSeconds(60);

    // Pieces of 1 to 13 bytes, then over five MiB: the rest spans more large buffers than a try keeps at once.
    private static readonly int[] s_pieces = [.. Enumerable.Range(0, 200).Select(i => 1 + (i % 13))];
    private static readonly byte[] s_body = RandomNumberGenerator.GetBytes(s_pieces.Sum() + (5 << 20) + 17);

    private readonly string _folder = Directory.CreateTempSubdirectory("client-transfer-").FullName;
    private readonly PacedServer _server = new(s_body, s_pieces);

    private string Target => Path.Combine(_folder, "paced.bin");

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_body_of_tiny_pieces_then_one_large_write_shows_each_piece_as_it_comes_and_is_saved_with_its_hash()
    {
        var transfer = StartAndReceiveThePieces();

        _server.SendRest();
        WaitFor(() => transfer.IsCompleted, transfer, "the end of the try");

        Assert.Null(transfer.Failure);
        Assert.Equal(s_body, File.ReadAllBytes(Target));
        Assert.False(File.Exists(ContentTransfer.PartialPath(Target)));
    }

    [Fact]
    public void A_cancelled_try_ends_saves_nothing_and_keeps_what_came_for_the_next_try_to_resume()
    {
        var transfer = StartAndReceiveThePieces();

        transfer.Cancel();
        WaitFor(() => transfer.IsCompleted, transfer, "the end of the cancelled try");

        Assert.NotNull(transfer.Failure);
        Assert.False(File.Exists(Target));
        Assert.Equal(s_body[.._server.HeadLength], File.ReadAllBytes(ContentTransfer.PartialPath(Target)));
    }

    [Fact]
    public void A_body_cut_off_after_its_pieces_fails_the_try_saves_nothing_and_keeps_what_came_for_the_next_try_to_resume()
    {
        var transfer = StartAndReceiveThePieces();

        _server.CutOff();
        WaitFor(() => transfer.IsCompleted, transfer, "the end of the cut-off try");

        Assert.StartsWith(_server.Address + ": ", transfer.Failure, StringComparison.Ordinal);
        Assert.False(File.Exists(Target));
        Assert.Equal(s_body[.._server.HeadLength], File.ReadAllBytes(ContentTransfer.PartialPath(Target)));
    }

    /// <summary>Starts the try and waits until the pieces, every one of them, count as received.</summary>
    private ContentTransfer StartAndReceiveThePieces()
    {
        var transfer = ContentTransfer.Start(_server.Address, Target, s_body.Length, Convert.ToHexStringLower(MD5.HashData(s_body)));
        WaitFor(() => transfer.Received == _server.HeadLength, transfer, $"the {_server.HeadLength} bytes of the pieces received");
        return transfer;
    }

    private static void WaitFor(Func<bool> done, ContentTransfer transfer, string what)
    {
        var deadline = DateTime.UtcNow + s_clock;
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"Not {what} within {s_clock.TotalSeconds} s: {transfer.Received} bytes received, completed {transfer.IsCompleted}, failure {transfer.Failure ?? "none"}.");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Answers one request with the whole body's length, sends the pieces one by one with a pause between them so
    /// each comes as a read of its own, and holds the rest until <see cref="SendRest"/>, or hangs up at <see cref="CutOff"/>.
    /// </summary>
    private sealed class PacedServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly TaskCompletionSource<bool> _rest = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationTokenSource _stop = new();
        private readonly byte[] _body;
        private readonly int[] _pieces;

        public PacedServer(byte[] body, int[] pieces)
        {
            _body = body;
            _pieces = pieces;
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/paced.bin";

        public int HeadLength => _pieces.Sum();

        public void SendRest() => _rest.TrySetResult(true);

        public void CutOff() => _rest.TrySetResult(false);

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }

        private async Task Serve()
        {
            try
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                client.NoDelay = true;
                var stream = client.GetStream();
                await ReadRequestHead(stream);
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {_body.Length}\r\n\r\n"), _stop.Token);
                var sent = 0;
                foreach (var piece in _pieces)
                {
                    await stream.WriteAsync(_body.AsMemory(sent, piece), _stop.Token);
                    sent += piece;
                    await Task.Delay(1, _stop.Token);
                }
                if (!await _rest.Task.WaitAsync(_stop.Token))
                    return;
                await stream.WriteAsync(_body.AsMemory(sent), _stop.Token);
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The test has ended, or the client hung up after a cancel.
            }
        }

        private async Task ReadRequestHead(NetworkStream stream)
        {
            var head = new List<byte>();
            var one = new byte[1];
            while (!head.AsEnumerable().Reverse().Take(4).SequenceEqual("\n\r\n\r"u8.ToArray()))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0)
                    throw new IOException("The client hung up before its request's end.");
                head.Add(one[0]);
            }
        }
    }
}
