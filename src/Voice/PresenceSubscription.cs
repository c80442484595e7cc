/*
 * Tracks where a watched account is online: OnLocationChanged turns the service's reports into
 * added, updated and removed PresenceLocation entries, raising the collection's events at once.
 */
namespace Voice;

/// <summary>A watched friend and the logins it is online at.</summary>
internal sealed class PresenceSubscription(AccountId key) : IPresenceSubscription
{
    private readonly ReadOnlyKeyedCollection<string, IPresenceLocation> _locations = new();

    public AccountId Key => key;

    public ReadOnlyKeyedCollection<string, IPresenceLocation> Locations => _locations;

    /// <summary>A location came online or changed its presence; none: it went offline.</summary>
    public void OnLocationChanged(string location, Presence? presence)
    {
        // No presence removes the location; if it was not known, nothing happens.
        if (presence is not { } shown)
            _locations.Remove(location);
        else if (_locations.TryGetValue(location, out var known))
        {
            ((PresenceLocation)known).CurrentPresence = shown;
            // The entry was changed in place, so the collection notices nothing by itself and the
            // event has to be raised here.
            _locations.RaiseUpdated(location, known, nameof(IPresenceLocation.CurrentPresence));
        }
        else
            _locations.Add(location, new PresenceLocation(location, shown, this));
    }
}

internal sealed class PresenceLocation(string key, Presence presence, IPresenceSubscription subscription) : IPresenceLocation
{
    public string Key => key;

    public Presence CurrentPresence { get; set; } = presence;

    public IPresenceSubscription Subscription => subscription;
}
