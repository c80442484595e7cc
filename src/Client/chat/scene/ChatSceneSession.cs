using Engine.Audio;

namespace Client.Chat;

/// <summary>
/// The chat scene's state of one run: the voice buttons' pictures, the user cache the roster and the console read
/// (nicknames and icons, and the chat bubbles waiting for theirs), the sound system the microphone permission was
/// granted by, and the listeners of the components' static events. One is made at start-up; a fresh run in the same
/// process begins another (<see cref="Begin"/>), so no listener of an old run hears the new one. The components'
/// static members read <see cref="Current"/>. Main thread only.
/// </summary>
public sealed class ChatSceneSession
{
    /// <summary>The session of this run.</summary>
    public static ChatSceneSession Current { get; private set; } = new();

    public VoiceButtonPictures Pictures { get; } = new();

    public Dictionary<string, VoiceManager.UserInfo> UserInfos { get; set; } = [];

    public Dictionary<string, List<GameChattingItem>> PendingUserInfos { get; set; } = [];

    internal IAudioService? MicrophoneGrantedBy { get; set; }

    internal Action<bool>? SpeakDetached { get; set; }

    internal Action<ChattingItem>? LifeFinished { get; set; }

    internal Action<bool>? LocalMuted { get; set; }

    internal Action<string, RosterManager.eRosters, bool>? OtherMuted { get; set; }

    internal Action<string, string, RosterManager.eRosters, bool>? RosterClicked { get; set; }

    /// <summary>A fresh run in the same process: a new session at its start values.</summary>
    public static ChatSceneSession Begin() => Current = new ChatSceneSession();
}
