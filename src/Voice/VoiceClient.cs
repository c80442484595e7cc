using Engine.Audio;

namespace Voice;

/// <summary>
/// The voice service client: its login sessions, each over its own connection, and the microphone.
/// <para>
/// Every event and every completion is raised inside <see cref="RunOnce"/>, on the thread that calls it (the
/// main thread), in the order the library queued them: the frames of one connection in the order they arrived
/// (so a request's completion comes after the events the service sent before its result), and the property
/// changes of the application's own calls (a connect's Connecting, a mute) in the order of the calls. A channel
/// session's property change is raised on the session, then on its login session's ChannelSessions; a member's
/// on the member, then on its channel session's Participants. A connection that ends fails its waiting requests
/// with "connection lost"; a login session then logs in again and rejoins its channels, with the kept tokens
/// (or those the application renews when one is refused), until its <see cref="VoiceClientConfig.Reconnect"/> policy
/// gives up and every state goes back to disconnected, all from the pump.
/// </para>
/// </summary>
public sealed class VoiceClient
{
    private readonly IAudioService _audio;
    private readonly ReadOnlyKeyedCollection<AccountId, ILoginSession> _loginSessions = new();
    private readonly AudioInputDevices _audioInputDevices;
    private VoiceClientConfig _config = new();
    private int _queued;

    public VoiceClient(IAudioService? audio = null)
    {
        _audio = audio ?? AudioServices.Current;
        Audio = new AudioLoop(_audio);
        _audioInputDevices = new AudioInputDevices(Audio);
    }

    public bool Initialized { get; private set; }

    public ReadOnlyKeyedCollection<AccountId, ILoginSession> LoginSessions => _loginSessions;

    public IAudioDevices AudioInputDevices => _audioInputDevices;

    internal int MaxQueuedEvents => _config.MaxQueuedEvents;

    internal ReconnectPolicy Reconnect => _config.Reconnect;

    /// <summary>The audio thread: the microphone of the transmitting channel and the voices heard.</summary>
    internal AudioLoop Audio { get; }

    /// <summary>Whether this client's connections have filled their share of the queue.</summary>
    internal bool QueueIsFull => Volatile.Read(ref _queued) >= _config.MaxQueuedEvents;

    /// <summary>The per-frame pump of every client of the process: raises what was queued, in order.</summary>
    public static void RunOnce() => DeliveryQueue.DeliverQueued();

    public void Initialize(VoiceClientConfig? config = null)
    {
        if (Initialized)
            throw new InvalidOperationException("The voice client is already initialized.");
        _config = config ?? new VoiceClientConfig();
        if (_config.MaxQueuedEvents < 1)
            throw new ArgumentOutOfRangeException(nameof(config), _config.MaxQueuedEvents, "MaxQueuedEvents must be at least 1.");
        _config.Reconnect.Check();
        _audioInputDevices.Probe(_audio);
        Initialized = true;
    }

    /// <summary>Ends every connection; the sessions report their end from the pump.</summary>
    public void Uninitialize()
    {
        if (!Initialized)
            return;
        Initialized = false;
        foreach (var session in _loginSessions)
            ((LoginSession)session).Shutdown();
        Audio.Stop();
    }

    public ILoginSession GetLoginSession(AccountId account)
    {
        ArgumentNullException.ThrowIfNull(account);
        if (!Initialized)
            throw new InvalidOperationException("Initialize the voice client before using its login sessions.");
        if (_loginSessions.TryGetValue(account, out var known))
            return known;
        var session = new LoginSession(this, account);
        _loginSessions.AddAndPost(account, session);
        return session;
    }

    /// <summary>
    /// Points the microphone at the channel session that transmits with its audio connected, if any. From the main
    /// thread, whenever a session's audio or transmission changes.
    /// </summary>
    internal void UpdateTransmission()
    {
        TransmitTarget? target = null;
        foreach (var login in _loginSessions)
        {
            if (((LoginSession)login).TransmitTarget() is { } found)
                target = found;
        }
        Audio.Transmit(target);
    }

    internal void CountQueued() => Interlocked.Increment(ref _queued);

    internal void CountDelivered() => Interlocked.Decrement(ref _queued);
}
