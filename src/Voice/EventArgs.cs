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

/// <summary>
/// The service refused a token the library kept to log in again, or to rejoin a channel, after the connection was
/// lost: the application may hand a fresh one to <see cref="ILoginSession.RenewAccessToken"/> or
/// <see cref="IChannelSession.RenewAccessToken"/>, which the next try uses.
/// </summary>
public sealed class TokenRefusedEventArgs : EventArgs
{
    internal TokenRefusedEventArgs(IChannelSession? channelSession, string reason)
    {
        ChannelSession = channelSession;
        Reason = reason;
    }

    /// <summary>The channel whose rejoin was refused, or none for the login.</summary>
    public IChannelSession? ChannelSession { get; }

    /// <summary>The service's text.</summary>
    public string Reason { get; }
}
