using System.Collections;
using Client.Shell.Analytics;
using Engine;

namespace Client.Shell;

/// <summary>
/// Reports the app's four milestones to the analytics service: its activation (once a run, as soon as the service
/// knows the device's id), the start and the end of character creation, and entering any game. Each report's
/// transaction id is the device's analytics id followed by the milestone's token, the same for every report of that
/// milestone on one device. Lives for the whole run.
/// </summary>
public sealed class AnalyticsEventsManager : Behaviour
{
    public string m_activateEventToken { get; set; } = "k7wq2d";
    public string m_newCharacterEventToken { get; set; } = "h3nz9b";
    public string m_finishCreateRoleEventToken { get; set; } = "tq48xm";
    public string m_anyGameEnterEventToken { get; set; } = "fy6c0r";

    private static AnalyticsEventsManager? s_instance;

    public static AnalyticsEventsManager? Instance => s_instance;

    /// <summary>The analytics service the events go to; set before the component starts to report elsewhere.</summary>
    public IAnalyticsSdk sdk { get; set; } = new PlatformAnalytics();

    protected override void Awake() => s_instance = this;

    protected override void Start() => StartRoutine(ActivateOnceTheIdIsKnown());

    protected override void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }

    public void OnActivateEvent() => Track(m_activateEventToken);

    public void OnNewCharacterCreateEvent() => Track(m_newCharacterEventToken);

    public void OnFinishCreateRoleEvent() => Track(m_finishCreateRoleEventToken);

    public void OnAnyGameEnterEvent() => Track(m_anyGameEnterEventToken);

    private IEnumerator ActivateOnceTheIdIsKnown()
    {
        while (sdk.analyticsId.Length == 0)
            yield return null;
        OnActivateEvent();
    }

    private void Track(string token)
    {
        var analyticsEvent = new AnalyticsEvent(token);
        analyticsEvent.SetTransactionId(sdk.analyticsId + token);
        sdk.Track(analyticsEvent);
    }
}
