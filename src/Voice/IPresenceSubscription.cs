namespace Voice;

/// <summary>A friend this account watches; each of the friend's logins is a location. Locations raise AfterKeyAdded and AfterValueUpdated.</summary>
public interface IPresenceSubscription
{
    AccountId Key { get; }

    ReadOnlyKeyedCollection<string, IPresenceLocation> Locations { get; }
}

/// <summary>One login of a watched friend, and the presence it shows.</summary>
public interface IPresenceLocation
{
    string Key { get; }

    Presence CurrentPresence { get; }

    IPresenceSubscription Subscription { get; }
}
