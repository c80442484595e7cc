namespace Voice;

/// <summary>
/// The mending of a lost connection: the session logs in again with the token it kept, spaced by its client's
/// <see cref="ReconnectPolicy"/>, then rejoins the channels it was in; a token the service refuses is told to the
/// application, which may renew it for the next try. Main thread only, from the pump.
/// </summary>
internal sealed partial class LoginSession
{
    private readonly RetryTimer _retry = new();
    private Uri? _address;
    private string _accessToken = "";
    private AccountId[] _resubscribe = [];
    private int _attempts;

    // The application logged out or shut the client: no end of a connection is mended any more.
    private bool _endAsked;

    public event EventHandler<TokenRefusedEventArgs>? TokenRefused;

    internal ReconnectPolicy Policy => _parent.Reconnect;

    public void RenewAccessToken(string accessToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(accessToken);
        _accessToken = accessToken;
        if (_state == LoginState.Recovering)
            _retry.Now(TryLogin);
    }

    /// <summary>The client shuts, or a logout comes while the session is coming back: the connection ends, and with it everything it carried, with no try to come back.</summary>
    public void Shutdown()
    {
        _endAsked = true;
        _retry.Cancel();
        if (Link is { } link)
            link.Stop();
        else if (_state == LoginState.Recovering)
            DeliveryQueue.Post(new StepDelivery(EndSession));
    }

    /// <summary>A channel's rejoin was refused: the application hears of it.</summary>
    public void OnRejoinRefused(ChannelSession session, string reason) => TokenRefused?.Invoke(this, new TokenRefusedEventArgs(session, reason));

    /// <summary>The connection was lost while logged in: the channels wait, connecting, and the first try is timed.</summary>
    private void Interrupt(ServiceLink link)
    {
        DropLink(link);
        foreach (var session in _channelsByName.Values)
            session.OnConnectionInterrupted();
        _resubscribe = [.. _presenceSubscriptions.Keys];
        foreach (var key in _resubscribe)
            _presenceSubscriptions.Remove(key);
        _attempts = 0;
        SetState(LoginState.Recovering, post: false);
        _parent.UpdateTransmission();
        ScheduleLogin();
    }

    private void ScheduleLogin()
    {
        if (++_attempts > Policy.MaxAttempts)
        {
            Engine.Log.Warning($"The voice login of {LoginSessionId} did not come back after {Policy.MaxAttempts} tries: logged out.");
            EndSession();
            return;
        }
        _retry.After(Policy.Delay(_attempts, Random.Shared.NextDouble()), TryLogin);
    }

    private void TryLogin()
    {
        if (_state != LoginState.Recovering || _endAsked || !_parent.Initialized)
            return;
        StartLogin(link => new PendingRequest($"the login of {LoginSessionId} again (try {_attempts})", null,
            _ => OnLoggedInAgain(link),
            error => OnLoginTryFailed(link, error)));
    }

    private void OnLoggedInAgain(ServiceLink link)
    {
        if (Link != link)
            return;
        Engine.Log.Info($"The voice login of {LoginSessionId} is back after {_attempts} tries.");
        var subscriptions = _resubscribe;
        _resubscribe = [];
        OnLoggedIn(link, subscriptions);
        foreach (var session in _channelsByName.Values)
            session.Rejoin();
        _parent.UpdateTransmission();
    }

    /// <summary>
    /// A try failed: its connection was lost (the link has already gone), or the service refused the token on a
    /// connection that is still up, which this side then closes.
    /// </summary>
    private void OnLoginTryFailed(ServiceLink link, string error)
    {
        if (_state != LoginState.Recovering || _endAsked)
            return;
        var refused = Link == link;
        if (refused)
            DropLink(link);
        ScheduleLogin();
        if (refused && _state == LoginState.Recovering)
            TokenRefused?.Invoke(this, new TokenRefusedEventArgs(null, error));
    }
}
