using Engine;
using graphQLClient;

namespace Client.Platform;

/// <summary>
/// A GraphQL request the frame asks for again and again, sent and read off the frame. Asking wakes the query's
/// worker and allocates nothing on the frame; one request is out at a time, so asking while one is out does
/// nothing. The worker builds the request, waits for the answer and gives it to the reader, both on the worker:
/// the reader hands the frame (through <see cref="MainThread"/>) only what the frame must show. Disposing stops
/// the worker, and an answer that comes after is dropped.
/// </summary>
public sealed class PolledQuery : IDisposable
{
    private readonly Func<GraphQuery.QueryData> _request;
    private readonly Action<GraphQuery.Status, string> _read;
    // Released by an ask (only while none is out) and by the stop; waited on without a token, which would make its
    // release allocate on the frame.
    private readonly SemaphoreSlim _asked = new(0);
    private int _out;
    private int _stopped;

    /// <param name="request">Makes the request to send, on the worker.</param>
    /// <param name="read">Reads an answer, on the worker.</param>
    public PolledQuery(Func<GraphQuery.QueryData> request, Action<GraphQuery.Status, string> read)
    {
        _request = request ?? throw new ArgumentNullException(nameof(request));
        _read = read ?? throw new ArgumentNullException(nameof(read));
        _ = Task.Run(Serve);
    }

    /// <summary>True from an accepted ask until its answer has been read.</summary>
    public bool isOut => Volatile.Read(ref _out) != 0;

    /// <summary>Sends the request unless one is out or the query has stopped; false when nothing was sent.</summary>
    public bool TryAsk()
    {
        if (stopped || Interlocked.CompareExchange(ref _out, 1, 0) != 0)
            return false;
        _asked.Release();
        return true;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
            _asked.Release();
    }

    private bool stopped => Volatile.Read(ref _stopped) != 0;

    private async Task Serve()
    {
        while (true)
        {
            await _asked.WaitAsync().ConfigureAwait(false);
            if (stopped)
                return;
            await ExchangeOnce().ConfigureAwait(false);
        }
    }

    private async Task ExchangeOnce()
    {
        try
        {
            var (status, text) = await GraphQuery.ExchangeOffFrame(_request()).ConfigureAwait(false);
            if (!stopped)
                _read(status, text);
        }
        catch (Exception error)
        {
            // The reader is the edge of the worker: what it throws is logged whole, on the frame, and the poll goes on.
            MainThread.Post(() => Log.Exception(error));
        }
        finally
        {
            Volatile.Write(ref _out, 0);
        }
    }
}
