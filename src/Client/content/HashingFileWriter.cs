using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Threading.Channels;
using Microsoft.Win32.SafeHandles;

namespace Client.Content;

/// <summary>
/// The disk side of a download, a pipeline of two stages that never wait for each other: every buffer the receiver
/// hands over goes both to a hashing task and to a writing task, which writes it at its place in the file, and
/// comes back to the receiver once both are done with it. Hashing is what a busy machine runs out of first, so the
/// writes and the next reads go on beside it instead of taking turns with it. At most <see cref="BufferCount"/>
/// buffers of <see cref="BufferBytes"/>, rented once per body, are in flight (being received, hashed or written):
/// the receiver waits for a free one, nothing is allocated or copied per chunk. A stage that fails ends the others
/// and the receiver with a failure that says which stage it was. The written bytes are pushed to the disk in the
/// background every <see cref="FlushEveryBytes"/>, so the flush that ends a body waits only for its last stretch.
/// </summary>
internal sealed class HashingFileWriter : IAsyncDisposable
{
    public const int BufferBytes = 1 << 20;

    /// <summary>The most buffers one body holds: 8 MiB, enough for either stage to fall behind by a few time slices.</summary>
    public const int BufferCount = 8;

    private const long FlushEveryBytes = 32 << 20;
    private const int Stages = 2;

    private readonly SafeFileHandle _file;
    private readonly Action<ReadOnlySpan<byte>> _hash;
    private readonly Action<int> _written;
    private readonly CancellationToken _cancel;
    private readonly CancellationTokenSource _stop;
    private readonly byte[][] _buffers = new byte[BufferCount][];
    private readonly int[] _counts = new int[BufferCount];
    private readonly int[] _stagesLeft = new int[BufferCount];
    private readonly Channel<int> _free = Bounded();
    private readonly Channel<int> _toHash = Bounded();
    private readonly Channel<int> _toWrite = Bounded();
    private readonly Task _hashing;
    private readonly Task _writing;
    private Task _flushing = Task.CompletedTask;
    private Exception? _failure;
    private long _offset;
    private long _flushedAt;

    /// <param name="offset">Where the handed bytes start in the file.</param>
    /// <param name="hash">Given the bytes in file order, on the hashing task.</param>
    /// <param name="written">Told how many bytes each write put in the file, on the writing task.</param>
    public HashingFileWriter(SafeFileHandle file, long offset, Action<ReadOnlySpan<byte>> hash, Action<int> written, CancellationToken cancel)
    {
        _file = file;
        _offset = offset;
        _flushedAt = offset;
        _hash = hash;
        _written = written;
        _cancel = cancel;
        _stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        for (var i = 0; i < BufferCount; i++)
        {
            _buffers[i] = ArrayPool<byte>.Shared.Rent(BufferBytes);
            _free.Writer.TryWrite(i);
        }
        _hashing = Task.Run(Hash);
        _writing = Task.Run(Write);
    }

    /// <summary>True while no handed buffer waits for either stage: a receiver then hands over what it has rather than fill a buffer first.</summary>
    public bool HasNothingQueued => _toHash.Reader.Count == 0 && _toWrite.Reader.Count == 0;

    /// <summary>A buffer to receive into, once the stages have given one back; a failed stage's failure is thrown.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<byte[]> RentAsync()
    {
        try
        {
            return _buffers[await _free.Reader.ReadAsync(_cancel).ConfigureAwait(false)];
        }
        catch (ChannelClosedException)
        {
            ThrowFailure();
            throw;
        }
    }

    /// <summary>Hands the first <paramref name="count"/> bytes of a rented buffer to both stages; they own it until they give it back.</summary>
    public void HandOver(byte[] buffer, int count)
    {
        var index = Array.IndexOf(_buffers, buffer);
        if (index < 0)
            throw new ArgumentException("The buffer was not rented from this writer.", nameof(buffer));
        if (count == 0)
        {
            _free.Writer.TryWrite(index);
            return;
        }
        _counts[index] = count;
        _stagesLeft[index] = Stages;
        // Each channel holds as many places as there are buffers, so a write fails only on a channel a failure closed.
        if (!_toHash.Writer.TryWrite(index) | !_toWrite.Writer.TryWrite(index))
            ThrowFailure();
    }

    /// <summary>Once every byte is handed over: waits until all are hashed, written and flushed to the disk.</summary>
    public async Task FinishAsync()
    {
        await Drain().ConfigureAwait(false);
        ThrowFailure();
        RandomAccess.FlushToDisk(_file);
    }

    /// <summary>
    /// Lets both stages finish what was handed over and waits for them and the flush, so nothing still uses a
    /// buffer or the file when they are given back. Reached without <see cref="FinishAsync"/> only while the
    /// receiver's own failure is on its way out, which is the one reported: a stage's failure then is a consequence of it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await Drain().ConfigureAwait(false);
        try
        {
            await _flushing.ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            // Already reported by the receiver's failure, see above.
        }
        foreach (var buffer in _buffers)
            ArrayPool<byte>.Shared.Return(buffer);
        _stop.Dispose();
    }

    private static Channel<int> Bounded() =>
        Channel.CreateBounded<int>(new BoundedChannelOptions(BufferCount) { SingleReader = true, SingleWriter = true });

    private async Task Drain()
    {
        _toHash.Writer.TryComplete();
        _toWrite.Writer.TryComplete();
        // The stages catch their own failures: these never throw.
        await _hashing.ConfigureAwait(false);
        await _writing.ConfigureAwait(false);
    }

    private void ThrowFailure()
    {
        if (Volatile.Read(ref _failure) is { } failure)
            ExceptionDispatchInfo.Throw(failure);
    }

    private async Task Hash()
    {
        try
        {
            await foreach (var index in _toHash.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
            {
                _hash(_buffers[index].AsSpan(0, _counts[index]));
                Release(index);
            }
        }
        catch (Exception exception)
        {
            Fail(exception, "hashing");
        }
    }

    private async Task Write()
    {
        try
        {
            await foreach (var index in _toWrite.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
            {
                // The handle is a blocking one: a write from this task costs no hop to another thread.
                RandomAccess.Write(_file, _buffers[index].AsSpan(0, _counts[index]), _offset);
                _offset += _counts[index];
                _written(_counts[index]);
                Release(index);
                await FlushInTheBackground().ConfigureAwait(false);
            }
            await _flushing.ConfigureAwait(false);
        }
        catch (Exception exception)
        {
            Fail(exception, "writing");
        }
    }

    private void Release(int index)
    {
        if (Interlocked.Decrement(ref _stagesLeft[index]) == 0)
            _free.Writer.TryWrite(index);
    }

    /// <summary>
    /// The first failure ends the transfer: the receiver, waiting for a buffer or handing one over, learns of it from
    /// the closed channels, and the other stage stops. A stage stopped that way, or by the download's own cancel,
    /// adds nothing of its own.
    /// </summary>
    private void Fail(Exception exception, string stage)
    {
        if (exception is OperationCanceledException && !_cancel.IsCancellationRequested)
            return;
        var failure = exception is OperationCanceledException
            ? exception
            : new IOException($"{stage} the downloaded bytes failed: {exception.Message}", exception);
        if (Interlocked.CompareExchange(ref _failure, failure, null) is not null)
            return;
        _free.Writer.TryComplete(failure);
        _toHash.Writer.TryComplete();
        _toWrite.Writer.TryComplete();
        _stop.Cancel();
    }

    /// <summary>Starts pushing the written bytes to the disk once a stretch has piled up and the last push has ended.</summary>
    private async Task FlushInTheBackground()
    {
        if (_offset - _flushedAt < FlushEveryBytes || !_flushing.IsCompleted)
            return;
        // The last push has ended, so this does not wait: a failed one fails the writer here.
        await _flushing.ConfigureAwait(false);
        _flushing = Task.Run(() => RandomAccess.FlushToDisk(_file), _stop.Token);
        _flushedAt = _offset;
    }
}
