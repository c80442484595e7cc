namespace Voice;

/// <summary>
/// A request waiting for the service's result: the state change it makes on either outcome, then the
/// completion of the application's operation, if the application began one.
/// </summary>
internal class PendingRequest(string operation, VoiceAsyncResult? result, Action<ResultFrame>? succeeded = null, Action<string>? failed = null)
{
    public virtual void Succeeded(ResultFrame frame)
    {
        succeeded?.Invoke(frame);
        result?.Succeed(frame.Id);
    }

    public virtual void Failed(string error)
    {
        failed?.Invoke(error);
        if (result is null)
            Engine.Log.Warning($"The voice service refused {operation}: {error}");
        else
            result.Fail(error);
    }

    /// <summary>Fails the request from the pump: it never reached the service.</summary>
    public void PostFailure(string error) => DeliveryQueue.Post(new FailureDelivery(this, error));

    private sealed class FailureDelivery(PendingRequest request, string error) : Delivery
    {
        public override void Deliver() => request.Failed(error);
    }
}

/// <summary>An archive query: the messages the service sends before its result, at most <see cref="MaxKept"/> of them kept.</summary>
internal sealed class ArchiveRequest(string operation, VoiceAsyncResult result, Action<ArchivedMessage> keep,
    Action<ResultFrame> succeeded, Action<string> failed) : PendingRequest(operation, result, succeeded, failed)
{
    public const int MaxKept = 50;

    private int _kept;

    public void Add(ArchivedMessage message)
    {
        if (_kept == MaxKept)
            return;
        _kept++;
        keep(message);
    }
}
