using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Bench;

/// <summary>
/// A server on 127.0.0.1 faster than any real one: every request on a connection, whatever it asks, is answered
/// with one whole body (200), either built once in memory or sent from a file by the kernel (sendfile, from the page
/// cache), so a download measured against it measures the client, not the server. Keeps connections alive, as a
/// content server does.
/// </summary>
public sealed class LoopbackBodyServer : IDisposable
{
    private static readonly byte[] s_endOfHeaders = "\r\n\r\n"u8.ToArray();

    private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly Func<Socket, CancellationToken, ValueTask> _answer;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackBodyServer(byte[] body)
    {
        byte[] response = [.. Head(body.Length), .. body];
        _answer = async (connection, stop) => await connection.SendAsync(response, stop).ConfigureAwait(false);
        Address = Listen();
    }

    /// <summary>Sends the file's bytes with sendfile: the body never passes through this process.</summary>
    public LoopbackBodyServer(string file)
    {
        var head = Head(new FileInfo(file).Length);
        _answer = (connection, stop) => connection.SendFileAsync(file, head, default, TransmitFileOptions.UseDefaultWorkerThread, stop);
        Address = Listen();
    }

    public Uri Address { get; }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        _stop.Dispose();
    }

    private static byte[] Head(long length) => Encoding.ASCII.GetBytes(
        $"HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: {length}\r\n\r\n");

    private Uri Listen()
    {
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen();
        _ = Task.Run(Accept);
        return new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndPoint!).Port}/big.bin");
    }

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket connection;
            try
            {
                connection = await _listener.AcceptAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(connection));
        }
    }

    /// <summary>Answers each request once its headers have come; a closed connection ends the loop.</summary>
    private async Task Serve(Socket connection)
    {
        using var _ = connection;
        var request = new byte[16 << 10];
        var filled = 0;
        try
        {
            while (true)
            {
                var read = await connection.ReceiveAsync(request.AsMemory(filled), _stop.Token).ConfigureAwait(false);
                if (read == 0)
                    return;
                filled += read;
                var end = request.AsSpan(0, filled).IndexOf(s_endOfHeaders);
                if (end < 0)
                {
                    if (filled == request.Length)
                        return;
                    continue;
                }
                var rest = filled - (end + s_endOfHeaders.Length);
                request.AsSpan(end + s_endOfHeaders.Length, rest).CopyTo(request);
                filled = rest;
                await _answer(connection, _stop.Token).ConfigureAwait(false);
            }
        }
        catch (Exception exception) when (exception is OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // The client hung up or the benchmark ended: nothing to answer any more.
        }
    }
}
