namespace Client.Chat;

/// <summary>
/// The microphone button ("speaker" in its names) and the speaker button ("listener"): each press switches the
/// player's microphone or the others' audio, with the pictures showing the state; the microphone asks for the
/// permission first and, once it is granted, reconnects the channel's audio before it switches on.
/// </summary>
public sealed class FunctionButtonController : Behaviour
{
    public VoiceManager? m_voiceManager;
    public Sprite? m_micOn;
    public Sprite? m_micSpeaking;
    public Sprite? m_micOff;
    public Sprite? m_listenerOn;
    public Sprite? m_listenerOff;
    public Image? m_speakerImg;
    public Image? m_listenerImg;
    public bool m_bSpeak;
    public bool m_bListener = true;
    public bool m_lastHasPermission = true;

    private IVoiceButtonActions? _actions;
    private bool _listening;

    /// <summary>What the presses act on; the scene's voice chat manager unless a test gives another.</summary>
    internal IVoiceButtonActions actions
    {
        get => _actions ??= new VoiceManagerButtonActions(this);
        set => _actions = value;
    }

    protected override void Start()
    {
        m_bSpeak = false;
        m_bListener = true;
        m_lastHasPermission = true;
        Show(m_speakerImg, m_micOff);
        Show(m_listenerImg, m_listenerOn);
        VoiceManager.s_onSpeakDetachedHandler += SpeakDetached;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening)
            VoiceManager.s_onSpeakDetachedHandler -= SpeakDetached;
    }

    /// <summary>The microphone button.</summary>
    public void OnSpeakerClicked()
    {
        var voice = actions;
        if (!m_bSpeak)
        {
            if (!voice.CheckVoiceState())
                return;
            if (!voice.HasMicrophonePermission)
            {
                m_lastHasPermission = false;
                voice.RequestMicrophonePermission();
                return;
            }
        }
        if (m_lastHasPermission || !voice.HasMicrophonePermission)
        {
            ChangeMicState(!m_bSpeak);
            return;
        }
        m_lastHasPermission = true;
        voice.ReconnectAudio(_ => SwitchAfterReconnect());
    }

    private void SwitchAfterReconnect()
    {
        try
        {
            ChangeMicState(!m_bSpeak);
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }
    }

    /// <summary>Switches the microphone on or off: its picture, and the player's audio input muted when off.</summary>
    public void ChangeMicState(bool speak)
    {
        m_bSpeak = speak;
        Show(m_speakerImg, speak ? m_micOn : m_micOff);
        actions.OnLocalMute(!speak);
    }

    /// <summary>The speaker button: the others audible or muted, in any voice state.</summary>
    public void OnListenerClicked()
    {
        m_bListener = !m_bListener;
        Show(m_listenerImg, m_bListener ? m_listenerOn : m_listenerOff);
        actions.OnMuteOthers(!m_bListener);
    }

    /// <summary>The player's speech detection: while the microphone is on, the picture shows it.</summary>
    public void SpeakDetached(bool speaking)
    {
        if (m_bSpeak)
            Show(m_speakerImg, speaking ? m_micSpeaking : m_micOn);
    }

    private static void Show(Image? image, Sprite? picture)
    {
        if (image is not null)
            image.sprite = picture;
    }
}
