namespace Voice;

/// <summary>The key of an item added to or about to leave a <see cref="ReadOnlyKeyedCollection{TKey, TValue}"/>.</summary>
public sealed class KeyEventArg<TKey> : EventArgs
{
    internal KeyEventArg(TKey key) => Key = key;

    public TKey Key { get; }
}

/// <summary>An item of a <see cref="ReadOnlyKeyedCollection{TKey, TValue}"/> whose property <see cref="PropertyName"/> changed.</summary>
public sealed class ValueEventArg<TKey, TValue> : EventArgs
{
    internal ValueEventArg(TKey key, TValue value, string propertyName)
    {
        Key = key;
        Value = value;
        PropertyName = propertyName;
    }

    public TKey Key { get; }

    public TValue Value { get; }

    public string PropertyName { get; }
}

/// <summary>The item just added to a <see cref="MessageQueue{T}"/>.</summary>
public sealed class QueueItemAddedEventArgs<T> : EventArgs
{
    internal QueueItemAddedEventArgs(T value) => Value = value;

    public T Value { get; }
}
