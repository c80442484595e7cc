using System.ComponentModel;

namespace Voice;

/// <summary>A member of a channel. Raises "SpeechDetected", "AudioEnergy", "LocalMute", "InAudio" and "IsMutedForAll".</summary>
public interface IParticipant : INotifyPropertyChanged
{
    /// <summary>The account name.</summary>
    string Key { get; }

    AccountId Account { get; }

    IChannelSession ParentChannelSession { get; }

    bool IsSelf { get; }

    bool InAudio { get; }

    bool SpeechDetected { get; }

    /// <summary>The loudness of the last voice heard from this member, 0 to 1.</summary>
    double AudioEnergy { get; }

    /// <summary>Silences this member for this client only.</summary>
    bool LocalMute { get; set; }

    bool IsMutedForAll { get; }
}
