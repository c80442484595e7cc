using System.Collections;

namespace Voice;

/// <summary>
/// Messages in arrival order. The library adds them from the pump and raises <see cref="AfterItemAdded"/>
/// with the queue itself as the sender; the application takes them out when it wants.
/// </summary>
public sealed class MessageQueue<T> : IReadOnlyCollection<T>
{
    private readonly Queue<T> _items = new();

    public event EventHandler<QueueItemAddedEventArgs<T>>? AfterItemAdded;

    public int Count => _items.Count;

    public T Dequeue() => _items.Count > 0
        ? _items.Dequeue()
        : throw new InvalidOperationException("The message queue is empty.");

    public void Clear() => _items.Clear();

    public IEnumerator<T> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void Enqueue(T item)
    {
        _items.Enqueue(item);
        AfterItemAdded?.Invoke(this, new QueueItemAddedEventArgs<T>(item));
    }
}
