/*
 * Presses the microphone and speaker buttons of FunctionButtonController and checks its flags, its
 * sprites and the calls it makes. RecordingButtonActions stands behind the buttons: it lists each
 * request in order, answers from settable flags and holds back the audio reconnect until the test
 * completes it. The constructor brings the buttons to a known state with the microphone off and an
 * empty call list. One test uses the real VoiceManagerButtonActions with SwitchableMicrophone
 * instead, and the last looks at the pixels of the pictures.
 */
using Client.Chat;
using Engine.Audio;

namespace Client.Tests.Chat;

/// <summary>What the voice buttons ask for, recorded; the voice state, the permission and the audio reconnect are the test's.</summary>
internal sealed class RecordingButtonActions : IVoiceButtonActions
{
    public List<string> Calls { get; } = [];
    public bool VoiceReady { get; set; } = true;
    public bool Granted { get; set; } = true;
    /// <summary>
    /// Null until a reconnect has been asked for. The test invokes it to play the moment the audio
    /// comes back.
    /// </summary>
    public Action<IAsyncResult?>? PendingReconnect { get; private set; }

    public bool CheckVoiceState()
    {
        Calls.Add("CheckVoiceState");
        return VoiceReady;
    }

    public void ReconnectAudio(Action<IAsyncResult?> callback)
    {
        // The callback is kept and not run, so a test can look at the buttons while the reconnect
        // is still under way.
        Calls.Add("ReconnectAudio");
        PendingReconnect = callback;
    }

    public void OnLocalMute(bool mute) => Calls.Add("OnLocalMute " + mute);

    public void OnMuteOthers(bool mute) => Calls.Add("OnMuteOthers " + mute);

    public bool HasMicrophonePermission => Granted;

    public void RequestMicrophonePermission() => Calls.Add("RequestMicrophonePermission");
}

/// <summary>The microphone and speaker buttons: the permission steps, the pictures of each state and the calls they make.</summary>
public sealed class FunctionButtonControllerTests : IDisposable
{
    private readonly ChatConsoleFixture _chat = new();
    private readonly FunctionButtonController _buttons;

    public FunctionButtonControllerTests()
    {
        _buttons = _chat.Buttons;
        // The sprites must be assigned before ChangeMicState(false), which paints the microphone
        // with one of them. The call list is emptied last so that the tests count only their own
        // presses.
        _buttons.m_micOn = Pictures.micOn;
        _buttons.m_micSpeaking = Pictures.micSpeaking;
        _buttons.m_micOff = Pictures.micOff;
        _buttons.m_listenerOn = Pictures.listenerOn;
        _buttons.m_listenerOff = Pictures.listenerOff;
        _buttons.m_speakerImg = new SceneObject("Mic").AddComponent<Image>();
        _buttons.m_listenerImg = new SceneObject("Speaker").AddComponent<Image>();
        _buttons.m_listenerImg.sprite = Pictures.listenerOn;
        _buttons.ChangeMicState(false);
        _chat.Actions.Calls.Clear();
    }

    public void Dispose() => _chat.Dispose();

    /// <summary>
    /// Read from the current session at each use, because Begin replaces the session and its
    /// pictures.
    /// </summary>
    private static VoiceButtonPictures Pictures => ChatSceneSession.Current.Pictures;

    private RecordingButtonActions Actions => _chat.Actions;

    private Sprite? Mic => _buttons.m_speakerImg!.sprite;

    [Fact]
    public void With_the_permission_a_press_switches_the_microphone_on_and_the_next_one_off()
    {
        _buttons.OnSpeakerClicked();
        Assert.Equal((true, Pictures.micOn), (_buttons.m_bSpeak, Mic));
        Assert.Equal(["CheckVoiceState", "OnLocalMute False"], Actions.Calls);

        Actions.Calls.Clear();
        _buttons.OnSpeakerClicked();
        Assert.Equal((false, Pictures.micOff), (_buttons.m_bSpeak, Mic));
        // Switching off goes straight to the mute: the voice state is checked only on the way to
        // switching on.
        Assert.Equal(["OnLocalMute True"], Actions.Calls);
    }

    [Fact]
    public void Without_the_permission_a_press_only_asks_and_once_granted_the_next_press_reconnects_audio_before_switching_on()
    {
        // Pressing twice shows that a refusal is not remembered as final, since the second press
        // asks again.
        Actions.Granted = false;
        _buttons.OnSpeakerClicked();
        _buttons.OnSpeakerClicked();
        Assert.Equal(["CheckVoiceState", "RequestMicrophonePermission", "CheckVoiceState", "RequestMicrophonePermission"], Actions.Calls);
        Assert.Equal((false, false, Pictures.micOff), (_buttons.m_bSpeak, _buttons.m_lastHasPermission, Mic));

        Actions.Granted = true;
        Actions.Calls.Clear();
        _buttons.OnSpeakerClicked();
        // This press finds the permission newly granted and records that at once, but the
        // microphone stays off until the reconnect reports back. Switching on earlier would send
        // OnLocalMute False before the audio is ready.
        Assert.Equal(["CheckVoiceState", "ReconnectAudio"], Actions.Calls);
        Assert.Equal((false, true), (_buttons.m_bSpeak, _buttons.m_lastHasPermission));

        Actions.PendingReconnect!(null);
        Assert.Equal((true, Pictures.micOn), (_buttons.m_bSpeak, Mic));
        Assert.Equal("OnLocalMute False", Actions.Calls[^1]);
    }

    [Fact]
    public void A_press_while_the_voice_state_is_not_ready_changes_nothing()
    {
        Actions.VoiceReady = false;
        _buttons.OnSpeakerClicked();
        Assert.Equal(["CheckVoiceState"], Actions.Calls);
        Assert.False(_buttons.m_bSpeak);
    }

    [Fact]
    public void Speech_detection_switches_the_picture_only_while_the_microphone_is_on()
    {
        // The constructor left the microphone off, so detected speech must not show the speaking
        // picture.
        _buttons.SpeakDetached(true);
        Assert.Equal(Pictures.micOff, Mic);

        _buttons.ChangeMicState(true);
        _buttons.SpeakDetached(true);
        Assert.Equal(Pictures.micSpeaking, Mic);
        _buttons.SpeakDetached(false);
        Assert.Equal(Pictures.micOn, Mic);
    }

    [Fact]
    public void The_speaker_button_toggles_the_others_in_any_voice_state()
    {
        // VoiceReady is false, yet both presses work and CheckVoiceState is missing from the
        // calls. The recorded value is the mute, the opposite of m_bListener.
        Actions.VoiceReady = false;
        _buttons.OnListenerClicked();
        Assert.Equal((false, Pictures.listenerOff), (_buttons.m_bListener, _buttons.m_listenerImg!.sprite));
        _buttons.OnListenerClicked();
        Assert.Equal((true, Pictures.listenerOn), (_buttons.m_bListener, _buttons.m_listenerImg.sprite));
        Assert.Equal(["OnMuteOthers True", "OnMuteOthers False"], Actions.Calls);
    }

    [Fact]
    public void On_the_desktop_the_permission_is_granted_once_the_sound_system_opens_a_microphone()
    {
        // The sound system is shared by the whole process, so it is put back in the finally block
        // even when an assertion fails.
        var before = AudioServices.Current;
        var audio = new SwitchableMicrophone();
        AudioServices.Current = audio;
        try
        {
            var permission = new VoiceManagerButtonActions(_buttons);
            Assert.False(permission.HasMicrophonePermission);
            audio.plugged = true;
            // The request tries the microphone and closes it again, which leaves no capture open.
            // The answer then outlasts the unplugging, until Begin starts a run that has to ask
            // again.
            permission.RequestMicrophonePermission();
            Assert.True(permission.HasMicrophonePermission);
            audio.plugged = false;
            Assert.True(permission.HasMicrophonePermission);
            Assert.Equal(0, audio.open);

            ChatSceneSession.Begin();
            Assert.False(permission.HasMicrophonePermission, "a new run kept the old run's answer instead of asking the sound system");
        }
        finally
        {
            AudioServices.Current = before;
        }
    }

    [Fact]
    public void The_five_pictures_are_distinct_squares_with_something_drawn()
    {
        Sprite[] pictures = [Pictures.micOn, Pictures.micSpeaking, Pictures.micOff, Pictures.listenerOn, Pictures.listenerOff];
        var drawn = pictures.Select(p => ((Texture2D)p.texture).GetPixels32()).ToList();
        // Between a twentieth and a half of the pixels must be more than half opaque: 50 to 500
        // out of 1000. This catches both an empty picture and a filled square.
        Assert.All(drawn, pixels => Assert.InRange(pixels.Count(c => c.a > 128), pixels.Length / 20, pixels.Length / 2));
        for (var i = 0; i < drawn.Count; i++)
            for (var j = i + 1; j < drawn.Count; j++)
                Assert.False(drawn[i].SequenceEqual(drawn[j]), $"pictures {i} and {j} are the same");
    }

    /// <summary>A sound system whose microphone the test plugs in; it counts the captures left open.</summary>
    private sealed class SwitchableMicrophone : IAudioService
    {
        public bool plugged;
        /// <summary>
        /// Goes up when a capture is made and down when it is disposed, so 0 means that each one
        /// was closed.
        /// </summary>
        public int open;

        public string Name => "switchable";

        public IAudioCapture? OpenCapture() => plugged ? new Capture(this) : null;

        public IAudioVoice OpenVoice() => SilentAudio.Instance.OpenVoice();

        private sealed class Capture : IAudioCapture
        {
            private readonly SwitchableMicrophone _owner;

            public Capture(SwitchableMicrophone owner)
            {
                _owner = owner;
                owner.open++;
            }

            public bool TryReadFrame(Span<short> frame) => false;

            public void Dispose() => _owner.open--;
        }
    }
}
