namespace Voice;

/// <summary>A line of text said in a channel.</summary>
public interface IChannelTextMessage
{
    string Key { get; }

    AccountId Sender { get; }

    string Message { get; }

    DateTime ReceivedTime { get; }

    bool FromSelf { get; }

    IChannelSession ChannelSession { get; }
}

/// <summary>A message sent to this account alone, optionally carrying an application stanza.</summary>
public interface IDirectedTextMessage
{
    string Key { get; }

    AccountId Sender { get; }

    string? Message { get; }

    string? ApplicationStanzaNamespace { get; }

    string? ApplicationStanzaBody { get; }

    DateTime ReceivedTime { get; }

    ILoginSession LoginSession { get; }
}

/// <summary>A channel's earlier line of text, found by a session archive query.</summary>
public interface ISessionArchiveMessage
{
    string Key { get; }

    AccountId Sender { get; }

    string Message { get; }

    DateTime ReceivedTime { get; }

    ChannelId Channel { get; }

    string QueryId { get; }
}

/// <summary>An earlier directed message to or from this account, found by an account archive query.</summary>
public interface IAccountArchiveMessage
{
    string Key { get; }

    ChannelId? Channel { get; }

    AccountId RemoteParticipant { get; }

    bool Inbound { get; }

    string Message { get; }

    DateTime ReceivedTime { get; }

    AccountId LoginSessionId { get; }

    string QueryId { get; }
}
