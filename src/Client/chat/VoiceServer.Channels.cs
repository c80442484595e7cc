using Engine;
using Voice;

namespace Client.Chat;

public sealed partial class VoiceServer
{
    public const int MaxActiveChannels = 10;

    public const string ChannelAlreadyActive = "This channel is already active.";
    public const string ActiveChannelsFull = "Unable to add channel - maximum number of active channels reached.";

    // The slots of the channels the player is in, from the update that reports one connected to the one that
    // reports it closed; empty slots hold none.
    private readonly ChannelId?[] m_activeChannels = new ChannelId?[MaxActiveChannels];

    /// <summary>Watches the participants of <paramref name="channel"/>: now when its session is up, else once it connects.</summary>
    public void AddInterestingChannel(ChannelId channel)
    {
        ArgumentNullException.ThrowIfNull(channel, nameof(channel));
        if (!m_interestingChannels.Add(channel))
            return;
        var session = ChannelSession(channel);
        if (IsUp(session))
            BindParticipantRelays(session, bind: true);
    }

    public void RemoveInterestingChannel(ChannelId channel)
    {
        ArgumentNullException.ThrowIfNull(channel, nameof(channel));
        if (m_interestingChannels.Remove(channel))
            BindParticipantRelays(ChannelSession(channel), bind: false);
    }

    public void ClearInterestingChannels()
    {
        if (m_client is null)
            throw new ArgumentNullException("channel", NonEmptyArgument);
        foreach (var channel in m_interestingChannels)
            BindParticipantRelays(ChannelSession(channel), bind: false);
        m_interestingChannels.Clear();
    }

    /// <summary>
    /// Connects the channels in the map's order with the platform's channel token; the walk ends at the first one
    /// without a name or already up, leaving the rest of the map alone.
    /// </summary>
    public void JoinChannels(Dictionary<ChannelId, eChatCapability> channelsToJoin)
    {
        ArgumentNullException.ThrowIfNull(channelsToJoin, nameof(channelsToJoin));
        foreach (var (channel, capability) in channelsToJoin)
        {
            if (string.IsNullOrEmpty(channel.Name))
                return;
            var session = ChannelSession(channel);
            if (IsUp(session))
                return;
            session.PropertyChanged -= OnChannelStateChanged;
            session.PropertyChanged += OnChannelStateChanged;
            if (m_interestingChannels.Contains(channel))
            {
                Log.Info("JoinChannels: interesting channel, subscribing");
                BindParticipantRelays(session, bind: true);
            }
            var transmitting = TransmittingSession is not null;
            session.BeginConnect(
                capability != eChatCapability.kTextOnly && !transmitting,
                capability != eChatCapability.kAudioOnly,
                transmitting ? TransmitPolicy.No : TransmitPolicy.Yes,
                _session.s_voiceGameChannelToken,
                result => EndConnect(session, result));
        }
    }

    /// <summary>Disconnects the session of every key; the channel-state relay deletes each once it is down.</summary>
    public void LeaveChannels(Dictionary<ChannelId, eChatCapability> channelsToLeave)
    {
        ArgumentNullException.ThrowIfNull(channelsToLeave, nameof(channelsToLeave));
        foreach (var channel in channelsToLeave.Keys)
            ChannelSession(channel).Disconnect();
    }

    /// <summary>Disconnects every channel session of the login; logged out there is none to leave.</summary>
    public void LeaveAllChannels()
    {
        if (m_client is not null)
            LeaveChannels(LoginSession.ChannelSessions.ToDictionary(static session => session.Channel, static _ => eChatCapability.kTextAndAudio));
    }

    public IEnumerable<ChannelId> ActiveChannels => m_activeChannels.OfType<ChannelId>();

    /// <summary>Names alone are compared: a channel of another issuer or domain with an active one's name counts as active.</summary>
    public bool IsActiveChannel(ChannelId channel) => m_activeChannels.Any(active => active is not null && active.Name == channel.Name);

    /// <summary>Puts the channel into the first free slot and returns that slot's index.</summary>
    public int AddActiveChannel(ChannelId channelId)
    {
        ArgumentNullException.ThrowIfNull(channelId, nameof(channelId));
        if (IsActiveChannel(channelId))
            throw new ArgumentException(ChannelAlreadyActive, nameof(channelId));
        var slot = Array.IndexOf(m_activeChannels, null);
        if (slot < 0)
            throw new ArgumentException(ActiveChannelsFull, nameof(channelId));
        m_activeChannels[slot] = channelId;
        return slot;
    }

    public bool HasFreeActiveSlot => Array.IndexOf(m_activeChannels, null) >= 0;

    public void RemoveActiveChannel(ChannelId channelId)
    {
        var slot = Array.FindIndex(m_activeChannels, active => channelId.Equals(active));
        if (slot >= 0)
            m_activeChannels[slot] = null;
    }

    public IEnumerable<ChannelId> AvailableChannels => m_gameChannels.Where(static entry => entry.Value).Select(static entry => entry.Key);

    public List<ChannelId> AvailableExceptActiveChannels() =>
        AvailableChannels.Where(channel => Array.IndexOf(m_activeChannels, channel) < 0).Distinct().ToList();

    /// <summary>The channel session that carries the player's voice, or none.</summary>
    public IChannelSession? TransmittingSession =>
        m_client is null
            ? throw new NullReferenceException("client")
            : LoginSession.ChannelSessions.FirstOrDefault(static session => session.IsTransmitting);

    public bool AnyIsTransmittingSession => TransmittingSession is not null;

    public TransmitPolicy ShouldSessionTransmit => AnyIsTransmittingSession ? TransmitPolicy.No : TransmitPolicy.Yes;

    private static void EndConnect(IChannelSession session, IAsyncResult result)
    {
        try
        {
            session.EndConnect(result);
        }
        catch (Exception error)
        {
            Log.Error("Error connecting to " + session.Channel.Name + ": " + error.Message);
        }
    }
}
