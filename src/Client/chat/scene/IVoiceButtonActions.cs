namespace Client.Chat;

/// <summary>What the voice buttons ask of the voice chat and of the machine: the voice state, audio, mutes and the microphone permission.</summary>
internal interface IVoiceButtonActions
{
    bool CheckVoiceState();

    void ReconnectAudio(Action<IAsyncResult?> callback);

    void OnLocalMute(bool mute);

    void OnMuteOthers(bool mute);

    bool HasMicrophonePermission { get; }

    void RequestMicrophonePermission();
}

/// <summary>The voice buttons over the scene's <see cref="VoiceManager"/> and the desktop's microphone permission.</summary>
internal sealed class VoiceManagerButtonActions(FunctionButtonController owner) : IVoiceButtonActions
{
    public bool CheckVoiceState() => Voice.CheckVoiceState();

    public void ReconnectAudio(Action<IAsyncResult?> callback) => Voice.ReconnectAudio(callback);

    public void OnLocalMute(bool mute) => Voice.OnLocalMute(mute);

    public void OnMuteOthers(bool mute) => Voice.OnMuteOthers(mute);

    public bool HasMicrophonePermission => MicrophonePermission.IsGranted(MicrophonePermission.RecordAudio);

    /// <summary>On the desktop nobody is asked: the sound system is looked at again, for a microphone plugged in since.</summary>
    public void RequestMicrophonePermission() => MicrophonePermission.IsGranted(MicrophonePermission.RecordAudio);

    private VoiceManager Voice => owner.m_voiceManager ?? throw new InvalidOperationException("The voice buttons have no VoiceManager.");
}
