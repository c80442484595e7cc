namespace Voice;

/// <summary>
/// An operation begun by a BeginX call: completed from the pump when the service answers or the connection
/// ends, then its callback is raised and EndX reads the outcome.
/// </summary>
internal sealed class VoiceAsyncResult(object owner, string operation, AsyncCallback? callback) : IAsyncResult
{
    private readonly object _owner = owner;
    private readonly string _operation = operation;
    private ManualResetEvent? _waitHandle;
    private VoiceException? _error;

    public object? AsyncState => null;

    public WaitHandle AsyncWaitHandle
    {
        get
        {
            lock (this)
                return _waitHandle ??= new ManualResetEvent(IsCompleted);
        }
    }

    public bool CompletedSynchronously => false;

    public bool IsCompleted { get; private set; }

    /// <summary>The service's id of what the operation made (a message id), when it names one.</summary>
    public string? Id { get; private set; }

    public void Succeed(string? id = null)
    {
        Id = id;
        Complete();
    }

    public void Fail(string error, Exception? inner = null)
    {
        _error = new VoiceException(error, inner);
        Complete();
    }

    /// <summary>Queues a failure for the pump: for an operation refused before it reached the service.</summary>
    public IAsyncResult PostFailure(string error)
    {
        DeliveryQueue.Post(new FailureDelivery(this, error));
        return this;
    }

    /// <summary>The result of <paramref name="result"/>, begun by <paramref name="owner"/>'s <paramref name="operation"/>; throws its failure.</summary>
    public static VoiceAsyncResult End(IAsyncResult result, object owner, string operation)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result is not VoiceAsyncResult ours || ours._owner != owner || ours._operation != operation)
            throw new ArgumentException($"The result was not begun by this object's {operation}.", nameof(result));
        if (!ours.IsCompleted)
            throw new InvalidOperationException($"{operation} has not completed yet: end it from its callback, which the pump raises.");
        if (ours._error is { } error)
            throw new VoiceException(error.Message, error.InnerException);
        return ours;
    }

    private void Complete()
    {
        lock (this)
        {
            IsCompleted = true;
            _waitHandle?.Set();
        }
        callback?.Invoke(this);
    }

    private sealed class FailureDelivery(VoiceAsyncResult result, string error) : Delivery
    {
        public override void Deliver() => result.Fail(error);
    }
}
