using System.Collections.Concurrent;
using System.ComponentModel;

namespace Voice;

/// <summary>
/// The property-change side of the library's objects. Changes made by a delivery are raised at once (the pump
/// is running); changes the application makes through a call are queued, so they too arrive from the pump.
/// </summary>
internal abstract class Notifier : INotifyPropertyChanged
{
    private static readonly ConcurrentDictionary<string, PropertyChangedEventArgs> s_arguments = new();

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>Raises the change now: only from a delivery.</summary>
    public virtual void RaisePropertyChanged(string propertyName) =>
        PropertyChanged?.Invoke(this, s_arguments.GetOrAdd(propertyName, static name => new PropertyChangedEventArgs(name)));

    /// <summary>Queues the change for the pump: from the application's calls.</summary>
    public void PostPropertyChanged(string propertyName) => DeliveryQueue.Post(new PropertyChangeDelivery(this, propertyName));

    /// <summary>Queues the change (<paramref name="post"/>: the application's call made it) or raises it now (a delivery did).</summary>
    protected void Changed(string propertyName, bool post)
    {
        if (post)
            PostPropertyChanged(propertyName);
        else
            RaisePropertyChanged(propertyName);
    }

    private sealed class PropertyChangeDelivery(Notifier owner, string propertyName) : Delivery
    {
        public override void Deliver() => owner.RaisePropertyChanged(propertyName);
    }
}
