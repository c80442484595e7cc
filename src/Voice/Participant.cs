/*
 * Keeps what is known of one member and passes changes on through its ChannelSession. Flags come
 * from the service by Update and loudness by SetAudioEnergy, both raising at once, whereas
 * LocalMute is set by the application and raises from the pump by a ChangeDelivery. These changes
 * go through the parent's RaiseParticipantChanged, not straight to this object's own event.
 */
namespace Voice;

/// <summary>A member of a channel as the service reports it, with this client's own mute and the loudness heard from it.</summary>
internal sealed class Participant : Notifier, IParticipant
{
    private readonly ChannelSession _parent;
    private ParticipantFlags _flags;
    private bool _localMute;
    private double _audioEnergy;

    public Participant(ChannelSession parent, AccountId account, bool isSelf, ParticipantFlags flags)
    {
        _parent = parent;
        Account = account;
        IsSelf = isSelf;
        _flags = flags;
    }

    public string Key => Account.Name;

    public AccountId Account { get; }

    public IChannelSession ParentChannelSession => _parent;

    public bool IsSelf { get; }

    public bool InAudio => _flags.Audio;

    public bool SpeechDetected => _flags.Speaking;

    public double AudioEnergy => _audioEnergy;

    public bool IsMutedForAll => _flags.MutedForAll;

    public bool LocalMute
    {
        get => _localMute;
        set
        {
            if (_localMute == value)
                return;
            _localMute = value;
            _parent.SetLocalMute(this, value);
            // ChangeDelivery and not PostPropertyChanged, which would raise on this object alone
            // and leave the channel session uninformed.
            DeliveryQueue.Post(new ChangeDelivery(this, nameof(LocalMute)));
        }
    }

    /// <summary>Takes the service's flags, raising each changed one.</summary>
    public void Update(ParticipantFlags flags)
    {
        var before = _flags;
        // Stored whole before the first event, so a handler of SpeechDetected already reads the
        // new InAudio and IsMutedForAll.
        _flags = flags;
        if (before.Speaking != flags.Speaking)
            _parent.RaiseParticipantChanged(this, nameof(SpeechDetected));
        if (before.Audio != flags.Audio)
            _parent.RaiseParticipantChanged(this, nameof(InAudio));
        if (before.MutedForAll != flags.MutedForAll)
            _parent.RaiseParticipantChanged(this, nameof(IsMutedForAll));
    }

    public void SetAudioEnergy(double energy)
    {
        // An exact repeat, such as 0 after 0, raises nothing.
        if (_audioEnergy == energy)
            return;
        _audioEnergy = energy;
        _parent.RaiseParticipantChanged(this, nameof(AudioEnergy));
    }

    private sealed class ChangeDelivery(Participant participant, string propertyName) : Delivery
    {
        public override void Deliver() => participant._parent.RaiseParticipantChanged(participant, propertyName);
    }
}
