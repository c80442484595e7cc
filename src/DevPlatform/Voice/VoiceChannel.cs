using System.Text;

namespace DevPlatform.Voice;

/// <summary>A channel while anyone is in it: its members in the order they joined. Guarded by the service's lock.</summary>
internal sealed class VoiceChannel(string name)
{
    /// <summary>The longest name an audio frame can carry, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = byte.MaxValue;

    public string Name => name;

    public byte[] NameBytes { get; } = Encoding.UTF8.GetBytes(name);

    public List<ChannelMember> Members { get; } = [];

    // A loop rather than a predicate: it runs for every audio packet, and a capturing lambda would allocate each time.
    public ChannelMember? MemberOf(VoiceConnection connection)
    {
        foreach (var member in Members)
        {
            if (member.Connection == connection)
                return member;
        }
        return null;
    }
}

/// <summary>One account in one channel: whether its audio is connected and whether it speaks.</summary>
internal sealed class ChannelMember(VoiceConnection connection, string channel)
{
    private bool _audio;
    private bool _speaking;
    private byte[]? _shown;

    public VoiceConnection Connection => connection;

    public bool Audio
    {
        get => _audio;
        set => (_audio, _shown) = (value, null);
    }

    public bool Speaking
    {
        get => _speaking;
        set => (_speaking, _shown) = (value, null);
    }

    /// <summary>The "participantAdded" frame that shows the member as it is now; made once per state, as every joiner is shown every member.</summary>
    public byte[] Shown => _shown ??= VoiceEvents.ParticipantAdded(channel, this);
}
