using System.Runtime.CompilerServices;

namespace Client.Content;

/// <summary>
/// The clock that gives up a try once the other side has sent nothing for <see cref="Timeout"/>. It runs only
/// while the try waits for the server, so time spent waiting on the disk is never taken for a stall. One per try,
/// rearmed for each wait: nothing is allocated per read.
/// </summary>
internal sealed class StallWatch(TimeSpan timeout, CancellationToken cancel) : IDisposable
{
    private readonly CancellationTokenSource _clock = CancellationTokenSource.CreateLinkedTokenSource(cancel);

    public TimeSpan Timeout { get; } = timeout;

    /// <summary>
    /// Waits for the server under the clock; a wait it ends is thrown as the try's failure, while the try's own
    /// cancellation stays a cancellation. <paramref name="wait"/> is a static lambda, given its state, so no closure
    /// is made per call.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<T> WithinAsync<TState, T>(TState state, Func<TState, CancellationToken, ValueTask<T>> wait)
    {
        _clock.CancelAfter(Timeout);
        try
        {
            return await wait(state, _clock.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new IOException($"no byte came for {Timeout.TotalSeconds:0.#} s");
        }
        finally
        {
            _clock.CancelAfter(System.Threading.Timeout.InfiniteTimeSpan);
        }
    }

    public void Dispose() => _clock.Dispose();
}
