/*
 * Wraps received and archived messages as read-only objects that join the wire data with the
 * account, channel, session or query id handed to the constructor. The values pass through
 * unchanged, except that a missing text becomes empty in all but directed messages.
 */
namespace Voice;

internal sealed class ChannelTextMessage(WireMessage message, AccountId sender, bool fromSelf, IChannelSession session) : IChannelTextMessage
{
    public string Key => message.Id;

    public AccountId Sender => sender;

    public string Message => message.Text ?? "";

    public DateTime ReceivedTime => message.Time;

    public bool FromSelf => fromSelf;

    public IChannelSession ChannelSession => session;
}

internal sealed class DirectedTextMessage(WireMessage message, AccountId sender, string? ns, string? body, ILoginSession session) : IDirectedTextMessage
{
    public string Key => message.Id;

    public AccountId Sender => sender;

    /// <summary>
    /// Stays null when the frame had no text, which ServiceFrames allows for a direct message; it
    /// may carry just a stanza namespace and body.
    /// </summary>
    public string? Message => message.Text;

    public string? ApplicationStanzaNamespace => ns;

    public string? ApplicationStanzaBody => body;

    public DateTime ReceivedTime => message.Time;

    public ILoginSession LoginSession => session;
}

internal sealed class SessionArchiveMessage(WireMessage message, AccountId sender, ChannelId channel, string queryId) : ISessionArchiveMessage
{
    public string Key => message.Id;

    public AccountId Sender => sender;

    public string Message => message.Text ?? "";

    public DateTime ReceivedTime => message.Time;

    public ChannelId Channel => channel;

    public string QueryId => queryId;
}

internal sealed class AccountArchiveMessage(ArchivedMessage archived, ChannelId? channel, AccountId remote, AccountId loginSessionId, string queryId)
    : IAccountArchiveMessage
{
    public string Key => archived.Message.Id;

    /// <summary>
    /// May be null, as the channel is optional in an account archive frame.
    /// </summary>
    public ChannelId? Channel => channel;

    /// <summary>
    /// The other party whichever way the message went; Inbound tells the direction.
    /// </summary>
    public AccountId RemoteParticipant => remote;

    public bool Inbound => archived.Inbound;

    public string Message => archived.Message.Text ?? "";

    public DateTime ReceivedTime => archived.Message.Time;

    public AccountId LoginSessionId => loginSessionId;

    public string QueryId => queryId;
}
