using System.Collections;

namespace Voice;

/// <summary>
/// Items by key, in the order they were added, read-only to the application: the library adds, updates and
/// removes items from the pump and raises the events with the collection itself as the sender.
/// </summary>
public sealed class ReadOnlyKeyedCollection<TKey, TValue> : IReadOnlyCollection<TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _items = [];
    private readonly List<TKey> _order = [];

    public event EventHandler<KeyEventArg<TKey>>? AfterKeyAdded;

    public event EventHandler<KeyEventArg<TKey>>? BeforeKeyRemoved;

    public event EventHandler<ValueEventArg<TKey, TValue>>? AfterValueUpdated;

    public TValue this[TKey key] => _items.TryGetValue(key, out var value)
        ? value
        : throw new KeyNotFoundException($"No item with the key '{key}' in this collection.");

    public int Count => _order.Count;

    public IEnumerable<TKey> Keys => _order;

    public bool ContainsKey(TKey key) => _items.ContainsKey(key);

    internal bool TryGetValue(TKey key, out TValue value) => _items.TryGetValue(key, out value!);

    public IEnumerator<TValue> GetEnumerator()
    {
        foreach (var key in _order)
            yield return _items[key];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void AddSilently(TKey key, TValue value)
    {
        _items.Add(key, value);
        _order.Add(key);
    }

    private void RaiseAdded(TKey key) => AfterKeyAdded?.Invoke(this, new KeyEventArg<TKey>(key));

    /// <summary>Adds the item at once, for the application's call; <see cref="AfterKeyAdded"/> follows from the pump.</summary>
    internal void AddAndPost(TKey key, TValue value)
    {
        AddSilently(key, value);
        DeliveryQueue.Post(new KeyDelivery(this, key, added: true));
    }

    /// <summary>Removes the item at once, for the application's call; <see cref="BeforeKeyRemoved"/> follows from the pump.</summary>
    internal void RemoveAndPost(TKey key)
    {
        if (!_items.ContainsKey(key))
            return;
        RemoveSilently(key);
        DeliveryQueue.Post(new KeyDelivery(this, key, added: false));
    }

    internal void Add(TKey key, TValue value)
    {
        AddSilently(key, value);
        RaiseAdded(key);
    }

    /// <summary>Raises <see cref="BeforeKeyRemoved"/>, then removes the item; nothing when there is none.</summary>
    internal void Remove(TKey key)
    {
        if (!_items.ContainsKey(key))
            return;
        RaiseRemoving(key);
        RemoveSilently(key);
    }

    private void RemoveSilently(TKey key)
    {
        if (_items.Remove(key))
            _order.Remove(key);
    }

    private void RaiseRemoving(TKey key) => BeforeKeyRemoved?.Invoke(this, new KeyEventArg<TKey>(key));

    internal void RaiseUpdated(TKey key, TValue value, string propertyName) =>
        AfterValueUpdated?.Invoke(this, new ValueEventArg<TKey, TValue>(key, value, propertyName));

    private sealed class KeyDelivery(ReadOnlyKeyedCollection<TKey, TValue> collection, TKey key, bool added) : Delivery
    {
        public override void Deliver()
        {
            if (!added)
                collection.RaiseRemoving(key);
            else if (collection.ContainsKey(key))
                collection.RaiseAdded(key);
        }
    }
}
