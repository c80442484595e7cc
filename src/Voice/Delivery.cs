namespace Voice;

/// <summary>One thing the pump raises on the main thread: an event, a state change or a completion.</summary>
internal abstract class Delivery
{
    /// <summary>The client whose bounded share of the queue this delivery takes, when it came from its connection.</summary>
    internal VoiceClient? CountedFor { get; set; }

    public abstract void Deliver();
}

/// <summary>A step of the library's own that must run from the pump, as the deliveries around it do.</summary>
internal sealed class StepDelivery(Action step) : Delivery
{
    public override void Deliver() => step();
}

/// <summary>
/// The one queue of deliveries of the process: the transport threads and the main thread append, and
/// <see cref="VoiceClient.RunOnce"/> takes them out in the order they were appended.
/// </summary>
internal static class DeliveryQueue
{
    private static readonly System.Collections.Concurrent.ConcurrentQueue<Delivery> s_queue = new();
    private static int s_count;

    public static void Post(Delivery delivery)
    {
        Interlocked.Increment(ref s_count);
        s_queue.Enqueue(delivery);
    }

    /// <summary>Appends a delivery that counts against <paramref name="client"/>'s share until the pump takes it.</summary>
    public static void Post(Delivery delivery, VoiceClient client)
    {
        delivery.CountedFor = client;
        client.CountQueued();
        Post(delivery);
    }

    /// <summary>
    /// Delivers what was queued when the call began; what the deliveries themselves queue waits for the next call,
    /// so a handler that starts an operation cannot keep one pump from ending.
    /// </summary>
    public static void DeliverQueued()
    {
        for (var left = Volatile.Read(ref s_count); left > 0 && s_queue.TryDequeue(out var delivery); left--)
        {
            Interlocked.Decrement(ref s_count);
            delivery.CountedFor?.CountDelivered();
            try
            {
                delivery.Deliver();
            }
            catch (Exception exception)
            {
                Engine.Log.Error("A voice event handler failed; the pump goes on with the next event.");
                Engine.Log.Exception(exception);
            }
        }
    }
}
