using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Client.Tests.Shell.Web;

/// <summary>
/// A tiny web site on a loopback port for the browser tests: its pages by path (the query ignored), every
/// requested path with its query recorded, and a path that is not there answered by closing the connection,
/// which the browser shows as its own error page.
/// </summary>
internal sealed class FixtureSite : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public FixtureSite()
    {
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    /// <summary>The pages by path; filled before the browser asks for them.</summary>
    public Dictionary<string, string> Pages { get; } = [];

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>"http://127.0.0.1:PORT"; the site's origin.</summary>
    public string Origin => "http://127.0.0.1:" + Port;

    /// <summary>How long the site takes before it answers each request, as a slow server does.</summary>
    public TimeSpan AnswerDelay { get; set; }

    /// <summary>Each request's path and query, in the order they came.</summary>
    public ConcurrentQueue<string> Requested { get; } = new();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var target = (await reader.ReadLineAsync())?.Split(' ') is [_, var path, ..] ? path : "/";
            while (await reader.ReadLineAsync() is { Length: > 0 }) { }
            Requested.Enqueue(target);
            if (!Pages.TryGetValue(target.Split('?')[0], out var page))
                return;
            await Task.Delay(AnswerDelay);
            var body = Encoding.UTF8.GetBytes(page);
            var head = $"HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
        }
    }
}
