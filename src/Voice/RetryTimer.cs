namespace Voice;

/// <summary>
/// The wait before a session's next try: one at a time, its try run from the pump on the main thread; a newer wait
/// or a cancel drops an older one. Main thread only, but for the timer's own thread, which only queues.
/// </summary>
internal sealed class RetryTimer
{
    private int _version;

    public bool Waiting { get; private set; }

    public void After(TimeSpan delay, Action attempt)
    {
        var version = ++_version;
        Waiting = true;
        _ = Task.Delay(delay).ContinueWith(_ => DeliveryQueue.Post(new FireDelivery(this, version, attempt)), TaskScheduler.Default);
    }

    /// <summary>A waiting try runs from the next pump instead.</summary>
    public void Now(Action attempt)
    {
        if (Waiting)
            DeliveryQueue.Post(new FireDelivery(this, ++_version, attempt));
    }

    public void Cancel()
    {
        _version++;
        Waiting = false;
    }

    private sealed class FireDelivery(RetryTimer timer, int version, Action attempt) : Delivery
    {
        public override void Deliver()
        {
            if (version != timer._version)
                return;
            timer.Waiting = false;
            attempt();
        }
    }
}
