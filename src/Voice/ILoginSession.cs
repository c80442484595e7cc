using System.ComponentModel;

namespace Voice;

/// <summary>
/// One account logged in at the voice service over its own connection. Raises "State",
/// "AccountArchiveResult" and "Presence". A connection lost while logged in makes the state
/// <see cref="LoginState.Recovering"/> until the session has logged in again (its channels then rejoin) or given up
/// (logged out).
/// </summary>
public interface ILoginSession : INotifyPropertyChanged
{
    AccountId LoginSessionId { get; }

    LoginState State { get; }

    VoiceClient Parent { get; }

    IAsyncResult BeginLogin(Uri server, string accessToken, SubscriptionMode subscriptionMode,
        IReadOnlyCollection<AccountId>? presenceSubscriptionList, IReadOnlyCollection<AccountId>? blockedList,
        IReadOnlyCollection<AccountId>? allowedList, AsyncCallback? callback);

    /// <summary>Throws <see cref="VoiceException"/> when the login failed.</summary>
    void EndLogin(IAsyncResult result);

    void Logout();

    /// <summary>Raised when the service refused a kept token while the session came back from a lost connection.</summary>
    event EventHandler<TokenRefusedEventArgs>? TokenRefused;

    /// <summary>The login token the session's next login after a lost connection uses; a try that waits runs now.</summary>
    void RenewAccessToken(string accessToken);

    /// <summary>The channel sessions; AfterValueUpdated names "AudioState", "TextState" and the sessions' other properties.</summary>
    ReadOnlyKeyedCollection<ChannelId, IChannelSession> ChannelSessions { get; }

    /// <summary>The session of <paramref name="channel"/>, made (both states disconnected) when there is none.</summary>
    IChannelSession GetChannelSession(ChannelId channel);

    void DeleteChannelSession(ChannelId channel);

    MessageQueue<IDirectedTextMessage> DirectedMessages { get; }

    IAsyncResult BeginSendDirectedMessage(AccountId to, string? language, string? text, string? applicationStanzaNamespace,
        string? applicationStanzaBody, AsyncCallback? callback);

    /// <summary>The message's id.</summary>
    string EndSendDirectedMessage(IAsyncResult result);

    ReadOnlyKeyedCollection<AccountId, IPresenceSubscription> PresenceSubscriptions { get; }

    IAsyncResult BeginAddPresenceSubscription(AccountId account, AsyncCallback? callback);

    void EndAddPresenceSubscription(IAsyncResult result);

    IAsyncResult BeginRemovePresenceSubscription(AccountId account, AsyncCallback? callback);

    void EndRemovePresenceSubscription(IAsyncResult result);

    /// <summary>Setting it sends it to the friends that watch this account.</summary>
    Presence Presence { get; set; }

    MessageQueue<IAccountArchiveMessage> AccountArchive { get; }

    ArchiveQueryResult AccountArchiveResult { get; }

    IAsyncResult BeginAccountArchiveQuery(DateTime? timeStart, DateTime? timeEnd, string? searchText, AccountId? userWithId,
        ChannelId? channel, uint max, string? afterId, string? beforeId, int firstMessageIndex, AsyncCallback? callback);

    void EndAccountArchiveQuery(IAsyncResult result);
}
