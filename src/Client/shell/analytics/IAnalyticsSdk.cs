namespace Client.Shell.Analytics;

/// <summary>The analytics service as the app reports to it: the device's id, and tracking an event.</summary>
public interface IAnalyticsSdk
{
    /// <summary>The device's analytics id; empty until the service knows one.</summary>
    string analyticsId { get; }

    /// <summary>Reports the event; never blocks the caller, and a failure never reaches it.</summary>
    void Track(AnalyticsEvent analyticsEvent);
}

/// <summary>One event, made from the token the analytics service issued for its milestone.</summary>
public sealed class AnalyticsEvent(string token)
{
    public string token { get; } = token;

    public string transactionId { get; private set; } = "";

    public void SetTransactionId(string id) => transactionId = id;
}
