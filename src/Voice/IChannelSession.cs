using System.ComponentModel;

namespace Voice;

/// <summary>
/// A login session's presence in one channel, its audio and its text each connected or not. Raises
/// "AudioState", "TextState", "IsTransmitting" and "SessionArchiveResult".
/// </summary>
public interface IChannelSession : INotifyPropertyChanged
{
    ChannelId Channel { get; }

    ILoginSession Parent { get; }

    ConnectionState AudioState { get; }

    ConnectionState TextState { get; }

    bool IsTransmitting { get; }

    /// <summary>The channel's members, keyed by account name.</summary>
    ReadOnlyKeyedCollection<string, IParticipant> Participants { get; }

    MessageQueue<IChannelTextMessage> MessageLog { get; }

    MessageQueue<ISessionArchiveMessage> SessionArchive { get; }

    ArchiveQueryResult SessionArchiveResult { get; }

    IAsyncResult BeginConnect(bool connectAudio, bool connectText, TransmitPolicy switchTransmission, string accessToken,
        AsyncCallback? callback);

    /// <summary>Throws <see cref="VoiceException"/> when the service refused the join or the connection failed.</summary>
    void EndConnect(IAsyncResult result);

    /// <summary>The token this channel's next rejoin after a lost connection uses; a rejoin that waits runs now.</summary>
    void RenewAccessToken(string accessToken);

    /// <summary>Leaves the channel: audio and text go Disconnecting, then Disconnected.</summary>
    void Disconnect();

    IAsyncResult BeginSetAudioConnectedState(bool value, TransmitPolicy switchTransmission, AsyncCallback? callback);

    void EndSetAudioConnectedState(IAsyncResult result);

    IAsyncResult BeginSendText(string message, AsyncCallback? callback);

    void EndSendText(IAsyncResult result);

    IAsyncResult BeginSessionArchiveQuery(DateTime? timeStart, DateTime? timeEnd, string? searchText, AccountId? userWithId,
        uint max, string? afterId, string? beforeId, int firstMessageIndex, AsyncCallback? callback);

    void EndSessionArchiveQuery(IAsyncResult result);

    /// <summary>A token, signed here with <paramref name="tokenSigningKey"/>, that lets this account join this channel until it expires.</summary>
    string GetConnectToken(string tokenSigningKey, TimeSpan tokenExpirationDuration);
}
