using Engine;
using graphQLClient;

namespace Client.Platform;

/// <summary>
/// A GraphQL request the frame asks for again and again, sent and read off the frame. Asking hands the query itself
/// to the thread pool, so it allocates nothing and takes no lock on the frame; one request is out at a time, so
/// asking while one is out does nothing. The pool builds the request, waits for the answer and gives it to the
/// reader: the reader hands the frame (through <see cref="MainThread"/>) only what the frame must show. Once
/// disposed the query asks nothing more, and an answer that comes after is dropped.
/// </summary>
public sealed class PolledQuery : IThreadPoolWorkItem, IDisposable
{
    private readonly Func<GraphQuery.QueryData> _request;
    private readonly Action<GraphQuery.Status, string> _read;
    private int _out;
    private int _stopped;

    /// <param name="request">Makes the request to send, off the frame.</param>
    /// <param name="read">Reads an answer, off the frame.</param>
    public PolledQuery(Func<GraphQuery.QueryData> request, Action<GraphQuery.Status, string> read)
    {
        _request = request ?? throw new ArgumentNullException(nameof(request));
        _read = read ?? throw new ArgumentNullException(nameof(read));
    }

    /// <summary>True from an accepted ask until its answer has been read.</summary>
    public bool isOut => Volatile.Read(ref _out) != 0;

    /// <summary>Sends the request unless one is out or the query has stopped; false when nothing was sent.</summary>
    public bool TryAsk()
    {
        if (stopped || Interlocked.CompareExchange(ref _out, 1, 0) != 0)
            return false;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return true;
    }

    public void Dispose() => Volatile.Write(ref _stopped, 1);

    private bool stopped => Volatile.Read(ref _stopped) != 0;

    void IThreadPoolWorkItem.Execute() => _ = ExchangeOnce();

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
            // The reader is the edge of the pool's work: what it throws is logged whole, on the frame, and the poll goes on.
            MainThread.Post(() => Log.Exception(error));
        }
        finally
        {
            Volatile.Write(ref _out, 0);
        }
    }
}
