using System.Buffers;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Threading.Channels;
using Microsoft.Win32.SafeHandles;

namespace Client.Content;

/// <summary>
/// The disk side of a download: a task of its own writes each buffer the receiver hands over at its place in the
/// file while it hashes the same bytes, so the next bytes arrive while the last ones are hashed and written. A few
/// large buffers, rented once per body, go round between the two sides: nothing is allocated or copied per chunk.
/// The written bytes are pushed to the disk in the background every <see cref="FlushEveryBytes"/>, so the flush
/// that ends a body waits only for its last stretch.
/// </summary>
internal sealed class HashingFileWriter : IAsyncDisposable
{
    public const int BufferBytes = 1 << 20;
    private const int BufferCount = 4;
    private const long FlushEveryBytes = 32 << 20;

    private readonly SafeFileHandle _file;
    private readonly IncrementalHash _hash;
    private readonly Action<int> _written;
    private readonly CancellationToken _cancel;
    private readonly byte[][] _buffers = new byte[BufferCount][];
    private readonly Channel<byte[]> _free = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(BufferCount) { SingleReader = true, SingleWriter = true });
    private readonly Channel<ArraySegment<byte>> _filled = Channel.CreateBounded<ArraySegment<byte>>(new BoundedChannelOptions(BufferCount) { SingleReader = true, SingleWriter = true });
    private readonly Task _writing;
    private Task _flushing = Task.CompletedTask;
    private long _offset;
    private long _flushedAt;

    /// <param name="offset">Where the handed bytes start in the file.</param>
    /// <param name="written">Told how many bytes each write put in the file, on the writing task.</param>
    public HashingFileWriter(SafeFileHandle file, long offset, IncrementalHash hash, Action<int> written, CancellationToken cancel)
    {
        _file = file;
        _offset = offset;
        _flushedAt = offset;
        _hash = hash;
        _written = written;
        _cancel = cancel;
        for (var i = 0; i < BufferCount; i++)
        {
            _buffers[i] = ArrayPool<byte>.Shared.Rent(BufferBytes);
            _free.Writer.TryWrite(_buffers[i]);
        }
        _writing = Task.Run(Write);
    }

    /// <summary>True while no handed buffer waits for the writer: a receiver then hands over what it has rather than fill a buffer first.</summary>
    public bool HasNothingQueued => _filled.Reader.Count == 0;

    /// <summary>A buffer to receive into, once the writer has given one back; a failed writer's own failure is thrown.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<byte[]> RentAsync()
    {
        try
        {
            return await _free.Reader.ReadAsync(_cancel).ConfigureAwait(false);
        }
        catch (ChannelClosedException)
        {
            await _writing.ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Hands the first <paramref name="count"/> bytes of a rented buffer to the writer; it owns the buffer until it gives it back.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask HandOverAsync(byte[] buffer, int count)
    {
        try
        {
            if (count == 0)
                await _free.Writer.WriteAsync(buffer, _cancel).ConfigureAwait(false);
            else
                await _filled.Writer.WriteAsync(new ArraySegment<byte>(buffer, 0, count), _cancel).ConfigureAwait(false);
        }
        catch (ChannelClosedException)
        {
            await _writing.ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Once every byte is handed over: waits until all are written and flushed to the disk.</summary>
    public async Task FinishAsync()
    {
        _filled.Writer.TryComplete();
        await _writing.ConfigureAwait(false);
        RandomAccess.FlushToDisk(_file);
    }

    /// <summary>
    /// Writes what was handed over and waits for the writing task and its flush, so nothing still uses a buffer or
    /// the file when they are given back. Reached without <see cref="FinishAsync"/> only while the receiver's own
    /// failure is on its way out, which is the one reported: a failure of the writer's then is a consequence of it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _filled.Writer.TryComplete();
        await Settled(_writing).ConfigureAwait(false);
        await Settled(_flushing).ConfigureAwait(false);
        foreach (var buffer in _buffers)
            ArrayPool<byte>.Shared.Return(buffer);
    }

    private static async Task Settled(Task work)
    {
        try
        {
            await work.ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            // Already reported by the receiver's failure, see above.
        }
    }

    private async Task Write()
    {
        try
        {
            await foreach (var bytes in _filled.Reader.ReadAllAsync(_cancel).ConfigureAwait(false))
            {
                var writing = RandomAccess.WriteAsync(_file, bytes.AsMemory(), _offset, _cancel);
                _hash.AppendData(bytes);
                await writing.ConfigureAwait(false);
                _offset += bytes.Count;
                _written(bytes.Count);
                _free.Writer.TryWrite(bytes.Array!);
                await FlushInTheBackground().ConfigureAwait(false);
            }
            await _flushing.ConfigureAwait(false);
        }
        catch (Exception exception)
        {
            // The receiver may be waiting for a buffer or for room: it learns of the failure from the channels.
            _free.Writer.TryComplete(exception);
            _filled.Writer.TryComplete(exception);
            throw;
        }
    }

    /// <summary>Starts pushing the written bytes to the disk once a stretch has piled up and the last push has ended.</summary>
    private async Task FlushInTheBackground()
    {
        if (_offset - _flushedAt < FlushEveryBytes || !_flushing.IsCompleted)
            return;
        // The last push has ended, so this does not wait: a failed one fails the writer here.
        await _flushing.ConfigureAwait(false);
        _flushing = Task.Run(() => RandomAccess.FlushToDisk(_file), _cancel);
        _flushedAt = _offset;
    }
}
